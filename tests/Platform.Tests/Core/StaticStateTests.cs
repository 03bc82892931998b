/*
 * Checks when static state is cleared: on destroying an instance, on disposing the current host,
 * and not on disposing a host that has been replaced. The behaviours put themselves into a static
 * instance field in Awake and hold no code to clear it, so a null found later is the engine's
 * work. Other statics are reset by callbacks given to EngineHost.RegisterStaticReset. Static
 * counts outlive a test, so the tests compare them with a value read beforehand.
 */
using ZentryStrike.Platform.Storage;
using ZentryStrike.Platform.Tests.Fixtures;

namespace ZentryStrike.Platform.Tests.Core;

/// <summary>The one reset point for static state: singletons go with their objects, registered statics with the host.</summary>
public sealed class StaticStateTests
{
    class Service : Behaviour
    {
        public static Service? instance;
        /// <summary>
        /// The first one to wake keeps the field; a second Service leaves it alone.
        /// </summary>
        protected internal override void Awake() => instance ??= this;
    }

    sealed class GameService : Service { }

    sealed class Counter : Behaviour
    {
        internal static Counter? instance;
        public static int resets;
        public static int value;
        /// <summary>
        /// A static constructor runs once per process, so the reset is registered once however many
        /// Counters are created.
        /// </summary>
        static Counter() => EngineHost.RegisterStaticReset(Reset);
        static void Reset() { value = 0; resets++; }
        protected internal override void Awake() => instance = this;
    }

    [Fact]
    public void DestroyingTheInstance_ClearsIt_ADerivedTypeClearsItsBaseField_AnotherObjectLeavesIt()
    {
        using var f = new EngineFixture();
        var first = new GameObject("First").AddComponent<GameService>();
        var second = new GameObject("Second").AddComponent<Service>();
        Assert.Same(first, Service.instance);

        EngineObject.Destroy(second.gameObject);
        Assert.Same(first, Service.instance);
        EngineObject.Destroy(first);
        // No frame is stepped after Destroy, so the field is cleared within the call. first is a
        // GameService, while the field is declared on its base type.
        Assert.Null(Service.instance);
    }

    [Fact]
    public void DisposingTheHost_ClearsLiveInstances_AndRunsRegisteredResetsOnce()
    {
        var f = new EngineFixture();
        var kept = new GameObject("Kept").AddComponent<Counter>();
        var service = new GameObject("Service").AddComponent<Service>();
        Counter.value = 7;
        int before = Counter.resets;
        f.Dispose();

        Assert.Null(Counter.instance);
        Assert.Null(Service.instance);
        Assert.False(kept.IsDestroyed);   // the objects are not destroyed, only no longer the instance
        Assert.Equal(0, Counter.value);
        Assert.Equal(before + 1, Counter.resets);
        Assert.NotNull(service);
    }

    [Fact]
    public void DisposingAHostThatIsNotCurrent_LeavesTheStaticsOfTheCurrentOne()
    {
        using var f = new EngineFixture();
        var old = EngineHost.Current;
        _ = new GameObject("Counter").AddComponent<Counter>();
        Counter.value = 3;
        // The new host takes over as the current one, so disposing old below must not touch the
        // statics.
        using var replacement = new EngineHost();
        int before = Counter.resets;
        old.Dispose();
        Assert.Equal(3, Counter.value);
        Assert.Equal(before, Counter.resets);
    }

    [Fact]
    public void AFailingReset_IsLogged_AndTheOthersStillRun()
    {
        var f = new EngineFixture();
        bool ran = false;
        EngineHost.RegisterStaticReset(ThrowOnce);
        // Registered after the throwing reset, so ran shows that the failure did not end the
        // round.
        EngineHost.RegisterStaticReset(() => ran = true);
        // A marker value: the check at the end only needs it to be gone once the host is disposed.
        SystemInfo.systemMemorySize = 512;
        throwNext = true;
        var log = f.log;
        f.host.Dispose();
        Assert.True(ran);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("ThrowOnce") && m.Contains("failed"));
        Assert.NotEqual(512, SystemInfo.systemMemorySize);
        f.Dispose();
    }

    static bool throwNext;

    static void ThrowOnce()
    {
        if (!throwNext) return;
        // Cleared before the throw, so a later run of this reset returns quietly.
        throwNext = false;
        throw new InvalidOperationException("broken reset");
    }
}
