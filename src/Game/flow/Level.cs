using ZentryStrike.Game.Characters;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// The root of a level or intermission template: its tree of <see cref="ActionSegment"/>s, its start and end
/// nodes and its theme. The level loader instantiates it and asks it for one run through the tree.
/// </summary>
public sealed class Level : Behaviour
{
    /// <summary>In an intermission: the segment that leads into the next level.</summary>
    public ActionSegment? lastIntermissionSegment;
    public bool hasIntermission;
    [NonSerialized] public Transform? startNode;
    /// <summary>Intermission template names that replace the database's choice.</summary>
    public List<string> intermissionOverrides = new();
    public LevelThemeSettings? levelThemeSettings;
    public bool forceCostumeType;
    public CostumeType costumeType;
    [NonSerialized] public ActionSegment? startingSegment;
    /// <summary>All segments of the tree at creation; the chosen run after <see cref="GenerateActionSegments"/>.</summary>
    [NonSerialized] public List<ActionSegment> actionSegments = new();
    [NonSerialized] public Transform? endNode;

    [NonSerialized] bool initialised;

    protected override void Awake() => Initialise();

    internal void Initialise()
    {
        if (initialised) return;
        initialised = true;
        startNode = transform.Find("StartNode");
        endNode = transform.Find("EndNode");
        actionSegments = new List<ActionSegment>(GetComponentsInChildren<ActionSegment>(true));
        foreach (var s in actionSegments) s.Initialise();
        startingSegment = actionSegments.Count > 0 ? actionSegments[0] : null;
        if (startingSegment is null) Debug.LogWarning($"WARNING: level {name} has no action segments; there is nothing to walk or fight.");
    }

    /// <summary>
    /// Replaces <see cref="actionSegments"/> with one random path from the starting segment to a leaf of the
    /// tree, switching on and off what each chosen segment asks for.
    /// </summary>
    public void GenerateActionSegments()
    {
        Initialise();
        actionSegments = new List<ActionSegment>();
        var branches = new List<ActionSegment>();
        for (var s = startingSegment; s is not null;)
        {
            actionSegments.Add(s);
            foreach (var go in s.objectsToActivate) if (go) go.SetActive(true);
            foreach (var go in s.objectsToDeactivate) if (go) go.SetActive(false);
            // Only children that are segments are branches; a segment's spline and props are children too.
            branches.Clear();
            foreach (var child in s.transform)
                if (child.GetComponent<ActionSegment>() is { } next) branches.Add(next);
            s.nextActionSegment = branches.Count > 0 ? branches[Random.Range(0, branches.Count)] : null;
            s = s.nextActionSegment;
        }
    }
}
