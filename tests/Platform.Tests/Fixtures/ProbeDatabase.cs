/*
 * Holds authored entries and rebuilds a lookup by id whenever OnLoaded runs.
 */
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Platform.Tests.Fixtures;

public sealed class ProbeDatabase : DataAsset
{
    public List<ProbeEntry> entries = new();
    public ProbeDatabase? other;
    public Dictionary<string, string> texts = new();
    [NonSerialized] public int loadedCalls;
    [NonSerialized] public Dictionary<string, ProbeEntry> byId = new();

    protected internal override void OnLoaded()
    {
        loadedCalls++;
        // ToDictionary throws on a repeated id, so ids must be unique.
        byId = entries.ToDictionary(e => e.id);
    }
}
