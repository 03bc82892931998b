/*
 * Counts Awake and OnEnable calls and appends the argument of each other call to one list in
 * arrival order; Open has no argument, so it leaves the text "open".
 */
namespace ZentryStrike.Platform.Tests.Fixtures;

/// <summary>Counts its lifecycle and records calls from scene events.</summary>
public sealed class CallProbe : Behaviour
{
    public int awakeCount;
    public int enableCount;
    [NonSerialized] public readonly List<object?> received = new();

    protected internal override void Awake() => awakeCount++;
    protected internal override void OnEnable() => enableCount++;

    void Open() => received.Add("open");
    void Take(float amount) => received.Add(amount);
    void Say(string text) => received.Add(text);
    void Point(GameObject target) => received.Add(target);
}
