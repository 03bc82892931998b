/*
 * Runs ContentChecker over the shipped content and over damaged copies of it. The shipped set must
 * give no problem, each row of Faults plants one error and names the message it should cause, and
 * the last test adds files that the game would never load. ContentFixture supplies the content
 * that Check reads, so it has to be created before Check is called.
 */
using ZentryStrike.Game.Checks;
using ZentryStrike.Game.Tests.Fixtures;

namespace ZentryStrike.Game.Tests.Checks;

public sealed class ContentCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own fixture, which
    /// Dispose ends.
    /// </summary>
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void ShippedContent_HasNoProblem()
    {
        using var content = ContentFixture.Shipped();
        var check = ContentChecker.Check();
        Assert.Empty(check.Problems);
        // An empty problem list would also come from a checker that looked at nothing, so the file
        // count is held above 400.
        Assert.True(check.filesChecked > 400, $"only {check.filesChecked} files checked");
    }

    /// <summary>
    /// Each row holds a label, a file below the content root, the edit and the start of the
    /// expected message. Replace returns the text unchanged when it finds no match, so a row whose
    /// search text is gone from the content plants nothing and fails. The volume row turns 0.5,
    /// say, into "loud" and moves the number to a spare field "_x", which keeps the JSON valid. The
    /// broken rule row stops at "line " because the number depends on the length of the file.
    /// </summary>
    public static TheoryData<string, string, Func<string, string>, string> Faults => new()
    {
        { "a missing node", "Characters/Alerts/AlertHumanoid.json", s => s.Replace("\"$node\": \"Icon\"", "\"$node\": \"Iconn\""),
          "content/Characters/Alerts/AlertHumanoid.json: node 'AlertHumanoid', field 'tweenScaler': no node 'Iconn' in this template" },
        { "a wrong field type", "Data/Themes/Office.json", s => s.Replace("\"ambientVolume\": 0.", "\"ambientVolume\": \"loud\", \"_x\": 0."),
          "content/Data/Themes/Office.json: field 'ambientVolume': expected a number" },
        { "an unknown component", "Characters/Alerts/AlertZombie.json", s => s.Replace("\"EnemyAlertObject\"", "\"EnemyAlertObjekt\""),
          "content/Characters/Alerts/AlertZombie.json: node 'AlertZombie', field 'components[0].$type': unknown component type 'EnemyAlertObjekt'" },
        { "a broken rule text", "Common/VertexFilters/filter_rules.txt", s => s + "\nBroken\n\t(office Office\n",
          "content/Common/VertexFilters/filter_rules.txt: line " },
        { "a rule naming no filter", "Common/VertexFilters/filter_rules.txt", s => s.Replace("(office) Office", "(office) Offise"),
          "content/Common/VertexFilters/filter_rules.txt: symbol 'Offise' names no rule and no filter (Common/VertexFilters/OffiseFilter)" },
        { "a missing sound", "Sounds/AudioManager.json", s => s.Replace("\"Sounds/UI/Click\"", "\"Sounds/UI/Clack\""),
          "content/Sounds/AudioManager.json: node 'AudioManager', field 'soundEffects[3].clips[0]': no AudioClip at 'Sounds/UI/Clack'" },
        { "a missing level", "Data/LevelDatabase.json", s => s.Replace("\"Level_Office_01\"", "\"Level_Office_09\""),
          "content/Data/LevelDatabase.json: field 'data[0].prefabName': no Level at 'Levels/Level_Office_09' (missing)" },
        { "a missing text", "Data/Localisation/German.json", s => s.Replace("\"game.level\":", "\"game.levell\":"),
          "content/Data/Localisation/German.json: field 'entries.game.level': no text for 'game.level', which the game shows" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void PlantedFault_IsFound_NamingFileNodeAndField(string fault, string file, Func<string, string> plant, string expected)
    {
        using var content = ContentFixture.CopyOfShipped("check").Edit(file, plant);
        var problems = ContentChecker.Check().Problems;
        // Only the start of one message has to match, since a single fault may cause further
        // problems. On failure the whole list is printed.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), $"{fault}: expected \"{expected}\", found:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void StrayAndShadowedFiles_AreReported_AndTheCheckWritesNothing()
    {
        // The first file has an extension that the game does not read. The second shares its
        // resource path with WeaponDatabase.json, which wins.
        using var content = ContentFixture.CopyOfShipped("stray")
            .Write("Levels/notes", "hello", ".png")
            .Write("Data/WeaponDatabase", "shadowed", ".txt");
        // Taken after the stray files are written, so that any difference later can come only from
        // the check.
        var before = Snapshot(content.root!);

        var problems = ContentChecker.Check().Problems;

        Assert.Contains("content/Levels/notes.png: the game reads only .json, .txt, .bytes files; this one is never loaded", problems);
        Assert.Contains("content/Data/WeaponDatabase.txt: never loaded: content/Data/WeaponDatabase.json has the same resource path and is read first", problems);
        Assert.Equal(before, Snapshot(content.root!));
    }

    /// <summary>
    /// Maps each path to the hash of its bytes, so an added, removed or altered file makes two
    /// snapshots unequal.
    /// </summary>
    static Dictionary<string, string> Snapshot(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(p => p, p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(p))));
}
