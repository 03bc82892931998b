/*
 * Checks raycasts, sphere casts and overlap queries against small scenes whose answers can be
 * worked out by hand. Most tests place boxes along +Z and cast from the origin, so the expected
 * distance is the box's centre minus half its depth. Apart from the moved-child test, none of them
 * steps the engine: the queries must see colliders just as they were created or changed. Names
 * given to the objects identify which collider was hit.
 */
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;
using ZentryStrike.Platform.Tests.Physics.Fixtures;

namespace ZentryStrike.Platform.Tests.Physics;

using Physics = ZentryStrike.Platform.Physics.Physics;

public sealed class QueryTests : IDisposable
{
    readonly EngineFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The zone spans z = 4 to 6 and the wall 9.5 to 10.5, which gives the two distances. All
    /// layers are included, so only the trigger argument decides which is hit.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, "wall", 9.5f)]
    [InlineData(QueryTriggerInteraction.Collide, "zone", 4f)]
    public void Raycast_TriggerSwitch_MissesOrHitsTheTriggerInFront(QueryTriggerInteraction q, string expected, float distance)
    {
        PhysicsScene.TriggerBox(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        PhysicsScene.StaticBox(new Vector3(0, 0, 10), new Vector3(2, 2, 1));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.AllLayers, q));
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
    }

    /// <summary>
    /// No trigger argument is passed to the cast, so its default has to follow the global setting.
    /// </summary>
    [Theory]
    [InlineData(true, "zone")]
    [InlineData(false, "wall")]
    public void Raycast_UseGlobal_FollowsQueriesHitTriggers(bool hitTriggers, string expected)
    {
        PhysicsScene.TriggerBox(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        PhysicsScene.StaticBox(new Vector3(0, 0, 10), new Vector3(2, 2, 1));
        Physics.queriesHitTriggers = hitTriggers;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(expected, hit.collider.name);
    }

    /// <summary>
    /// The near box is hit only if its layer's bit is in the mask. 1 &lt;&lt; 8 keeps layer 8
    /// alone, and its complement drops it, leaving the far box on layer 0. The last row shows that
    /// the default mask leaves out the ignore-raycast layer.
    /// </summary>
    [Theory]
    [InlineData(8, 1 << 8, "near")]
    [InlineData(8, ~(1 << 8), "far")]
    [InlineData(Physics.IgnoreRaycastLayer, Physics.DefaultRaycastLayers, "far")]
    public void Raycast_LayerMask_SkipsCollidersOnExcludedLayers(int nearLayer, int mask, string expected)
    {
        PhysicsScene.StaticBox(new Vector3(0, 0, 3), Vector3.One, nearLayer, "near");
        PhysicsScene.StaticBox(new Vector3(0, 0, 6), Vector3.One, 0, "far");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, mask));
        Assert.Equal(expected, hit.collider.name);
    }

    /// <summary>
    /// The box's near face is at 6 - 0.5 = 5.5, out of reach for a length of 5 and within reach for
    /// 6.
    /// </summary>
    [Fact]
    public void Raycast_MaxDistance_StopsShortOfFartherColliders()
    {
        PhysicsScene.StaticBox(new Vector3(0, 0, 6), Vector3.One);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 6f));
    }

    [Fact]
    public void Raycast_StartingInsideACollider_IgnoresItAndFindsTheNextOne()
    {
        // The origin is at the centre of this zone, which reaches 2 in each direction. Triggers
        // are collided with below, so the zone is passed over because the ray starts inside it and
        // not because it is a trigger.
        PhysicsScene.TriggerBox(Vector3.Zero, new Vector3(4, 4, 4), "around");
        PhysicsScene.StaticBox(new Vector3(0, 0, 8), Vector3.One, name: "ahead");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("ahead", hit.collider.name);
    }

    /// <summary>
    /// The collider sits on a child while the Rigidbody is on the root, so the hit must name the
    /// root's body but the child's transform. The child's world z is 5 + 1 = 6, which puts its face
    /// at 5.5.
    /// </summary>
    [Fact]
    public void Raycast_ReportsTheBodyAndTransformOfACompoundChild()
    {
        var root = new GameObject("root");
        root.transform.position = new Vector3(0, 0, 5);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var child = new GameObject("part");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 1);
        child.AddComponent<BoxCollider>();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(child.transform, hit.transform);
        Assert.Equal(5.5f, hit.distance, 3);
    }

    /// <summary>
    /// A child collider that moves on its body (an animated foot on its shin) is found where it now is after each
    /// step, whether the body only follows its transform (its shapes move in place) or is simulated (rebuilt).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Raycast_FindsAMovedChildColliderWhereItNowIs(bool kinematic)
    {
        var root = new GameObject("root");
        root.transform.position = new Vector3(0, 0, 5);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        // Without this the simulated case would fall between steps, and the two cases would no
        // longer share the same positions.
        rb.useGravity = false;
        new GameObject("core").transform.SetParent(root.transform, false);
        // A second, fixed collider on the same body. At 0.2 wide on the root's axis, it stays
        // clear of the rays cast below.
        root.transform.Find("core")!.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        var child = new GameObject("part");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, 2, 1);
        child.AddComponent<BoxCollider>();
        // A 0.03 s frame is longer than the 0.02 s physics step, so at least one step falls within
        // it.
        fx.host.Step(1, 0.03f);
        var before = child.transform.position;

        // Successive places are at least 2 apart in X, while the turned box reaches at most 0.71
        // from its centre, so a ray through the old place cannot touch the box in its new one.
        foreach (var (at, turn) in new[] { (new Vector3(2, 0, 1), 0f), (new Vector3(-2, 1, 2), 90f), (new Vector3(2, -2, 1), 45f) })
        {
            child.transform.localPosition = at;
            child.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            fx.host.Step(1, 0.03f);
            var centre = child.transform.position;
            Assert.True(Physics.Raycast(new Vector3(centre.X, centre.Y, 0), Vector3.UnitZ, out var hit), $"no hit at {centre}");
            Assert.Same(child.transform, hit.transform);
            // The box's near face: half its extent along the ray, turned.
            float half = 0.5f * (MathF.Abs(MathF.Cos(turn * MathF.PI / 180f)) + MathF.Abs(MathF.Sin(turn * MathF.PI / 180f)));
            // At 45° the half extent is 0.5 * (0.707 + 0.707) = 0.707, so a centre at z = 6 is hit
            // at about 5.29. At 90° it is 0.5 again, and a centre at z = 7 is hit at 6.5.
            Assert.Equal(centre.Z - half, hit.distance, 2);
            // The place left behind must be empty, which catches a stale shape that a hit at the
            // new place would not reveal.
            Assert.False(Physics.Raycast(new Vector3(before.X, before.Y, 0), Vector3.UnitZ, out var old), $"still hit {old.collider?.name} at {before}");
            before = centre;
        }
    }

    [Fact]
    public void RaycastAll_ReturnsEveryColliderNearestFirst()
    {
        // Created out of order, so the sorted result cannot come from creation order. The box
        // named aside is 5 off the ray and must be missing.
        PhysicsScene.StaticBox(new Vector3(0, 0, 9), Vector3.One, name: "c");
        PhysicsScene.StaticBox(new Vector3(0, 0, 3), Vector3.One, name: "a");
        PhysicsScene.StaticBox(new Vector3(0, 0, 6), Vector3.One, name: "b");
        PhysicsScene.StaticBox(new Vector3(5, 0, 6), Vector3.One, name: "aside");

        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.collider.name));
        // Rounded because the arrays are compared exactly.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void SphereCast_GrazesAnEdgeThatTheCentreRayMisses_NormalPointsBackAtTheSphere()
    {
        // Box top at y = 1; the sphere centre passes 0.2 above it, closer than the radius.
        PhysicsScene.StaticBox(new Vector3(0, 0.5f, 5), new Vector3(1, 1, 1), name: "crate");
        var origin = new Vector3(0, 1.2f, 0);

        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 20f));
        Assert.True(Physics.SphereCast(origin, 0.5f, Vector3.UnitZ, out var hit, 20f));

        Assert.Equal("crate", hit.collider.name);
        // The reported distance is how far the sphere's centre travelled, not how far away the
        // contact is. With the centre 0.2 above the edge and a radius of 0.5, it stops sqrt(0.25 -
        // 0.04) = 0.458 before the edge, at about z = 4.04.
        var centreAtHit = origin + Vector3.UnitZ * hit.distance;
        // Touches the near top edge (z = 4.5, y = 1).
        Assert.Equal(4.5f, hit.point.Z, 2);
        Assert.Equal(1f, hit.point.Y, 2);
        Assert.Equal(0.5f, Vector3.Distance(centreAtHit, hit.point), 2);
        var towardsSphere = Vector3.Normalize(centreAtHit - hit.point);
        // The normal runs from the edge to the centre, about (0, 0.4, -0.92), and not straight
        // along a box face. A dot product above 0.99 allows roughly 8° of error.
        Assert.True(Vector3.Dot(hit.normal, towardsSphere) > 0.99f, $"normal {hit.normal} should point at the sphere ({towardsSphere})");
    }

    /// <summary>
    /// The centre is 0.1 above the box top at 0.5, well within the 0.3 radius. Unlike a ray that
    /// starts inside a collider, a sphere that starts in overlap does report it, with distance 0
    /// and a normal opposite to the cast direction instead of the box's own face normal.
    /// </summary>
    [Fact]
    public void SphereCast_StartingInOverlap_HitsAtDistanceZero()
    {
        PhysicsScene.StaticBox(Vector3.Zero, Vector3.One, name: "inside");
        Assert.True(Physics.SphereCast(new Vector3(0, 0.6f, 0), 0.3f, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("inside", hit.collider.name);
        Assert.Equal(0f, hit.distance);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
    }

    /// <summary>
    /// The same scene and switch as the raycast test, since the sphere cast takes its own trigger
    /// argument.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, "wall")]
    [InlineData(QueryTriggerInteraction.Collide, "zone")]
    public void SphereCast_TriggerSwitch_SkipsOrHitsTriggers(QueryTriggerInteraction q, string expected)
    {
        PhysicsScene.TriggerBox(new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        PhysicsScene.StaticBox(new Vector3(0, 0, 10), new Vector3(2, 2, 1));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var hit, 50f, Physics.AllLayers, q));
        Assert.Equal(expected, hit.collider.name);
    }

    [Fact]
    public void OverlapSphere_FindsExactlyTheCollidersWithinTheRadius()
    {
        // Sphere radius 2 at the origin. Box faces at distance 1.9 overlap, 2.1 do not,
        // and a box whose corner region is inside the sphere's bounding box but outside the sphere does not.
        PhysicsScene.StaticBox(new Vector3(2.4f, 0, 0), Vector3.One, name: "in-x");
        PhysicsScene.StaticBox(new Vector3(0, 0, -2.6f), Vector3.One, name: "out-z");
        // The nearest edge is at (1.7, 1.7): each coordinate is below 2, but its distance is about
        // 2.40, so a test of bounds alone would wrongly include this box.
        PhysicsScene.StaticBox(new Vector3(2.2f, 2.2f, 0), Vector3.One, name: "out-corner");
        // The only match that carries a Rigidbody; the others are bare colliders, and both kinds
        // must be found.
        PhysicsScene.Ball(new Vector3(0, 1.5f, 0), 0.2f, name: "in-ball").isKinematic = true;
        PhysicsScene.TriggerBox(new Vector3(-2.4f, 0, 0), Vector3.One, "in-zone");

        var all = Physics.OverlapSphere(Vector3.Zero, 2f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        // Sorted by name, so the test does not depend on the order the query returns.
        Assert.Equal(new[] { "in-ball", "in-x", "in-zone" }, all.Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal));

        var solid = Physics.OverlapSphere(Vector3.Zero, 2f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "in-ball", "in-x" }, solid.Select(c => c.name).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void OverlapSphereNonAlloc_FillsTheBufferUpToItsLengthAndAppliesTheMask()
    {
        // Four boxes at x = -1.5, -0.5, 0.5 and 1.5, within the radius of 3. Even indexes go on
        // layer 3 and odd ones on layer 4, so a mask for layer 3 matches two.
        for (int i = 0; i < 4; i++) PhysicsScene.StaticBox(new Vector3(i - 1.5f, 0, 0), new Vector3(0.5f), layer: i % 2 == 0 ? 3 : 4, name: "b" + i);

        var buffer = new Collider[8];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer, 1 << 3));
        // The return value is the number of slots to read; the remaining entries of the buffer are
        // not examined.
        Assert.All(buffer.Take(2), c => Assert.Equal(3, c.gameObject.layer));

        var small = new Collider[3];
        // Four boxes match but only three fit. The count is limited to the buffer's length, and
        // the check after it rules out one collider being written twice.
        Assert.Equal(3, Physics.OverlapSphereNonAlloc(Vector3.Zero, 3f, small));
        Assert.Equal(3, small.Distinct().Count());
    }

    /// <summary>
    /// Covers both ways to take a collider out, disabling the component and deactivating its
    /// object. Each change must show in the very next query, with no step between.
    /// </summary>
    [Fact]
    public void Queries_SkipDisabledColliders_AndSeeThemAgainWhenEnabled()
    {
        var box = PhysicsScene.StaticBox(new Vector3(0, 0, 5), Vector3.One);
        box.enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        box.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void MeshCollider_IsHitFromItsFrontFaceOnly()
    {
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var go = new GameObject("ground");
        go.transform.position = new Vector3(0, 1, 0);
        go.AddComponent<MeshCollider>().sharedMesh = mesh;

        // The ground is raised to y = 1, so a ray from y = 5 travels 4. The point x = 2, z = -1
        // lies off the diagonal shared by the two triangles, so the ray meets one of them clearly.
        Assert.True(Physics.Raycast(new Vector3(2, 5, -1), -Vector3.UnitY, out var hit));
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(Vector3.UnitY, hit.normal);
        // The same column from below meets the back face and must pass through.
        Assert.False(Physics.Raycast(new Vector3(2, -5, -1), Vector3.UnitY));
    }

    [Fact]
    public void ColliderSizeAndScale_ChangeWhatQueriesHit()
    {
        var box = PhysicsScene.StaticBox(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 3);

        // Depth 3 moves the near face to 5 - 1.5 = 3.5. The next cast must see this without a sync
        // call.
        box.size = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(3.5f, hit.distance, 3);

        box.transform.localScale = new Vector3(1, 1, 2);
        // Passes the changed scale on to physics before the query. Size and scale multiply, 3 * 2
        // = 6 deep, so the face moves to 5 - 3 = 2.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(2f, hit.distance, 3);
        Assert.Equal(new Vector3(1, 1, 6), box.bounds.size);
    }

    /// <summary>
    /// Each row has one bad value beside a valid one, so the exception can be put down to that
    /// value. A radius of exactly zero is rejected as well, not treated as a ray.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(1f, 0f)]
    public void SphereCast_BadDistanceOrRadius_Throws(float maxDistance, float radius)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SphereCast(Vector3.Zero, radius, Vector3.UnitZ, out _, maxDistance));
    }

    [Fact]
    public void BadQueryArguments_Throw()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.Raycast(new Vector3(float.NaN), Vector3.UnitZ));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphere(Vector3.Zero, -1f));
        Assert.Throws<ArgumentNullException>(() => Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, null!));
        // A zero direction is not treated as a bad argument: the cast reports no hit instead of
        // throwing.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
    }
}
