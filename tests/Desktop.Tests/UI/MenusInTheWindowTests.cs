using System.Diagnostics;
using System.Text.Json;
using QXCore;
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Game.Audio;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Input;
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Desktop.Tests.UI;

/// <summary>
/// The menus in the program's real window under the virtual X server, used with the real mouse and keyboard:
/// a player with two levels won and two weapons replays level 2 from the level list, pauses it with Escape,
/// switches the music off, resumes, goes back to the title, picks the other weapon and plays; after the window is
/// closed and the program started again, the music is still off and the weapon still chosen. Where to click is
/// read from the shipped interface laid out in this process for the same window and save.
/// </summary>
public sealed class MenusInTheWindowTests
{
    const int W = 540, H = 960;
    static readonly TimeSpan Step = TimeSpan.FromSeconds(60);

    [Fact]
    [Trait("Category", "Slow")]
    public void AReplayedLevel_APauseWithEscape_MusicOff_AndANewWeapon_AllSurviveARestart()
    {
        Assert.True(PlayerAtWindow.Available(), "xdotool is installed (scripts/install-deps.sh)");
        using var run = new ProgramRun();
        string data = Path.Combine(run.dir, "data");
        Prepare(run.dir);
        var at = Layout(run.dir);

        using var game = ProgramRun.Start(new[] { "--skip-splash", "--width", $"{W}", "--height", $"{H}", "--data-dir", run.dir });
        try
        {
            var player = PlayerAtWindow.Find(game, Step);
            var log = new AnalyticsLog(Path.Combine(data, "analytics.jsonl"));
            log.WaitForScreen(nameof(TitleScreen));

            // A busy machine draws few frames a second: a click that lands while a fade still covers the view is
            // made again, as a player would, once it is plain that nothing happened.
            log.ClickUntil(player, at["levels"], () => log.Opened(nameof(LevelSelectScreen)) >= 1, "the level list opened");
            Thread.Sleep(1200); // the list settles at its top
            log.ClickUntil(player, at["level2"], () => log.LevelStarted(1), "level 2 started");

            log.KeyUntil(player, "Escape", () => log.Opened(nameof(PauseScreen)) >= 1, "the pause screen opened");
            log.ClickUntil(player, at["music"], () => StoredInt(data, "music_off") == 1, "the music switched off and stored");
            log.ClickUntil(player, at["resume"], () => log.Opened(nameof(GameScreen)) >= 3, "back in the level");

            log.KeyUntil(player, "Escape", () => log.Opened(nameof(PauseScreen)) >= 2, "the pause screen opened again");
            log.ClickUntil(player, at["home"], () => log.Opened(nameof(TitleScreen)) >= 2, "back on the title");

            log.ClickUntil(player, at["weapons"], () => log.Opened(nameof(WeaponSelectScreen)) >= 1, "the weapon list opened");
            string save = Path.Combine(data, "savegame.dat");
            var saved = File.GetLastWriteTimeUtc(save);
            Thread.Sleep(1000);
            player.Click(at["next"].X, at["next"].Y);
            Thread.Sleep(1000);
            log.ClickUntil(player, at["select"], () => File.GetLastWriteTimeUtc(save) > saved, "the weapon chosen and saved");
            // Going back is no screen change the analytics hear of; play, from the title, is.
            player.Click(at["back"].X, at["back"].Y);
            Thread.Sleep(1500);
            log.ClickUntil(player, at["play"], () => log.LevelStarted(2), "play started level 3, the next to win");
            player.Close();
            Assert.True(game.WaitForExit(30_000), "the program ended when its window was closed");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        // Started again, as a player would the next day: the title and a look at the settings.
        string shot = Path.Combine(run.dir, "restart.png");
        var (code, _, stderr) = ProgramRun.Run(new[] { "--skip-splash", "--width", $"{W}", "--height", $"{H}", "--data-dir", run.dir,
            "--frames", "90", "--screenshot", shot });
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot));
        var (music, weapon) = StoredChoices(run.dir);
        Assert.False(music, "the music stays off");
        Assert.Equal(2, weapon);
    }

    // The save and settings of a player who won levels 1 and 2 and holds weapons 0 and 2, with the privacy prompt
    // answered; written through the game's own save code.
    static void Prepare(string dir)
    {
        WithGame(dir, () =>
        {
            PlayerPrefs.SetInt(GdprService.CONSENT_KEY, 1);
            PlayerPrefs.Save();
            GameData.Load();
            GameData.SetLevelStars(0, 3);
            GameData.SetLevelStars(1, 2);
            GameData.UnlockWeapon(0);
            GameData.UnlockWeapon(2);
            GameData.SetCurrentWeapon(0);
            Assert.True(GameData.Save(true));
        });
    }

    // Where each control sits in the window (pixels from its top-left), laid out on a copy of the player's files.
    static Dictionary<string, Vector2> Layout(string dir)
    {
        string copy = Path.Combine(Path.GetTempPath(), "zs-layout-" + Guid.NewGuid().ToString("N"));
        CopyTree(Path.Combine(dir, "data"), Path.Combine(copy, "data"));
        var at = new Dictionary<string, Vector2>();
        try
        {
            WithGame(copy, () =>
            {
                Screen.SetSize(W, H);
                UIScreenManager.ResetStatics();
                GameBoot.Start(skipSplash: true, level: null);
                var host = EngineHost.Current;
                host.Step(30, 1f / 30f);
                var title = UIScreenManager.Get<TitleScreen>()!;
                at["levels"] = Centre(title.levelsButton);
                at["weapons"] = Centre(title.weaponButton);
                at["play"] = Centre(title.playButton);
                UIScreenManager.Open<LevelSelectScreen>();
                host.Step(60, 1f / 30f);
                at["level2"] = Centre(UIScreenManager.Get<LevelSelectScreen>()!.levelSelectButtons[1].playButton);
                UIScreenManager.Open<PauseScreen>();
                host.Step(2, 1f / 30f);
                var pause = UIScreenManager.Get<PauseScreen>()!;
                at["music"] = Centre(pause.musicButton);
                // Over a level the title button shows too, which moves the row: lay it out as a level would.
                GameManager.instance!.gameStarted = true;
                UIScreenManager.Open<TitleScreen>();
                UIScreenManager.Open<PauseScreen>();
                host.Step(2, 1f / 30f);
                at["home"] = Centre(pause.homeButton);
                at["resume"] = Centre(pause.resumeButton);
                var weapons = UIScreenManager.Get<WeaponSelectScreen>()!;
                UIScreenManager.Open<WeaponSelectScreen>();
                host.Step(2, 1f / 30f);
                at["next"] = Centre(weapons.nextButton);
                at["back"] = Centre(weapons.backButton);
                weapons.NextWeapon();
                host.Step(2, 1f / 30f);
                at["select"] = Centre(weapons.selectButton);
            });
        }
        finally
        {
            try { Directory.Delete(copy, true); } catch (IOException) { }
        }
        return at;
    }

    static Vector2 Centre(Selectable? control)
    {
        Assert.True(control is not null && control && control.gameObject.activeInHierarchy, $"{control?.name} is laid out");
        var rt = control!.rectTransform;
        var r = rt.rect;
        var p = rt.TransformPoint(new Vector3(r.center.X, r.center.Y, 0f));
        return new Vector2(p.X, Screen.height - p.Y);
    }

    // What the restarted game reads: the music switch (through the audio manager) and the current weapon.
    static (bool musicOn, int weapon) StoredChoices(string dir)
    {
        bool music = true;
        int weapon = -1;
        string copy = Path.Combine(Path.GetTempPath(), "zs-read-" + Guid.NewGuid().ToString("N"));
        CopyTree(Path.Combine(dir, "data"), Path.Combine(copy, "data"));
        try
        {
            WithGame(copy, () =>
            {
                UIScreenManager.ResetStatics();
                GameBoot.Start(skipSplash: true, level: null);
                EngineHost.Current.Step(2, 1f / 30f);
                music = AudioManager.instance!.musicEnabled;
                weapon = GameData.GetCurrentWeapon();
            });
        }
        finally
        {
            try { Directory.Delete(copy, true); } catch (IOException) { }
        }
        return (music, weapon);
    }

    static int? StoredInt(string data, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
            return doc.RootElement.GetProperty("ints").TryGetProperty(key, out var v) ? v.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }

    // The game's code run in this process on the files in dir, in a host of its own; everything put back after.
    static void WithGame(string dir, Action work)
    {
        int width = Screen.width, height = Screen.height;
        AppPaths.Override(dir);
        PlayerPrefs.Reload();
        try
        {
            using var host = new EngineHost { InputDevice = new ScriptedInputDevice() };
            work();
            Assert.True(Game.Save.Persist.WaitForPendingWrites(10_000));
        }
        finally
        {
            AppPaths.Override(null);
            PlayerPrefs.Reload();
            Screen.SetSize(width, height);
        }
    }

    static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".lock", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The running program's analytics file, read as it grows: the screens it opened and the levels it started.</summary>
    sealed class AnalyticsLog(string path)
    {
        List<JsonElement> Lines()
        {
            var lines = new List<JsonElement>();
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                while (reader.ReadLine() is { } line)
                {
                    try { lines.Add(JsonDocument.Parse(line).RootElement.Clone()); }
                    catch (JsonException) { } // a line still being written
                }
            }
            catch (IOException) { }
            return lines;
        }

        /// <summary>How many times <paramref name="screen"/> has opened.</summary>
        public int Opened(string screen) => Opened().Count(s => s == screen);

        public void ClickUntil(PlayerAtWindow player, Vector2 at, Func<bool> done, string what) =>
            Until(() => player.Click(at.X, at.Y), done, what);

        public void KeyUntil(PlayerAtWindow player, string key, Func<bool> done, string what) => Until(() => player.Key(key), done, what);

        // Up to four tries, each given a few seconds to show.
        void Until(Action act, Func<bool> done, string what)
        {
            for (int attempt = 0; attempt < 4; attempt++)
            {
                act();
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(6))
                {
                    if (done()) return;
                    Thread.Sleep(100);
                }
            }
            throw new TimeoutException($"Waited in vain for: {what}. Screens opened: {string.Join(", ", Opened())}.");
        }

        List<string> Opened() => Lines()
            .Where(l => l.GetProperty("type").GetString() == "record_open" && l.GetProperty("schema").GetString() == "player_interaction"
                        && l.GetProperty("record").GetProperty("interactionAction").GetString() == "CLICK")
            .Select(l => l.GetProperty("record").GetProperty("systemInteractWith").GetString()!).ToList();

        public bool LevelStarted(int index) => Lines().Any(l => l.GetProperty("type").GetString() == "record_open"
            && l.GetProperty("schema").GetString() == "game_over_stats" && l.GetProperty("record").GetProperty("levelNumber").GetInt32() == index);

        public void WaitForScreen(string screen) => WaitFor(() => Opened(screen) >= 1, $"{screen} opened");

        public void WaitFor(Func<bool> done, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed > Step) throw new TimeoutException($"Waited in vain for: {what}. Screens opened: {string.Join(", ", Opened())}.");
                Thread.Sleep(100);
            }
        }
    }
}
