/*
 * Checks that the shipped language tables cover the keys the game uses, that their format
 * arguments agree with the English ones, and that the language and the fallback texts are chosen
 * in the right order. KeysInUse gathers the keys from the constants, from a text scan of the
 * source tree and from the content's JSON, and the coverage test compares them with the loaded
 * tables. Because of that scan the tests must run from a build output below the solution's folder.
 * The later tests use either a service of their own or the shared Umbrella.Localisation.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using QXCore;
using ZentryStrike.Game.Services;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Tests.UI;

public sealed partial class LocalisationTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own fixture and
    /// Dispose ends it.
    /// </summary>
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file. Running
        // out of parents throws, so that a wrong location cannot look like a source tree without
        // keys.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ZentryStrike.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the source tree: no ZentryStrike.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Group 1 catches a key written as a literal directly after the bracket, group 2 the name of a
    /// constant: Get("tips.aim") gives tips.aim, LocalisationKeys.game_over_sharp gives
    /// game_over_sharp. A key built at run time or passed in a variable matches neither.
    /// </summary>
    [GeneratedRegex("""(?:Translation\.(?:Get|Format)|GetLocalisedString)\(\s*"([^"]+)"|LocalisationKeys\.(\w+)""")]
    private static partial Regex KeyUse();

    /// <summary>Every key the game can ask for: used in code (literally or through <see cref="LocalisationKeys"/>) and named in content.</summary>
    static SortedSet<string> KeysInUse()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        // Maps each constant's name to its key. GetValue(null) and the cast require the public
        // fields of LocalisationKeys to be static or constant strings; another kind of field would
        // make this throw.
        var constants = typeof(LocalisationKeys).GetFields().ToDictionary(c => c.Name, c => (string)c.GetValue(null)!);
        foreach (var k in constants.Values) keys.Add(k);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in KeyUse().Matches(File.ReadAllText(file)))
            {
                // A name after LocalisationKeys that is not one of its fields is passed over,
                // since only the map can turn a name into a key.
                if (m.Groups[1].Success) keys.Add(m.Groups[1].Value);
                else if (constants.TryGetValue(m.Groups[2].Value, out var k)) keys.Add(k);
            }
        }
        // Content files may carry comments and trailing commas, which the parser rejects by
        // default.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(ContentRoot.FullPath!, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            CollectContentKeys(doc.RootElement, keys);
        }
        return keys;
    }

    // Weapons name theirs in "translationKey"; screens in the "key" of a LocalisedText.
    static void CollectContentKeys(JsonElement e, SortedSet<string> keys)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) CollectContentKeys(item, keys);
        if (e.ValueKind != JsonValueKind.Object) return;
        if (e.TryGetProperty("translationKey", out var t) && t.ValueKind == JsonValueKind.String) keys.Add(t.GetString()!);
        // A property called "key" counts only within an object whose $type is LocalisedText,
        // because the name alone does not mark a translation key.
        if (e.TryGetProperty("$type", out var type) && type.GetString() == nameof(LocalisedText) && e.TryGetProperty("key", out var k))
            keys.Add(k.GetString()!);
        foreach (var p in e.EnumerateObject()) CollectContentKeys(p.Value, keys);
    }

    static LocalisationTable[] Tables() => Resources.LoadAll<LocalisationTable>("Data/Localisation");

    [Fact]
    public void EveryKeyInUse_HasATextInEveryShippedLanguage()
    {
        var keys = KeysInUse();
        var tables = Tables();
        Assert.Contains(tables, t => t.language == "en");
        Assert.True(tables.Length >= 2, "English and at least one more language ship");
        // The scan finds keys in all three places, so a broken scan cannot pass as "nothing missing".
        Assert.Contains("game.kill.double", keys);
        Assert.Contains("weapon.zento", keys);
        Assert.Contains("tips.aim", keys);

        // Pairs each table with each key and collects all the gaps, so one failing run lists
        // everything that is missing.
        var missing = (from t in tables from k in keys where !t.entries.ContainsKey(k) select $"'{k}' has no text in '{t.language}'").ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// Captures only the argument's number, so a format after it does not matter: {0:0.0} and {0}
    /// both give 0.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)")]
    private static partial Regex Placeholder();

    [Fact]
    public void EveryLanguage_FillsTheSameArguments_AsEnglish()
    {
        var tables = Tables();
        var en = tables.Single(t => t.language == "en");
        var wrong = new List<string>();
        foreach (var t in tables)
        foreach (var (key, text) in t.entries)
        {
            if (!en.entries.TryGetValue(key, out var english)) { wrong.Add($"'{key}' in '{t.language}' has no English text"); continue; }
            // Distinct and sorted, because a translation may change the order of the arguments or
            // repeat one: "{1} {0} {1}" compares equal to "{0} {1}".
            var want = Placeholder().Matches(english).Select(m => m.Groups[1].Value).Distinct().Order();
            var got = Placeholder().Matches(text).Select(m => m.Groups[1].Value).Distinct().Order();
            if (!want.SequenceEqual(got)) wrong.Add($"'{key}' in '{t.language}' fills {{{string.Join(",", got)}}}, English {{{string.Join(",", want)}}}");
            // Formats the text with two sample arguments. A stray brace or an argument number of 2
            // or more throws FormatException, which the comparison with English would not catch if
            // both texts had it.
            try { _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 1.5f, "x"); }
            catch (FormatException) { wrong.Add($"'{key}' in '{t.language}' is not a valid format text"); }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData(null, "de_DE.UTF-8", "de")]
    [InlineData("", "de_AT.UTF-8@euro", "de")]
    [InlineData("de", "C", "de")]            // the stored choice wins over the locale
    [InlineData("en", "de_DE.UTF-8", "en")]
    [InlineData("xx", "de-CH", "de")]        // a stored language without a table falls back to the locale
    [InlineData(null, "fr_FR.UTF-8", "en")]  // a locale without a table falls back to English
    [InlineData(null, "C.UTF-8", "en")]
    [InlineData(null, "POSIX", "en")]
    public void TheLanguage_IsTheStoredChoice_ElseTheLocale_ElseEnglish(string? stored, string locale, string expected)
    {
        // Empty tables are enough, as the choice depends only on which languages have one. From a
        // locale only the language part counts: "de_AT.UTF-8@euro" and "de-CH" both lead to "de",
        // and "C.UTF-8" matches no table.
        var service = new LocalisationService();
        service.SetTable("en", new Dictionary<string, string>());
        service.SetTable("de", new Dictionary<string, string>());
        Assert.Equal(expected, service.ChooseLanguage(stored, locale));
        Assert.Equal(expected, service.language);
    }

    [Fact]
    public void AKeyMissingInTheLanguage_ShowsEnglish_AndOneMissingEverywhere_ShowsTheKey()
    {
        // "game.rebound" is left out of the German table and "game.headshot" out of both, so the
        // lookups below take the fallback to English and then the one to the key itself, which
        // also logs a warning.
        Umbrella.Localisation.SetTable("en", new Dictionary<string, string> { ["game.boom"] = "BOOM!", ["game.rebound"] = "REBOUND!" });
        Umbrella.Localisation.SetTable("de", new Dictionary<string, string> { ["game.boom"] = "BUMM!" });
        Umbrella.Localisation.ChooseLanguage("de", "C");
        f.WithSettings();

        Assert.Equal("BUMM!", Translation.Get("game.boom"));
        Assert.Equal("REBOUND!", Translation.Get("game.rebound"));
        Assert.Equal("game.headshot", Translation.Get("game.headshot"));
        Assert.Contains("No translation found for key game.headshot", f.Warnings);
    }

    [Fact]
    public void TheStoredLanguage_ChoosesTheShippedGermanTexts()
    {
        // The setting has to be stored before ChooseLanguage reads it.
        PlayerPrefs.SetString(LocalisationTable.LANGUAGE_SETTING, "de");
        LocalisationTable.LoadAllInto(Umbrella.Localisation);
        Assert.Equal("de", LocalisationTable.ChooseLanguage(Umbrella.Localisation));
        f.WithSettings();

        Assert.Equal("SCHARFSCHÜTZE", Translation.Get(LocalisationKeys.game_over_sharp));
        // The number keeps its decimal point in the German text, so it is not formatted with a
        // comma by German rules.
        Assert.Equal("EMPFINDLICHKEIT 1.5", Translation.Format(LocalisationKeys.pause_sensitivity, 1.5f));
        Assert.Contains("Language: de", f.log.Messages(LogLevel.Information));
    }
}
