/*
 * Loads the shipped databases, themes, levels and main scene through Resources and tests them,
 * partly by rules on their data and partly by casting rays through the built geometry. LevelPaths
 * and IntermissionPaths supply the paths, Build turns a path into a live level, and Runs flattens
 * its segment tree into playable routes. The geometry tests build one level at a time, step the
 * fixture once, cast their rays and destroy the level before the next. They gather what they find
 * in a list and assert on it at the end, so one run reports many bad places instead of stopping at
 * the first.
 */
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Flow;

/// <summary>The level content the game ships: databases, themes, levels and intermissions fit together.</summary>
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so the log read at the end
    /// of a test holds only that test's messages.
    /// </summary>
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    public static TheoryData<string> Databases => new() { "Data/LevelDatabase_Short", "Data/LevelDatabase", LevelDatabase.IMPORTED_DATABASE };

    /// <summary>
    /// Throws with the path in the message, so a missing database is reported by name and callers
    /// need no null check.
    /// </summary>
    static LevelDatabase Db(string path) => Resources.Load<LevelDatabase>(path) ?? throw new Xunit.Sdk.XunitException(path + " does not load");

    /// <summary>
    /// Instantiates the loaded level's whole game object and returns the Level on the new instance.
    /// The caller owns that instance; the ray-casting tests must destroy it before they build
    /// another.
    /// </summary>
    Level Build(string path)
    {
        var t = Resources.Load<Level>(path);
        Assert.True(t is not null, path + " does not load as a level");
        return EngineObject.Instantiate(t!.gameObject).GetComponent<Level>()!;
    }

    /// <summary>Every path through the segment tree, as lists of segments.</summary>
    static List<List<ActionSegment>> Runs(ActionSegment s)
    {
        // Only direct children that carry an ActionSegment continue a run: OfType drops the nulls
        // from other children, and segments below such a child are not reached.
        var kids = s.transform.Cast<Transform>().Select(t => t.GetComponent<ActionSegment>()).OfType<ActionSegment>().ToList();
        if (kids.Count == 0) return new() { new() { s } };
        // Puts this segment in front of every run of its children. If A has children B and C, and
        // B has child D, the result is A-B-D and A-C: one list for each leaf.
        return kids.SelectMany(Runs).Select(r => r.Prepend(s).ToList()).ToList();
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public void EveryDatabase_HasItsLevels_AndAnIntermissionForEveryPairItPlays(string path)
    {
        var db = Db(path);
        Assert.True(db.data.Length >= 4);
        Assert.True(db.bonusLevels.Length >= 2);
        for (int i = 0; i < db.data.Length; i++)
        {
            var here = Build("Levels/" + db.data[i].prefabName);
            // The last level has no successor, so Math.Min pairs it with itself: with four levels
            // the pairs are 0-1, 1-2, 2-3 and 3-3. The database must therefore also hold an
            // intermission from the last level's type to that same type.
            var next = Build("Levels/" + db.data[Math.Min(i + 1, db.data.Length - 1)].prefabName);
            // Compares references: the database entry and the built level must share one settings
            // object, and two objects with equal values would fail.
            Assert.Same(db.data[i].themeSettings, here.levelThemeSettings);
            var pair = db.GetIntermission(here.levelThemeSettings!.levelType, next.levelThemeSettings!.levelType);
            Assert.True(pair is not null, $"{path}: no intermission from {here.name} to {next.name}");
            var intermission = Build("Levels/Intermissions/" + pair!.prefabName);
            Assert.NotNull(intermission.endNode);
            Assert.NotNull(intermission.lastIntermissionSegment);
            Assert.All(intermission.actionSegments, s => Assert.True(s.isIntermission));
        }
        // Read last, so that an error logged while any level or intermission above was loaded or
        // built fails the test too.
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheDefaultSet_HasTwoLevelsOfEachTheme()
    {
        var db = Db("Data/LevelDatabase");
        Assert.True(db.data.Length >= 8);
        var byType = db.data.GroupBy(d => d.themeSettings!.levelType).ToDictionary(g => g.Key, g => g.Count());
        // Walks the enum, not the dictionary, so a type without levels is still checked: it counts
        // as 0 and fails with its name. Bonus levels are not in the count.
        Assert.All(Enum.GetValues<LevelType>(), t => Assert.True(byType.GetValueOrDefault(t) >= 2, $"{t} has fewer than two levels"));
    }

    [Fact]
    public void EveryLevel_Has3To6StopsOnEveryPath_EachWithASplineAndItsEnemies()
    {
        // Gathered over all levels: a single level with more than one run is enough, and the
        // others may be straight.
        bool branching = false;
        foreach (var path in LevelPaths())
        {
            var level = Build(path);
            Assert.NotNull(level.startNode);
            Assert.NotNull(level.startingSegment);
            var runs = Runs(level.startingSegment!);
            branching |= runs.Count > 1;
            foreach (var run in runs)
            {
                // Counts the segments from the starting one down to a leaf, both included, so on a
                // branching level each route must keep to the range by itself.
                Assert.InRange(run.Count, 3, 6);
                Assert.All(run, s =>
                {
                    Assert.True(s.splineComputer is not null, $"{path}: {s.name} has no spline");
                    Assert.True(s.splineComputer!.CalculateLength() > 1f);
                    // Zero spawns are allowed, but then the simultaneous number may not be above
                    // zero either.
                    Assert.True(s.totalNumberOfSpawns >= 0 && s.simultaneousSpawns <= s.totalNumberOfSpawns);
                });
                // Summed over the run, so a stop without enemies is fine as long as another stop
                // on the same route has some.
                Assert.True(run.Sum(s => s.TotalNumberOfEnemies()) > 0, $"{path} has nobody to fight");
                if (level.hasIntermission) Assert.True(run[^1].endNode is not null, $"{path}: the last stop of a run has no end node");
                // Each stop's track starts where the last one ended.
                for (int i = 1; i < run.Count; i++)
                    Assert.True(Vector3.Distance(run[i - 1].splineComputer!.EvaluatePosition(1f), run[i].splineComputer!.EvaluatePosition(0f)) < 0.01f);
            }
        }
        Assert.True(branching, "no level branches");
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Levels_HaveDoorTriggers_AndALightingTrigger()
    {
        var triggers = LevelPaths().SelectMany(p => Build(p).GetComponentsInChildren<PlayerTrigger>(true)).ToList();
        // One matching trigger among all the levels satisfies this check and the next, while the
        // layer check below holds for each trigger.
        Assert.Contains(triggers, t => t.doorTrigger && t.objectsToActivate.Length > 0 && t.objectsToDeActivate.Length > 0);
        Assert.Contains(triggers, t => t.lightningTrigger && t.themeSettings is not null);
        Assert.All(triggers, t => Assert.Equal(GameLayers.PlayerTrigger, t.gameObject.layer));
    }

    [Fact]
    public void TheFourThemes_LookApart()
    {
        var themes = new[] { "Office", "Shipyard", "Sewer", "Alley" }.Select(n => Resources.Load<LevelThemeSettings>("Data/Themes/" + n)!).ToList();
        // Ordering both sides makes the comparison independent of the names' order: each level
        // type must belong to exactly one of the four themes.
        Assert.Equal(Enum.GetValues<LevelType>().Order(), themes.Select(t => t.levelType).Order());
        Assert.Equal(4, themes.Select(t => t.fogColor).Distinct().Count());
        Assert.Equal(4, themes.Select(t => t.cameraColor).Distinct().Count());
        Assert.Equal(4, themes.Select(t => t.levelIndexBGColor).Distinct().Count());
        Assert.Equal(4, themes.Select(t => t.sunColor).Distinct().Count());
        Assert.All(themes, t => Assert.True(t.useFog && t.fogEndDistance > t.fogStartDistance));
    }

    [Fact]
    public void TheMainScene_CarriesTheGameManagerAndTheLevelSystems()
    {
        var main = Resources.Load<GameObject>("Scenes/Main");
        Assert.NotNull(main);
        var gm = main!.GetComponentInChildren<GameManager>(true)!;
        Assert.Equal(2, gm.levelDatabases.Length);
        Assert.NotNull(gm.playerSplineFollower);
        Assert.True(gm.timeCurve.length >= 2 && gm.specialCurve.length >= 2);
        // Strict comparisons keep the three ratings apart; two equal thresholds would fail.
        Assert.True(gm.oneStarAccuracy < gm.twoStarAccuracy && gm.twoStarAccuracy < gm.threeStarAccuracy);
        var loader = main.GetComponentInChildren<LevelLoadManager>(true)!;
        Assert.NotNull(loader.mainCamera);
        Assert.NotNull(loader.levelMainLight);
        Assert.NotNull(loader.fillLight);
        Assert.NotNull(Resources.Load<GameObject>("Scenes/Splash"));
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheCameraBehindThePlayer_NeverEndsUpBehindAWall_AlongAnyTrack()
    {
        var main = Resources.Load<GameObject>("Scenes/Main")!;
        var player = main.transform.Find("Player")!;
        var camera = player.Find("PlayerRoot/MainCamera")!;
        // Adds the two local positions to get the camera's place relative to the player. This
        // holds only while PlayerRoot has no rotation or scale of its own, as the sum ignores
        // both.
        Vector3 cameraOffset = camera.localPosition + player.Find("PlayerRoot")!.localPosition;
        var gm = main.GetComponentInChildren<GameManager>(true)!;
        var problems = new List<string>();
        foreach (var path in LevelPaths().Concat(IntermissionPaths()))
        {
            var level = Build(path);
            // The doors stand open, as the player's walk through their triggers leaves them.
            foreach (var t in level.GetComponentsInChildren<PlayerTrigger>(true))
            {
                foreach (var go in t.objectsToActivate) go.SetActive(true);
                foreach (var go in t.objectsToDeActivate) go.SetActive(false);
            }
            // Must stay after the doors are switched and before the rays are cast, so that a frame
            // has run over the level in its opened state.
            f.Step(1);
            foreach (var seg in level.GetComponentsInChildren<ActionSegment>(true))
            {
                var spline = seg.splineComputer!;
                // The step is a share of the track, chosen to be about a quarter of a unit long: a
                // track of length 10 advances by 0.025. MathF.Max caps the step at 0.25, so a very
                // short track still gets five samples and a zero length does not divide by zero.
                for (float p = 0f; p <= 1f; p += 0.25f / MathF.Max(1f, spline.CalculateLength()))
                {
                    var sample = spline.Evaluate(p);
                    var eye = sample.position + sample.up * gm.playerGroundHeight;
                    var cam = eye + Vector3.Transform(cameraOffset, sample.rotation);
                    var toCamera = cam - eye;
                    // The ray ends at the camera, so a wall beyond it does not count; only one
                    // between eye and camera does.
                    if (ZentryStrike.Platform.Physics.Physics.Raycast(eye, Vector3.Normalize(toCamera), out var hit, toCamera.Length(), 1 << GameLayers.Wall))
                        problems.Add($"{path} {seg.name} at {p:0.00}: the camera is behind {hit.collider.name} eye {eye} cam {cam} hit {hit.point}");
                }
            }
            // Removes the walls at once, since the next level is built in the same scene and its
            // rays could otherwise hit them.
            EngineObject.DestroyImmediate(level.gameObject);
        }
        // The count is complete, but at most 400 places are listed to keep the message readable.
        Assert.True(problems.Count == 0, problems.Count + " places:\n" + string.Join("\n", problems.Take(400)));
    }

    // Where an enemy may stand or walk: on a floor, clear of walls and cover, and where the view can turn to it
    // from the aiming place at its stop. A spot that fails one of these leaves the player at a stop it cannot
    // clear (or shows a character standing in the air or in a wall).
    [Fact]
    public void EveryEnemy_StandsAndWalksOnAFloor_InTheOpen_WhereTheViewCanTurnToItFromItsStop()
    {
        var main = Resources.Load<GameObject>("Scenes/Main")!;
        var gm = main.GetComponentInChildren<GameManager>(true)!;
        var aimPlace = main.transform.Find("Player/PlayerRoot/CameraPlaces/CameraRefIn")!.localPosition;
        float lockDot = Resources.Load<CameraSettings>("Weapons/CameraSettings")!.angleLockDot;
        // Walls are in the mask as well, so the top of a wall-layer object counts as a floor, and
        // the same mask lets floors block the line of sight below.
        int floors = (1 << GameLayers.Ground) | (1 << GameLayers.Wall);
        var problems = new List<string>();
        foreach (var path in LevelPaths())
        {
            var level = Build(path);
            f.Step(1);
            foreach (var seg in level.GetComponentsInChildren<ActionSegment>(true).Where(s => s.enemySpawnPoints.Count > 0))
            {
                var stop = seg.splineComputer!.Evaluate(1f);
                // Stepped out of cover, as the player aims; over the left shoulder at a stop that steps out to the left.
                var step = Vector3.UnitX * (seg.coverPosition switch { CoverPosition.Left => -seg.coverStepSize, CoverPosition.Right => seg.coverStepSize, _ => 0f });
                var place = seg.coverPosition == CoverPosition.Left ? aimPlace with { X = -aimPlace.X } : aimPlace;
                var eye = stop.position + Vector3.UnitY * gm.playerGroundHeight + Vector3.Transform(place + step, stop.rotation);
                // Flattened to the horizontal, so a track that slopes at its end does not tilt the
                // direction the turn is measured from.
                var heading = Vector3.Normalize(new Vector3(stop.direction.X, 0f, stop.direction.Z));
                foreach (var point in seg.enemySpawnPoints)
                {
                    var places = new List<Vector3> { point.transform.position };
                    // Samples each walk at nine points, from 0 to 1 in eighths. With the spawn
                    // position, a point with two walks gives 19 places.
                    foreach (var walk in point.aiPaths)
                        for (float p = 0f; p <= 1f; p += 0.125f) places.Add(walk.GetComponentInChildren<ZentryStrike.Platform.Splines.SplineComputer>(true)!.EvaluatePosition(p));
                    foreach (var at in places)
                    {
                        string where = $"{path} {seg.name} {point.name} at {at}";
                        // Starts 0.5 above the feet and reaches 0.8 down, so a floor from 0.5
                        // above to 0.3 below the place is accepted.
                        if (!ZentryStrike.Platform.Physics.Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, 0.8f, floors))
                            problems.Add(where + ": no floor underfoot");
                        // The sphere spans heights 1.0 to 1.4, so a low object that ends beneath
                        // it is not reported here.
                        if (ZentryStrike.Platform.Physics.Physics.OverlapSphere(at + Vector3.UnitY * 1.2f, 0.2f, 1 << GameLayers.Wall).Length > 0)
                            problems.Add(where + ": inside a wall or cover");
                        // The dot product of two unit vectors is the cosine of the angle between
                        // them, so a smaller value means a wider turn. A limit of 0.5, for
                        // example, would accept angles under 60 degrees.
                        if (Vector3.Dot(Vector3.Normalize(at + Vector3.UnitY * 1.6f - eye), heading) <= lockDot)
                            problems.Add(where + ": beyond the view's turn from the stop");
                        // One clear line is enough, to height 1.6 or to 1.2, so an enemy partly
                        // behind cover still passes.
                        if (!new[] { 1.6f, 1.2f }.Any(h => Clear(eye, at + Vector3.UnitY * h, floors)))
                            problems.Add(where + ": hidden from the aiming place");
                    }
                }
            }
            EngineObject.DestroyImmediate(level.gameObject);
        }
        Assert.True(problems.Count == 0, problems.Count + " places:\n" + string.Join("\n", problems.Take(400)));
    }

    /// <summary>
    /// True when nothing in the mask lies between the points. They must differ, because a zero
    /// vector has no direction to normalise.
    /// </summary>
    static bool Clear(Vector3 from, Vector3 to, int mask)
    {
        var d = to - from;
        return !ZentryStrike.Platform.Physics.Physics.Raycast(from, Vector3.Normalize(d), d.Length(), mask);
    }

    [Fact]
    public void EveryStopsRestingView_LooksPastItsCover_IntoTheRoom()
    {
        // The view at rest: the resting place behind the player, looking along the track's end with the place's
        // own downward tilt. Its middle and a little to either side must reach well into the room, not stop at a
        // cover (or any wall) just ahead.
        var main = Resources.Load<GameObject>("Scenes/Main")!;
        var root = main.transform.Find("Player/PlayerRoot")!;
        var rest = root.Find("CameraPlaces/CameraRefOut")!;
        Assert.NotNull(root.Find("CameraPlaces")!.GetComponent<ShoulderSide>());
        var gm = main.GetComponentInChildren<GameManager>(true)!;
        const float FAR_ENOUGH = 6f;
        var problems = new List<string>();
        foreach (var path in LevelPaths())
        {
            var level = Build(path);
            f.Step(1);
            foreach (var seg in level.GetComponentsInChildren<ActionSegment>(true).Where(s => s.TotalNumberOfEnemies() > 0))
            {
                var end = seg.splineComputer!.Evaluate(1f);
                var level0 = Vector3.Normalize(new Vector3(end.direction.X, 0f, end.direction.Z));
                var facing = Quaternion.LookRotation(level0, Vector3.UnitY);
                // Over the left shoulder at a stop that steps the player out to the left, else the right.
                var place = rest.localPosition;
                // Vector3 is a struct, so this mirrors a local copy and leaves the loaded scene's
                // resting place as it was for the next stop.
                if (seg.coverPosition == CoverPosition.Left) place.X = -place.X;
                var eye = end.position + Vector3.UnitY * gm.playerGroundHeight + Vector3.Transform(root.localPosition + place, facing);
                foreach (float yaw in new[] { -8f, 0f, 8f })
                {
                    // The rightmost rotation applies first: the place's own tilt, then the yaw,
                    // then the stop's heading. The yaw thus turns about the upright axis and keeps
                    // the same downward tilt on all three rays.
                    var look = facing * Quaternion.CreateFromYawPitchRoll(yaw * Mathf.Deg2Rad, 0f, 0f) * rest.localRotation;
                    var dir = Vector3.Transform(Vector3.UnitZ, look);
                    // The ray is only FAR_ENOUGH long, so any hit at all means the view is blocked
                    // too soon.
                    if (Platform.Physics.Physics.Raycast(eye, dir, out var hit, FAR_ENOUGH, 1 << GameLayers.Wall))
                        problems.Add($"{path} {seg.name}: {yaw:+0;-0;0} degrees off the middle the view stops at {hit.collider.name}, {hit.distance:0.0} m ahead");
                }
            }
            EngineObject.DestroyImmediate(level.gameObject);
        }
        Assert.True(problems.Count == 0, problems.Count + " views:\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Distinct matters because several theme pairs, or both databases, may name the same prefab,
    /// which needs only one walk.
    /// </summary>
    static IEnumerable<string> IntermissionPaths() =>
        Resources.Load<LevelDatabase>("Data/LevelDatabase")!.intermissions
            .Concat(Resources.Load<LevelDatabase>(LevelDatabase.IMPORTED_DATABASE)!.intermissions)
            .Select(i => "Levels/Intermissions/" + i.prefabName).Distinct();

    /// <summary>
    /// Covers the regular and bonus levels of this one database; a level listed only in another
    /// database is not visited by the tests that use these paths.
    /// </summary>
    static IEnumerable<string> LevelPaths()
    {
        var db = Resources.Load<LevelDatabase>("Data/LevelDatabase")!;
        return db.data.Concat(db.bonusLevels).Select(d => "Levels/" + d.prefabName).Distinct();
    }
}
