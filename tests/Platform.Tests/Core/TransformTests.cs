/*
 * Checks the transform hierarchy: how world poses are composed from parents, how reparenting
 * treats a pose, and how paths, sibling order and component searches work. No test steps a frame,
 * so the results must be right as soon as a property is set. Positions are compared through Near,
 * because composed float values are seldom exact.
 */
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_ComposesParentRotationScaleAndPosition()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(10, 0, 0);
        p.rotation = Quaternion.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        // false keeps the child's local values, so its world pose now comes from the parent.
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 1);

        // Yaw +90 turns forward (+Z) to the right (+X).
        Near(new Vector3(12, 0, 0), c.position);
        Near(Vector3.UnitX, c.forward);
        Near(new Vector3(0, 0, 1), c.InverseTransformPoint(c.position + Vector3.Zero) + new Vector3(0, 0, 1));

        p.position = new Vector3(0, 5, 0);
        // Only the parent was moved; the child's world position follows, as (0, 5, 0) plus the
        // same turned offset (2, 0, 0).
        Near(new Vector3(2, 5, 0), c.position);
    }

    [Fact]
    public void SetParent_WorldPositionStays_KeepsWorldPose()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(3, 4, 5);
        p.rotation = Quaternion.Euler(10, 20, 30);
        var c = new GameObject("c").transform;
        c.position = new Vector3(1, 2, 3);
        c.rotation = Quaternion.Euler(0, 45, 0);
        // true keeps the world pose, so the local position and rotation have to be worked out anew
        // against the turned parent.
        c.SetParent(p, true);
        Near(new Vector3(1, 2, 3), c.position);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 45, 0), c.rotation) < 0.01f);

        // A null parent detaches the child and makes it a root again.
        c.SetParent(null, true);
        Near(new Vector3(1, 2, 3), c.position);
    }

    [Fact]
    public void FindByPath_AndSiblingOrder()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform; a.SetParent(root);
        var b = new GameObject("b").transform; b.SetParent(a);
        var c = new GameObject("c").transform; c.SetParent(root);
        Assert.Same(b, root.Find("a/b"));
        // A path that breaks off at a missing name gives null and does not throw.
        Assert.Null(root.Find("a/x"));
        Assert.Same(root, root.Find(""));
        Assert.Equal("a/b", b.PathFrom(root));

        c.SetSiblingIndex(0);
        Assert.Same(c, root.GetChild(0));
        // c came second and moves to the front, which pushes a from index 0 to 1.
        Assert.Equal(1, a.GetSiblingIndex());
    }

    [Fact]
    public void SetParent_RefusesCycles()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // b is already below a, so this would close a loop; a transform as its own parent is the
        // shortest such loop.
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        Assert.Throws<ArgumentException>(() => a.SetParent(a));
    }

    [Fact]
    public void GetComponentQueries_RespectInactiveSwitch()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var r = child.AddComponent<Recorder>();
        child.SetActive(false);
        // Searches skip inactive objects unless true is passed, and they do so without an error:
        // null for a single result, empty for a list.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(true));
        Assert.Empty(root.GetComponentsInChildren<Recorder>());
        Assert.Single(root.GetComponentsInChildren<Recorder>(true));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.Same(r, EngineObject.FindObjectOfType<Recorder>(true));
        var onRoot = root.AddComponent<LifecycleProbe>();
        // The search starts at the inactive child and walks up, finding the component on the root.
        Assert.Same(onRoot, child.GetComponentInParent<LifecycleProbe>(true));
    }

    sealed class LifecycleProbe : Behaviour { }

    [Fact]
    public void Layer_OutsideRange_Throws()
    {
        var go = new GameObject("a");
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
        // 31 is the highest layer accepted; 32 above is the first one refused.
        go.layer = 31;
        Assert.Equal(31, go.layer);
    }
}
