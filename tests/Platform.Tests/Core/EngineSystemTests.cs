/*
 * Checks when the host calls its systems and in what order, using Journal systems that write each
 * call to a list. The systems of one test share that list, so it shows the call order across all
 * of them. xUnit creates a new instance of the class for each test, so each gets its own fixture
 * and host.
 */
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

public sealed class EngineSystemTests : IDisposable
{
    readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    sealed class Journal : EngineSystem
    {
        public readonly List<string> calls;
        readonly string id;
        readonly int order;
        public Action? onAfterLateUpdate;
        public Journal(string id, int order, List<string> calls) { this.id = id; this.order = order; this.calls = calls; }
        public override int Order => order;
        public override void AfterLateUpdate(float deltaTime) { calls.Add(id + ":AfterLateUpdate"); onAfterLateUpdate?.Invoke(); }
        public override void Draw() => calls.Add(id + ":Draw");
    }

    [Fact]
    public void SystemAddedDuringAPhase_JoinsFromTheNextPhase()
    {
        var calls = new List<string>();
        var first = f.host.AddSystem(new Journal("a", 0, calls));
        first.onAfterLateUpdate = () =>
        {
            // Clears itself before adding, so only one "b" joins however often the phase runs.
            first.onAfterLateUpdate = null;
            f.host.AddSystem(new Journal("b", 0, calls));
        };

        f.host.Step(1);

        // "b" misses the AfterLateUpdate it was added in, yet draws in the same step.
        Assert.Equal(new[] { "a:AfterLateUpdate", "a:Draw", "b:Draw" }, calls);
    }

    [Fact]
    public void SystemsOfEqualOrder_KeepTheOrderTheyWereAddedIn()
    {
        var calls = new List<string>();
        f.host.AddSystem(new Journal("late", 5, calls));
        f.host.AddSystem(new Journal("x", 0, calls));
        f.host.AddSystem(new Journal("y", 0, calls));
        f.host.AddSystem(new Journal("z", 0, calls));

        f.host.Step(1);

        // "late" was added first but has order 5, so it draws after the three systems of order 0.
        Assert.Equal(new[] { "x:Draw", "y:Draw", "z:Draw", "late:Draw" }, calls.Where(c => c.EndsWith(":Draw")));
    }
}
