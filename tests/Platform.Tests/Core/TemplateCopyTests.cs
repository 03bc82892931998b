/*
 * Checks that copying a template gives another template, detached from scenes and with no
 * callbacks run. References to objects inside the copied tree must point to their copies, while
 * assets such as meshes stay shared. The trees are put together with AttachSilently and
 * AttachComponent without lifecycle, so that building them runs no callbacks either.
 */
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Tests.Core;

public class TemplateCopyTests
{
    public sealed class Link : Component
    {
        public GameObject? node;
        public Mesh? mesh;
    }

    public sealed class Wakes : Behaviour
    {
        public int awakeCount;
        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void CopyTemplate_StaysATemplate_RemapsInsideReferences_SharesAssets_RunsNoLifecycle()
    {
        using var host = new EngineHost();
        var mesh = new Mesh();
        var root = GameObject.CreateTemplate("Door");
        var hinge = GameObject.CreateTemplate("Hinge");
        hinge.transform.AttachSilently(root.transform);
        // One reference of each kind: hinge lies inside the copied tree, mesh is an asset outside
        // it.
        var link = new Link { node = hinge, mesh = mesh };
        root.AttachComponent(link, runLifecycle: false);
        var calls = new Wakes();
        root.AttachComponent(calls, runLifecycle: false);

        var copy = Instantiator.CopyTemplate(root);

        Assert.Equal("Door", copy.name);
        Assert.True(copy.IsTemplate);
        Assert.Null(copy.scene);
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
        var copyHinge = copy.transform.Find("Hinge")!.gameObject;
        Assert.True(copyHinge.IsTemplate);
        Assert.Same(copyHinge, copy.GetComponent<Link>()!.node);
        Assert.Same(mesh, copy.GetComponent<Link>()!.mesh);
        // Zero means that Awake ran neither on the source, whose count could have been copied, nor
        // on the copy.
        Assert.Equal(0, copy.GetComponent<Wakes>()!.awakeCount);
        // The source must still point to its own hinge; remapping touches only the copy.
        Assert.Same(hinge, link.node);
    }

    [Fact]
    public void CopyTemplate_OfASceneObject_Throws()
    {
        using var host = new EngineHost();
        var live = new GameObject("Live");

        Assert.Throws<ArgumentException>(() => Instantiator.CopyTemplate(live));
    }
}
