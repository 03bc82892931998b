/*
 * Plays the first level in the shared window with X pointer events and checks that one press, a
 * guided drag and a release make one shot and one headshot. Storage, preferences and the random
 * seed are set before the engine host exists and the game starts, because start-up depends on
 * them. The drag is a feedback loop: project the head to the screen, move the pointer part of the
 * way, step a frame, then ask the gun's laser what it hits. Dispose puts back the button, storage
 * path and preferences, which outlive the test.
 */
using System.Diagnostics;
using Raylib_cs;
using ZentryStrike.Desktop.Drawing;
using ZentryStrike.Desktop.Tests.Fixtures;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Desktop.Tests;

/// <summary>
/// The game in its window, aimed with the real mouse: X events made by xdotool reach the window's own input, as
/// a player's mouse would (no scripted device). Like a person, the test looks at where the enemy's head is on
/// screen and keeps dragging toward it until the crosshair rests on it, then lets go.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MouseAimTests(WindowFixture window) : IDisposable
{
    const float DT = 1f / 60f;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "zs-mouse-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Screenshots go under the build output, not under dataDir, so they remain after Dispose
    /// deletes that folder.
    /// </summary>
    readonly string shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
    EngineHost? host;

    [Fact]
    [Trait("Category", "Slow")]
    public void DraggingTheRealMouse_FromTheRestingViewOntoAnEnemysHead_AndReleasing_KillsWithAHeadShot()
    {
        Assert.True(Xdotool("version", out _), "xdotool is missing: scripts/install-deps.sh installs it");
        // The override must come before Reload, so that preferences are read again under this
        // test's own folder.
        AppPaths.Override(dataDir);
        PlayerPrefs.Reload();
        // The privacy prompt was answered on an earlier run; in a fresh data directory it would take the first click.
        PlayerPrefs.SetInt(QXCore.GdprService.CONSENT_KEY, 1);
        ZentryStrike.Platform.Core.Random.InitState(3);
        host = new EngineHost { InputDevice = new RaylibInputDevice() };
        GameBoot.Start(skipSplash: true, level: 0);

        // The first stop, its enemies out, the view come to rest.
        Assert.True(StepUntil(() => GameManager.instance is { gameStarted: true, movingInSegment: false } gm
                                    && gm.currentActionSegment.IsAlive() && Enemies().Any(), 1200), "the player never reached a stop with enemies");
        // Ninety frames of 1/60 second give the camera 1.5 seconds to settle.
        StepFrames(90);
        Shot("mouse-aim-1-rest.png");

        var cam = CameraController.instance!.cam!;
        var input = InputController.instance!;
        var gun = Gun.instance!;
        var centre = input.CrosshairScreenPoint;
        // Screen points count y from the bottom: in a 960-pixel-high window, y 600 becomes 360
        // here.
        var pointer = new Vector2(centre.X, Screen.height - centre.Y); // window pixels, y down
        Move(pointer);
        // The window takes in the new position before the button goes down, so the jump to the
        // crosshair is not part of the drag.
        StepFrames(2);
        Assert.True(Xdotool("mousedown 1", out var err), err);
        StepFrames(40); // the camera steps into the aiming place

        Ragdoll? target = null;
        // onHead counts consecutive frames on the head; frames limits the drag to 1200, or 20
        // seconds of game time.
        int onHead = 0, frames = 0;
        var tried = new HashSet<Ragdoll>();
        while (onHead < 4 && frames < 60 * 20)
        {
            // Choose again when the target is gone or after each 240 frames of dragging, so one
            // enemy behind cover cannot use up the whole limit.
            if (target is null || !Alive(target) || frames % 240 == 239)
            {
                if (target is not null) tried.Add(target);
                // Untried enemies come first, nearest to the crosshair; once all were tried, the
                // nearest of them all is taken again.
                target = Enemies().Where(d => !tried.Contains(d)).OrderBy(d => OffCentre(cam, centre, d)).FirstOrDefault()
                         ?? Enemies().OrderBy(d => OffCentre(cam, centre, d)).First();
            }
            var head = HeadCentre(target);
            var seen = cam.WorldToScreenPoint(head);
            // Measured anew each frame, since the drag turns the view and the enemy may move.
            var error = new Vector2(seen.X - centre.X, seen.Y - centre.Y);
            // A person's hand: a good part of the way each moment, slower when close, never a jump.
            var step = error * 0.2f;
            // An error of 100 pixels gives a step of 20, cut to 10; an error of 30 gives 6.
            if (step.Length() > 10f) step = step / step.Length() * 10f;
            // Without this, an error of 2.4 gives a step of 0.48, which rounds to no movement. A
            // step of length 1 has a component of at least 0.7, so it moves the pointer by a
            // pixel. At an error of 2 or less the pointer stays still.
            if (error.Length() > 2f && step.Length() < 1f) step /= step.Length();
            var next = pointer + new Vector2(MathF.Round(step.X), -MathF.Round(step.Y));
            if (next != pointer)
            {
                pointer = next;
                Move(pointer);
            }
            StepFrames(1);
            frames++;
            var body = gun.laser.IsAlive() ? gun.laser.targetBody : null;
            // Another enemy's head does not count: the body hit must belong to the chosen target.
            bool resting = body.IsAlive() && body.name.Contains("Head", StringComparison.Ordinal) && body.GetComponentInParent<Ragdoll>() == target;
            // A single frame off the head starts the count again, so a sweep across it is not
            // enough.
            onHead = resting ? onHead + 1 : 0;
        }
        Assert.True(onHead >= 4, $"the crosshair never rested on an enemy's head ({frames} frames of dragging)");
        Shot("mouse-aim-2-on-head.png");

        var gmNow = GameManager.instance!;
        int headshotsBefore = gmNow.currentLevelStatistics.KillTypes[(int)KillType.Headshot];
        Assert.True(Xdotool("mouseup 1", out err), err);
        StepFrames(12);
        Shot("mouse-aim-3-after.png");
        Assert.True(target!.dead, "the enemy under the crosshair did not go down");
        Assert.Equal(headshotsBefore + 1, gmNow.currentLevelStatistics.KillTypes[(int)KillType.Headshot]);
        // Compared with 1, not with an earlier count, so a shot fired before or during the drag
        // fails the test too.
        Assert.Equal(1, gmNow.currentLevelStatistics.NumberOfTimesFired);
    }

    static bool Alive(Ragdoll d) => d.IsAlive() && !d.dead && !d.invincible && d.gameObject.activeInHierarchy;

    /// <summary>
    /// Empty until the pool manager exists, so the start-up wait can ask on any frame.
    /// </summary>
    static IEnumerable<Ragdoll> Enemies() =>
        EnemyPoolManager.instance.IsAlive() ? EnemyPoolManager.instance.enemies.Select(e => e.ragdoll).Where(Alive) : Enumerable.Empty<Ragdoll>();

    /// <summary>
    /// Without a head collider, a point 1.6 units above the ragdoll's position stands for the head.
    /// </summary>
    static Vector3 HeadCentre(Ragdoll d) =>
        d.headBone.IsAlive() && d.headBone.TryGetComponent<SphereCollider>(out var s) ? s.bounds.center : d.transform.position + Vector3.UnitY * 1.6f;

    static float OffCentre(Camera cam, Vector2 centre, Ragdoll d)
    {
        var p = cam.WorldToScreenPoint(HeadCentre(d));
        // A point behind the camera has no meaningful screen position, so it sorts last.
        return p.Z <= 0f ? float.MaxValue : Vector2.Distance(new Vector2(p.X, p.Y), centre);
    }

    void Move(Vector2 windowPixels)
    {
        // xdotool counts from the screen's corner: with the window at (100, 50), pointer (270,
        // 480) becomes 370 530.
        var at = Raylib.GetWindowPosition();
        Assert.True(Xdotool($"mousemove {(int)(at.X + windowPixels.X)} {(int)(at.Y + windowPixels.Y)}", out var err), err);
    }

    /// <summary>One frame as the program runs it: the window's input comes in, the game steps, the frame is drawn.</summary>
    void StepFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Input is taken in before the step, so the game sees a pointer move in the same
            // frame.
            window.window.BeginFrame();
            host!.Step(1, DT);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            window.renderer.Render(host.System<RenderSystem>().drawList);
            window.ui.Draw();
            Raylib.EndDrawing();
        }
    }

    bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) StepFrames(1);
        return done();
    }

    void Shot(string name)
    {
        // Draws the current state without stepping the game, and saves before EndDrawing swaps the
        // drawn frame away.
        window.window.BeginFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        window.renderer.Render(host!.System<RenderSystem>().drawList);
        window.ui.Draw();
        Screenshots.Save(Path.Combine(shots, name));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Arguments are split at each space, so none may contain one. True means exit code 0;
    /// otherwise error holds what xdotool wrote.
    /// </summary>
    static bool Xdotool(string args, out string error)
    {
        error = "";
        try
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args.Split(' ')) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(5000);
            error = p.StandardError.ReadToEnd();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Thrown when the program cannot be started, for example when it is not installed.
            error = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        // A failed assertion during the drag leaves the button held in the X server, where later
        // tests in this window would see it.
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) Xdotool("mouseup 1", out _);
        host?.Dispose();
        AppPaths.Override(null);
        PlayerPrefs.Reload();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
