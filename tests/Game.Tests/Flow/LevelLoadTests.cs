/*
 * Checks how LevelLoadManager and GameManager build a level, join it to its intermission and hand
 * over to the next level. A test first registers level and intermission templates on the levels
 * fixture, then calls Start or StartWith, which writes the database and creates the game manager,
 * and then Load, which runs the loading coroutine for a few frames. The results are read from the
 * loader singleton, the game manager and the recorded log. Tests of the handover go on with
 * NextLevel or RepeatLevel, which act on whatever Load left behind.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Tests.Fixtures;
using static ZentryStrike.Game.Tests.Fixtures.LevelFixture;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class LevelLoadTests : IDisposable
{
    readonly GameFixture f = new();
    readonly LevelFixture levels = new();
    /// <summary>
    /// Stays null until Start or StartWith runs, so Player must not be read before then.
    /// </summary>
    GameManager gm = null!;

    /// <summary>
    /// Each entry is a segment length and its enemy count. The lengths add up to 8 + 6 + 10 = 24
    /// and the enemies to 1 + 2 + 1 = 4, numbers the tests below rely on.
    /// </summary>
    static readonly Seg[] ThreeStops = { new(8f, 1), new(6f, 2), new(10f, 1) };

    public LevelLoadTests()
    {
        levels.Theme("Office", LevelType.OFFICE).Theme("Sewer", LevelType.SEWER);
    }

    public void Dispose()
    {
        f.Dispose();
        levels.Dispose();
    }

    LevelLoadManager Loader => LevelLoadManager.instance!;
    Transform Player => gm.PlayerNode!;

    /// <summary>
    /// Without a bonus list, and with Int_OO as the one intermission, listed only for office to
    /// office. This only names Int_OO in the database; a test that wants it built must also
    /// register its template.
    /// </summary>
    void Start(params (string prefab, string theme)[] data) => StartWith(data, null, new[] { ("Int_OO", LevelType.OFFICE, LevelType.OFFICE) });

    void StartWith((string prefab, string theme)[] data, (string prefab, string theme)[]? bonus,
        (string prefab, LevelType from, LevelType to)[] intermissions)
    {
        // The database is written before the game manager is made, and nothing is loaded until
        // Load is called.
        levels.Database("Set1", data, bonus, intermissions);
        gm = f.MakeGameManager(g => g.playerSpawnPoint = new Vector3(0f, 1.3f, -1f));
    }

    void Load(int index, bool reset = true, bool bonus = false, int bonusIndex = 0)
    {
        // The index goes to LoadLevel unchecked, so tests can pass one that is out of range. The
        // three frames give the coroutine time to get past its yields before anything is asserted.
        gm.StartCoroutine(gm.LoadLevel(index, reset, bonus, bonusIndex));
        f.Step(3);
    }

    [Fact]
    public void IndexBeyondTheDatabase_BuildsTheLastLevel_AndReportsItsIndex()
    {
        levels.Level("L0", "Office", ThreeStops).Level("L1", "Office", ThreeStops);
        Start(("L0", "Office"), ("L1", "Office"));
        // With two levels the highest index is 1, so 9 is brought down to 1, and levelIndex must
        // hold the corrected value rather than the requested one.
        Load(9);
        Assert.Equal(1, gm.levelIndex);
        Assert.Equal("L1", Loader.currentLevel!.name);
        Assert.Equal("L1", Loader.GetCurrentLevelData()!.prefabName);
    }

    [Fact]
    public void BonusIndexBeyondTheBonusList_BuildsBonusLevelZero()
    {
        levels.Level("L0", "Office", ThreeStops).Level("B0", "Office", ThreeStops, hasIntermission: false)
              .Level("B1", "Office", ThreeStops, hasIntermission: false);
        StartWith(new[] { ("L0", "Office") }, new[] { ("B0", "Office"), ("B1", "Office") }, Array.Empty<(string, LevelType, LevelType)>());
        // Index 3 is past a list of two. Unlike a normal level index, which stops at the last
        // entry, a bonus index out of range goes back to 0 and so picks B0.
        Load(0, reset: false, bonus: true, bonusIndex: 3);
        Assert.Equal("B0", Loader.currentLevel!.name);
        Assert.True(gm.playingBonusLevel);   // also when started straight into it, with no offer before
        Assert.Null(Loader.currentIntermission);
        Assert.False(ZentryStrike.Game.Render.QualityManager.instance!.processFramerate); // bonus levels are not sampled
    }

    [Fact]
    public void Load_BuildsTheLevelWithItsIntermission_AtTheLastSegmentsEndNode_AndCountsEnemies()
    {
        levels.Level("L0", "Office", ThreeStops).Level("L1", "Office", ThreeStops).Intermission("Int_OO", "Office");
        Start(("L0", "Office"), ("L1", "Office"));
        int resets = 0, starts = 0;
        // Both handlers are added before Load because the events are raised while the level loads.
        // Each must come exactly once per load.
        GameManager.onReset += () => resets++;
        GameManager.onLevelStart += () => starts++;
        Load(0);

        var level = Loader.currentLevel!;
        var intermission = Loader.currentIntermission!;
        Assert.Equal("Int_OO", intermission.name);
        // The three stops are 24 long in total, so the last end node, and with it the
        // intermission, lies at z 24.
        Assert.Equal(new Vector3(0f, 0f, 24f), intermission.transform.position);
        var run = Loader.actionSegments;
        Assert.Equal(level.actionSegments.Concat(intermission.actionSegments), run);
        Assert.Equal(4, run.Count); // three stops and the intermission's stop; its exit piece waits for the next level
        // The link crosses from the level into the intermission, so the player walks on without a
        // special case at the seam.
        Assert.Same(intermission.actionSegments[0], level.actionSegments[^1].nextActionSegment);
        // 1 + 2 + 1 from the level's stops; the intermission's stop adds nothing to the count.
        Assert.Equal(4, gm.numberOfEnemies);
        Assert.Equal(4, gm.remainingEnemies);
        Assert.Equal((1, 1), (resets, starts));
        Assert.True(gm.inGame && gm.gameStarted);
        Assert.Same(run[0], gm.currentActionSegment);
        Assert.True(ZentryStrike.Game.Render.QualityManager.instance!.processFramerate);
    }

    [Fact]
    public void Continuing_WalksThroughTheIntermissionIntoTheNextLevel_KeepingThePlayersPlaceInIt()
    {
        levels.Level("L0", "Office", ThreeStops).Level("L1", "Office", ThreeStops).Intermission("Int_OO", "Office", length: 12f);
        Start(("L0", "Office"), ("L1", "Office"));
        Load(0);
        var oldLevel = Loader.currentLevel!;
        var intermission = Loader.currentIntermission!;
        var exit = intermission.lastIntermissionSegment!;
        // The player stands at the intermission's stop, as it does when the level is won.
        var standing = new Vector3(0f, 1.3f, 6f);
        // The intermission starts at z 24, so local z 6 is z 30 in the world. The place is kept in
        // local terms because the intermission is about to move.
        Player.position = intermission.transform.TransformPoint(standing);

        // Everything up to the next Step is asserted without a frame passing, so the join has to
        // be complete when NextLevel returns. Otherwise a frame could show the player away from
        // the track.
        gm.NextLevel(false, 0);

        Assert.Equal(1, gm.levelIndex);
        Assert.Same(intermission, Loader.previousIntermission);
        var newLevel = Loader.currentLevel!;
        Assert.Equal("L1", newLevel.name);
        // The intermission hangs from the new level's start so that its end node meets it.
        Assert.Same(newLevel.startNode, intermission.transform.parent);
        // The intermission is 12 long and its end node must meet the start node, so its own origin
        // lies 12 behind that node.
        Assert.Equal(new Vector3(0f, 0f, -12f), intermission.transform.localPosition);
        AssertNear(newLevel.startNode!.position, intermission.endNode!.position);
        // The player has to be moved together with the intermission. The same local position
        // before and after means that the jump in world space can't be seen from inside it.
        AssertNear(standing, intermission.transform.InverseTransformPoint(Player.position));
        // The run starts with the intermission's exit piece, which leads into the new level.
        Assert.Same(exit, Loader.actionSegments[0]);
        Assert.Same(newLevel.actionSegments[0], exit.nextActionSegment);
        // The old level is checked only after a frame, as destruction takes effect at the end of a
        // frame and not at the call.
        f.Step(1);
        Assert.True(oldLevel.IsDestroyed);
    }

    [Fact]
    public void ANewLevelWithoutAStartNode_GetsTheIntermissionsEndOnItsFirstSplinePoint()
    {
        levels.Level("L0", "Office", ThreeStops).Level("L1", "Office", ThreeStops, withStartNode: false).Intermission("Int_OO", "Office");
        Start(("L0", "Office"), ("L1", "Office"));
        Load(0);
        var intermission = Loader.currentIntermission!;
        gm.NextLevel(false, 0);
        // With no start node to hang from, the start of the first segment's spline takes its
        // place, and the intermission must end there unrotated.
        var first = Loader.currentLevel!.actionSegments[0].splineComputer!;
        AssertNear(first.EvaluatePosition(0f), intermission.endNode!.position);
        Assert.Equal(Quaternion.Identity, intermission.transform.rotation);
    }

    [Fact]
    public void AnIntermissionWithoutAnEndNode_IsPlacedByTheFallback()
    {
        levels.Level("L0", "Office", ThreeStops).Level("L1", "Office", ThreeStops).Intermission("Int_OO", "Office", withEndNode: false);
        Start(("L0", "Office"), ("L1", "Office"));
        Load(0);
        gm.NextLevel(false, 0);
        // Only the start of the message is compared, as more text follows it.
        Assert.Contains(f.Warnings, w => w.StartsWith("WARNING: could not join intermission Int_OO to the new level"));
        // Without an end node there is nothing to line up, so the intermission is put at the world
        // origin and the load still goes through.
        Assert.Equal(Vector3.Zero, Loader.previousIntermission!.transform.position);
    }

    [Fact]
    public void OfficeThenSewer_WithNoSuchIntermission_HasNone()
    {
        levels.Level("L0", "Office", ThreeStops).Level("S0", "Sewer", ThreeStops).Intermission("Int_OO", "Office");
        Start(("L0", "Office"), ("S0", "Sewer"));
        Load(0);
        // The database lists Int_OO for office to office only. The next level here is a sewer, so
        // no entry fits, although the template itself exists.
        Assert.Null(Loader.currentIntermission);
        Assert.Equal(3, Loader.actionSegments.Count);
        // With no intermission behind it the last stop is the end of the run, which its null link
        // marks.
        Assert.Null(Loader.actionSegments[^1].nextActionSegment);
    }

    [Fact]
    public void IntermissionOverrides_ReplaceTheDatabasesChoice()
    {
        // The override is written into the level template's root and names a template that the
        // database doesn't list. Office to sewer would otherwise give none, so Int_Special can
        // only come from the override.
        levels.Level("L0", "Office", ThreeStops, rootExtra: "\"intermissionOverrides\": [ \"Int_Special\" ]")
              .Level("S0", "Sewer", ThreeStops).Intermission("Int_Special", "Office");
        Start(("L0", "Office"), ("S0", "Sewer"));
        Load(0);
        Assert.Equal("Int_Special", Loader.currentIntermission!.name);
    }

    [Fact]
    public void AMissingIntermissionTemplate_LeavesTheLevelWithoutOne()
    {
        // Int_OO is listed in the database by Start, but no template of that name is registered.
        // The loader must warn, naming the level, and carry on without an intermission.
        levels.Level("L0", "Office", ThreeStops).Level("L1", "Office", ThreeStops);
        Start(("L0", "Office"), ("L1", "Office"));
        Load(0);
        Assert.Null(Loader.currentIntermission);
        Assert.Contains("WARNING: intermission \"Levels/Intermissions/Int_OO\" is missing or has no Level; L0 is followed by none.", f.Warnings);
    }

    [Fact]
    public void AMissingEndNode_Warns()
    {
        levels.Level("L0", "Office", ThreeStops, withEndNode: false).Level("L1", "Office", ThreeStops).Intermission("Int_OO", "Office");
        Start(("L0", "Office"), ("L1", "Office"));
        Load(0);
        Assert.Contains("WARNING: End node is null! Please make sure it is set in the inspector", f.Warnings);
        // A level without an end node still gets its intermission; only the warning tells of the
        // gap.
        Assert.NotNull(Loader.currentIntermission);
    }

    [Fact]
    public void AResetLoad_StartsClean_AtTheSpawnPoint()
    {
        levels.Level("L0", "Office", ThreeStops).Level("L1", "Office", ThreeStops).Intermission("Int_OO", "Office");
        Start(("L0", "Office"), ("L1", "Office"));
        Load(0);
        var intermission = Loader.currentIntermission!;
        gm.RepeatLevel();
        Assert.Null(Loader.previousIntermission);
        // Three stops and the new intermission's stop. After NextLevel the run would begin with
        // the old intermission's exit piece, but a repeat drops that piece.
        Assert.Equal(3 + 1, Loader.actionSegments.Count);
        f.Step(1);
        Assert.True(intermission.IsDestroyed);
        // The repeat builds a fresh intermission from the template instead of using the old one
        // again.
        Assert.NotSame(intermission, Loader.currentIntermission);
    }

    [Fact]
    public void ALevelWithoutSegments_StillStarts_WithNothingToFight()
    {
        levels.Level("Empty", "Office", Array.Empty<Seg>(), hasIntermission: false);
        Start(("Empty", "Office"));
        int starts = 0;
        GameManager.onLevelStart += () => starts++;
        Load(0);
        // The start event must still come with an empty run, so listeners that wait for it are not
        // left hanging.
        Assert.Equal(1, starts);
        Assert.Equal(0, gm.numberOfEnemies);
        Assert.Empty(Loader.actionSegments);
        Assert.Contains(f.Warnings, w => w.Contains("has no action segments"));
    }

    [Fact]
    public void AMissingLevelTemplate_IsAnErrorAndTheGameCarriesOn()
    {
        Start(("Nowhere", "Office"));
        Load(0);
        Assert.Null(Loader.currentLevel);
        // Logged as an error, where an absent intermission only warns. The match is exact,
        // including the backslash in the path.
        Assert.Contains("LevelLoadManager: level template \"Levels\\Nowhere\" is missing or has no Level component.", f.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void RetryNumberAtTheNoDeathThreshold_MakesThePlayerInvincible_UntilNextLevel()
    {
        levels.Level("L0", "Office", ThreeStops).Level("L1", "Office", ThreeStops).Intermission("Int_OO", "Office");
        f.WithSettings(s => s.gameplaySettings.enemySettings.failsForNoDeath = 2);
        Start(("L0", "Office"), ("L1", "Office"));
        // Set after Start but before Load, because the retry number is compared with the threshold
        // during loading. Being equal is enough: 2 retries against a threshold of 2.
        ZentryStrike.Game.Save.GameData.SetCurrentRetryNumber(2);
        Load(0);
        Assert.True(gm.playerInvincible);
        Assert.Contains("Retry number is 2, No Death Fails is 2", f.log.Messages(LogLevel.Information));
        gm.NextLevel(false, 0);
        // Invincibility belongs to the level that was failed, so moving on must clear it.
        Assert.False(gm.playerInvincible);
    }

    /// <summary>
    /// For positions that come out of transform or spline arithmetic, where rounding makes exact
    /// equality unreliable. The distance must be strictly below the tolerance.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
