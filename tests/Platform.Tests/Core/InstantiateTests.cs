/*
 * Tests what Instantiate copies, shares and remaps, on template trees built in code and not loaded
 * from files. BuildTemplate makes a two-node tree whose Holder refers to nodes inside it, to a
 * mesh and to a scene object outside it, and the tests compare the clone's references with the
 * template's. The remaining tests cover placement under a parent, cloning by component, and which
 * lifecycle callbacks run.
 */
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    [Serializable]
    public sealed class Settings
    {
        public int count;
        public GameObject? marker;
    }

    /// <summary>
    /// The fields cover the ways a value can be copied. The private secret takes part through
    /// SerializeField, while notCopied is public but opted out, so a clone gets 0 there and not the
    /// template's 9.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public Transform? child;
        public Holder? sibling;
        public Mesh? mesh;
        public GameObject? outside;
        public List<Transform> list = new();
        public Transform[] array = Array.Empty<Transform>();
        public Settings settings = new();
        public int number;
        [SerializeField] string secret = "";
        public List<int> runtimeOnly = new();
        [NonSerialized] public int notCopied;
        public string Secret { get => secret; set => secret = value; }
    }

    /// <summary>
    /// child, sibling, list, array and settings.marker point into the tree, whereas mesh and
    /// outside lead out of it. The child's own Holder keeps its defaults and serves only as the
    /// target of sibling.
    /// </summary>
    static (GameObject root, Holder holder, Transform child) BuildTemplate(Mesh mesh, GameObject outside)
    {
        var root = GameObject.CreateTemplate("enemy");
        var childGo = GameObject.CreateTemplate("Head");
        childGo.transform.SetParent(root.transform);
        childGo.transform.localPosition = new Vector3(0, 1.7f, 0);
        var h = root.AddComponent<Holder>();
        var h2 = childGo.AddComponent<Holder>();
        h.child = childGo.transform;
        h.sibling = h2;
        h.mesh = mesh;
        h.outside = outside;
        h.list.Add(childGo.transform);
        h.array = new[] { root.transform, childGo.transform };
        h.settings.count = 3;
        h.settings.marker = childGo;
        h.number = 42;
        h.Secret = "s";
        h.notCopied = 9;
        return (root, h, childGo.transform);
    }

    [Fact]
    public void Instantiate_RemapsReferencesInsideTree_SharesAssetsAndOutsideObjects()
    {
        var mesh = new Mesh { name = "shared" };
        var outside = new GameObject("scene thing");
        var (template, th, tchild) = BuildTemplate(mesh, outside);

        var copy = EngineObject.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var head = copy.transform.Find("Head")!;

        Assert.NotSame(th, h);
        Assert.Same(head, h.child);
        Assert.Same(head.GetComponent<Holder>(), h.sibling);
        Assert.Same(mesh, h.mesh);
        Assert.Same(outside, h.outside);
        // Lists, arrays and nested settings become new objects with their node references
        // remapped. If a clone shared them, changing its list would also change the template's.
        Assert.Equal(new[] { head }, h.list);
        Assert.NotSame(th.list, h.list);
        Assert.Equal(new[] { copy.transform, head }, h.array);
        Assert.NotSame(th.settings, h.settings);
        Assert.Equal(3, h.settings.count);
        Assert.Same(head.gameObject, h.settings.marker);
        Assert.Equal(42, h.number);
        Assert.Equal("s", h.Secret);
        Assert.Equal(0, h.notCopied);
        Assert.Equal(new Vector3(0, 1.7f, 0), head.localPosition);
        Assert.Equal("enemy(Clone)", copy.name);
        Assert.True(copy.activeInHierarchy);
        Assert.True(template.IsTemplate);
        Assert.False(template.activeInHierarchy);
        // The template must still point to its own child after the copy.
        Assert.Same(tchild, th.child);
    }

    [Fact]
    public void Instantiate_UnderParent_KeepsLocalPose_WithPositionSetsWorld()
    {
        var (template, _, _) = BuildTemplate(new Mesh(), new GameObject("o"));
        template.transform.localPosition = new Vector3(1, 0, 0);
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);

        var a = EngineObject.Instantiate(template, parent.transform);
        // The template's local x of 1 is kept under the parent at x = 10, which gives 11 in the
        // world.
        Assert.Equal(new Vector3(11, 0, 0), a.transform.position);

        // With a position given, it is taken as world space: the parent's 10 isn't added, and the
        // template's own 1 is ignored.
        var b = EngineObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity, parent.transform);
        Assert.Equal(new Vector3(0, 5, 0), b.transform.position);
        Assert.Same(parent.transform, b.transform.parent);
    }

    [Fact]
    public void Instantiate_OfComponent_ReturnsMatchingComponentOfCopy()
    {
        var (template, _, tchild) = BuildTemplate(new Mesh(), new GameObject("o"));
        // Cloning a component copies the GameObject that carries it. Here that is the child, so
        // the clone is named after Head and not after the enemy root.
        var copyHolder = EngineObject.Instantiate(tchild.GetComponent<Holder>()!);
        Assert.Equal("Head(Clone)", copyHolder.name);
        Assert.NotSame(tchild.gameObject, copyHolder.gameObject);
    }

    [Fact]
    public void Instantiate_RunsAwakeOnCopiesOnly_InactiveNodesStayInactive()
    {
        // The journal is static and may hold entries from other tests, so it is emptied before
        // anything is recorded.
        Recorder.journal.Clear();
        var root = GameObject.CreateTemplate("t");
        root.AddComponent<Recorder>().tag = "root";
        var off = GameObject.CreateTemplate("off");
        off.transform.SetParent(root.transform);
        off.AddComponent<Recorder>().tag = "off";
        off.SetActive(false);
        Assert.Empty(Recorder.journal);

        var copy = EngineObject.Instantiate(root);
        // Adding Recorders to templates logged nothing, so these entries come from the clone. The
        // "off" node stays inactive and gets neither Awake nor OnEnable.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable" }, Recorder.journal);
        Assert.False(copy.transform.Find("off")!.gameObject.activeSelf);
    }
}
