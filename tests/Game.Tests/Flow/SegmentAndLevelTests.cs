/*
 * Checks the parts a level is made of: action segments and the random path Level picks through
 * them, hostage spawns at intermissions, player triggers, and the scripts that scene events call.
 * Objects are mostly built inactive, configured and then switched on, because the components do
 * their setup on waking and would otherwise miss the values. Tests that involve physics or tweens
 * then step frames at 60 per second to let contacts, delays and motion happen.
 */
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Game.Tween;
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Splines;

namespace ZentryStrike.Game.Tests.Flow;

public sealed class SegmentAndLevelTests : IDisposable
{
    readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    // Parented before its components are added, so nothing under an inactive root wakes early.
    static GameObject Node(string name, Transform? parent, params Type[] components)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        foreach (var c in components) go.AddComponent(c);
        return go;
    }

    [Fact]
    public void Segment_CapsItsFirstWaveAtItsTotal_AndCountsEnemies()
    {
        var go = new GameObject("Seg");
        // Inactive while the fields are set, since the cap and the reset of the spawn count happen
        // when the segment wakes.
        go.SetActive(false);
        var seg = go.AddComponent<ActionSegment>();
        seg.simultaneousSpawns = 7;
        seg.totalNumberOfSpawns = 4;
        seg.currentNumberOfSpawns = 3;
        go.SetActive(true);
        Assert.Equal(4, seg.simultaneousSpawns);
        // The count of 3 was only a stale value; waking starts it again from zero.
        Assert.Equal(0, seg.currentNumberOfSpawns);
        Assert.Equal(4, seg.TotalNumberOfEnemies());
    }

    [Fact]
    public void Segment_FindsItsOwnSpline_NotAChildSegments()
    {
        var root = new GameObject("Seg1");
        root.SetActive(false);
        var seg = root.AddComponent<ActionSegment>();
        // The child segment comes before the props in the hierarchy, and its spline is just as
        // deep as the parent's own. A plain search for the first spline below Seg1 would return
        // the wrong one.
        var child = Node("Seg2", root.transform, typeof(ActionSegment));
        var childSpline = Node("Spline", child.transform, typeof(SplineComputer)).GetComponent<SplineComputer>();
        var props = Node("Props", root.transform);
        var ownSpline = Node("Track", props.transform, typeof(SplineComputer)).GetComponent<SplineComputer>();
        root.SetActive(true);
        Assert.Same(ownSpline, seg.splineComputer);
        Assert.Same(childSpline, child.GetComponent<ActionSegment>()!.splineComputer);
    }

    [Fact]
    public void Level_PicksOneRandomPathThroughTheTree_AmongChildSegmentsOnly()
    {
        // Root -> A -> (B1 | B2); each segment also has a spline and a prop child.
        var levelGo = new GameObject("Level");
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<Level>();
        Node("StartNode", levelGo.transform);
        var a = Node("A", levelGo.transform, typeof(ActionSegment)).GetComponent<ActionSegment>()!;
        Node("Spline", a.transform, typeof(SplineComputer));
        Node("Crate", a.transform);
        var b1 = Node("B1", a.transform, typeof(ActionSegment)).GetComponent<ActionSegment>()!;
        var b2 = Node("B2", a.transform, typeof(ActionSegment)).GetComponent<ActionSegment>()!;
        var doorB1 = Node("DoorB1", levelGo.transform);
        var doorB2 = Node("DoorB2", levelGo.transform);
        b1.objectsToDeactivate.Add(doorB1);
        b2.objectsToDeactivate.Add(doorB2);
        // On waking, the level finds its start node and starting segment and lists all three
        // segments. Only GenerateActionSegments cuts the list down to one path.
        levelGo.SetActive(true);

        Assert.Same(a, level.startingSegment);
        Assert.Equal(3, level.actionSegments.Count);
        Assert.NotNull(level.startNode);

        var seen = new HashSet<ActionSegment>();
        for (int i = 0; i < 40; i++)
        {
            // Choosing a path only switches objects off, so both doors are put back before each
            // round.
            doorB1.SetActive(true);
            doorB2.SetActive(true);
            level.GenerateActionSegments();
            // The root and one of its two branches. The list is replaced each time, not added to,
            // and later rounds can still pick the other branch.
            Assert.Equal(2, level.actionSegments.Count);
            Assert.Same(a, level.actionSegments[0]);
            var leaf = level.actionSegments[1];
            Assert.Same(leaf, a.nextActionSegment);
            Assert.Null(leaf.nextActionSegment);
            // Only the chosen branch's objects are switched off; the door of the branch not taken
            // stays.
            Assert.Equal(leaf != b1, doorB1.activeSelf);
            Assert.Equal(leaf != b2, doorB2.activeSelf);
            seen.Add(leaf);
        }
        // With an even choice, 40 rounds make it all but impossible for one branch never to
        // appear.
        Assert.Equal(2, seen.Count); // both branches come up
    }

    [Fact]
    public void Level_WithoutSegments_WarnsAndHasAnEmptyRun()
    {
        var go = new GameObject("Empty");
        var level = go.AddComponent<Level>();
        level.GenerateActionSegments();
        Assert.Empty(level.actionSegments);
        Assert.Contains("WARNING: level Empty has no action segments; there is nothing to walk or fight.", f.Warnings);
    }

    /// <summary>
    /// The level number is the index plus 1, and it must divide evenly by the interval: index 2 is
    /// level 3, which fits interval 3, while index 3 is level 4 and doesn't.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true, 0, true)]     // level number 3 with interval 3, no stars yet, hostages on: spawns
    [InlineData(2, 3, true, 2, false)]    // the level already has stars
    [InlineData(2, 3, false, 0, false)]   // hostages off
    [InlineData(3, 3, true, 0, false)]    // level number 4 is no hostage level
    [InlineData(4, 0, true, 0, false)]    // interval 0: never
    [InlineData(4, -1, true, 0, true)]    // interval -1: always
    public void IntermissionSegment_SpawnsOnlyOnAHostageLevel(int levelIndex, int interval, bool enabled, int stars, bool spawns)
    {
        var gm = f.MakeGameManager(g =>
        {
            g.levelIndex = levelIndex;
            g.hostageLevelInterval = interval;
            g.hostagesEnabled = enabled;
        });
        // Stars are stored under the level index, not the level number, so this must match the
        // index set above.
        GameData.SetLevelStars(levelIndex, stars);
        var seg = SegmentChain.Build(1)[0];
        seg.isIntermission = true;
        seg.SpawnEnemy();
        // The flag is set as soon as the spawn is decided, even though no free point is found
        // afterwards.
        Assert.Equal(spawns, gm.hostageSpawned);
        // With no spawn points placed yet, a spawn that goes ahead finds no free point.
        Assert.Equal(spawns, f.Warnings.Contains("WARNING: Seg1 Is unable to find a free spawn point, you might need to add another?"));
    }

    /// <summary>A body with a kinematic rigid body on <paramref name="layer"/>, as the player's is.</summary>
    static Transform Body(string name, int layer, Vector3 at)
    {
        var go = new GameObject(name) { layer = layer };
        // Placed before the physics components are added, so the body starts here and not at the
        // origin, where the trigger stands.
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<SphereCollider>();
        return go.transform;
    }

    [Fact]
    public void PlayerTrigger_FiresOnceForThePlayersBody_AfterItsDelay_SwitchingItsObjects()
    {
        f.MakeGameManager();
        // Sets up which layers meet. Without it the crate on the default layer could not be relied
        // on to pass through the trigger unnoticed.
        GameBoot.SetUpPhysicsLayers();
        var on = new GameObject("On");
        on.SetActive(false);
        var off = new GameObject("Off");
        var go = new GameObject("DoorTrigger") { layer = GameLayers.PlayerTrigger };
        go.SetActive(false);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var trigger = go.AddComponent<PlayerTrigger>();
        trigger.doorTriggerDelay = 0.5f;
        trigger.objectsToActivate = new[] { on };
        trigger.objectsToDeActivate = new[] { off };
        int fired = 0;
        trigger.events.AddListener(() => fired++);
        go.SetActive(true);
        // The delay is taken over when the trigger wakes, which is why doorTriggerDelay was set
        // while it was inactive.
        Assert.Equal(0.5f, trigger.delay); // a door trigger takes the door delay

        var stranger = Body("Crate", GameLayers.Default, new Vector3(0f, 0f, -3f));
        var player = Body("Player", GameLayers.Player, new Vector3(0f, 0f, -3f));
        stranger.position = Vector3.Zero; // only the player's layer gets in
        f.Step(10);
        Assert.False(trigger.triggered);

        player.position = Vector3.Zero;
        // 20 frames are about 0.33 s, less than the 0.5 s delay; the next 20 bring it to about
        // 0.67 s.
        f.Step(20);
        Assert.Equal(0, fired);
        f.Step(20);
        Assert.Equal(1, fired);
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
        Assert.True(trigger.triggered);

        // Leaves and enters again, then waits twice the delay. A trigger that could be used again
        // would have fired a second time.
        player.position = new Vector3(0f, 0f, -3f);
        f.Step(5);
        player.position = Vector3.Zero;
        f.Step(60);
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayerTrigger_ADoorTriggerHasThePlayerKickTheDoor_OthersDoNot(bool door)
    {
        f.MakeGameManager();
        GameBoot.SetUpPhysicsLayers();
        // The leg is a separate character whose mesh and animator show whether a kick was started.
        var leg = EngineObject.Instantiate(Resources.Load<GameObject>("Characters/PlayerLeg")!).GetComponent<Player>()!;
        var go = new GameObject("Trigger") { layer = GameLayers.PlayerTrigger };
        go.SetActive(false);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var trigger = go.AddComponent<PlayerTrigger>();
        trigger.doorTrigger = door;
        go.SetActive(true);
        var player = Body("Player", GameLayers.Player, new Vector3(0f, 0f, -3f));
        f.Step(2);
        // Checked before contact, so that a visible leg afterwards can only come from the trigger.
        Assert.False(leg.legMesh!.enabled);

        player.position = Vector3.Zero;
        f.Step(3);
        Assert.Equal(door, leg.legMesh.enabled);
        Assert.Equal(door, leg.legAnimator!.enabled);
    }

    // Two doors that slide from x 0 to x 2 over 1 s; the second is switched off when the event fires.
    (GameObject doors, TweenPosition open, TweenPosition closed) SlidingDoors()
    {
        var doors = new GameObject("Doors");
        TweenPosition Door(string name)
        {
            var go = Node(name, doors.transform);
            // Inactive until from, to and playOnAwake are set; otherwise the tween would wake with
            // its defaults.
            go.SetActive(false);
            var t = go.AddComponent<TweenPosition>();
            t.from = Vector3.Zero;
            t.to = new Vector3(2f, 0f, 0f);
            t.duration = 1f;
            t.playOnAwake = false;
            go.SetActive(true);
            return t;
        }
        var open = Door("Left");
        var closed = Door("Right");
        open.Reset(false);   // played before: stands at its end
        closed.gameObject.SetActive(false);
        return (doors, open, closed);
    }

    /// <summary>
    /// Calls by method name through a scene event, the way a level's own events do, so the name
    /// lookup and the argument are tested along with the method.
    /// </summary>
    static void Call(GameObject scripts, string method, GameObject argument) =>
        new SceneEvent { calls = { new SceneEventCall { target = scripts, method = method, argument = argument } } }.Invoke();

    [Fact]
    public void LevelScripts_ResetAndPlayTweenPositions_StartsEveryPositionTweenBelowTheObjectFromItsBeginning()
    {
        var scripts = Node("Scripts", null, typeof(LevelScripts));
        var (doors, open, closed) = SlidingDoors();
        Call(scripts, nameof(LevelScripts.ResetAndPlayTweenPositions), doors);
        // Set back from 2 to 0 within the call itself, before any frame.
        Assert.Equal(0f, open.transform.localPosition.X, 4);
        f.Step(15);   // 0.25 s
        Assert.Equal(0.5f, open.transform.localPosition.X, 1);
        Assert.True(open.isForward);

        closed.gameObject.SetActive(true);   // an object off at the call plays once it comes on
        f.Step(15);
        // A quarter of a second after being switched on it is a quarter of the way, so it starts
        // from its own beginning and doesn't catch up with the other door.
        Assert.Equal(0.5f, closed.transform.localPosition.X, 1);
        Assert.Empty(f.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void LevelScripts_ResetReverseAndPlayTweenPositions_PlaysEachBackwardsFromItsEnd()
    {
        var scripts = Node("Scripts", null, typeof(LevelScripts));
        var (doors, open, _) = SlidingDoors();
        // Plays forward for 30 frames, which leaves the door at about x 1. The reverse must jump
        // to the end at 2 and not go on from there.
        open.ResetAndPlay(true);
        f.Step(30);
        open.Stop();   // half way open
        Call(scripts, nameof(LevelScripts.ResetReverseAndPlayTweenPositions), doors);
        Assert.Equal(2f, open.transform.localPosition.X, 4);
        Assert.False(open.isForward);
        f.Step(15);
        Assert.Equal(1.5f, open.transform.localPosition.X, 1);
        // 75 frames in all are 1.25 s, more than the duration of 1 s, so the tween has come to
        // rest at its start.
        f.Step(60);
        Assert.Equal(0f, open.transform.localPosition.X, 4);
        Assert.False(open.isPlaying);
    }

    [Fact]
    public void LevelScripts_AddTriggerCount_CountsForTheCurrentSegment()
    {
        var gm = f.MakeGameManager();
        var seg = SegmentChain.Build(1)[0];
        // The count is kept on the game manager for the segment being played, and entering another
        // segment zeroes it.
        gm.currentActionSegment = seg;
        new GameObject("Scripts").AddComponent<LevelScripts>().AddTriggerCount();
        Assert.Equal(1, gm.triggersActivatedInCurrentSegement);
    }

    [Fact]
    public void GenericTrigger_RaisesItsEvents()
    {
        var t = new GameObject("Valve").AddComponent<GenericTrigger>();
        int fired = 0;
        t.events.AddListener(() => fired++);
        // Invoked directly, since this trigger needs no contact or delay to raise its events.
        t.InvokeEvents();
        Assert.Equal(1, fired);
    }
}
