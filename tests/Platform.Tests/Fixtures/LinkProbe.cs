/*
 * Holds references for content to resolve, to nodes, components by exact or base type, and assets;
 * single references start null, while nodes and onHit start as usable empty objects.
 */
using ZentryStrike.Platform.Content;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>References of every kind: nodes, components, assets, events.</summary>
public sealed class LinkProbe : Behaviour
{
    public GameObject? node;
    public Transform? bone;
    public FieldProbe? probe;
    public Component? any;
    public GameObject? template;
    public Mesh? mesh;
    public Material? material;
    public TextAsset? text;
    public ProbeDatabase? data;
    public List<GameObject> nodes = new();
    public SceneEvent onHit = new();
}
