/*
 * Checks the built-in game settings asset and the mappings that turn settings records into JSON
 * documents and back. One test loads the asset and copies it through its document form; the other
 * walks the concrete settings types by reflection, so a field added without a mapping fails there.
 */
using QXCore;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Tests.Services;

public sealed class GameSettingsAssetTests : IDisposable
{
    readonly CaptureLogSink log = new();

    public GameSettingsAssetTests()
    {
        // The sink is set and the cache emptied before the load, so the asset is read anew and its
        // errors land in this log.
        Debug.SetSinks(log);
        Resources.UnloadAll();
    }

    public void Dispose() => Debug.SetSinks(new ConsoleLogSink());

    [Fact]
    public void BuiltInAsset_LoadsEveryRecord_AndRoundTripsThroughTheDocumentForm()
    {
        var asset = Resources.Load<ProjectGameSettingsScriptable>("Data/GameSettings");
        Assert.NotNull(asset);
        Assert.Empty(log.Messages(LogLevel.Error));
        var s = asset!.gameSettings;
        Assert.Equal(3, s.gameplaySettings.enemySettings.enemyAccuracyLevelMultiplier.Length);
        Assert.Equal(10, s.gameplaySettings.enemySettings.enemyAccuracyLevelMultiplier[2].fromLevel);
        Assert.Equal(7200000, s.gameplaySettings.upgradeSettings.offlineEarnings.maxTimeAway);
        Assert.Equal(new[] { 25, 25, 20, 20 }, s.rewardAdSettings.progressRewardSettings.progressOverride);

        // Every mapped key is read back by the same mapping: a copy through the document equals the source.
        var copy = s.Clone<ProjectGameSettings>();
        // Comparing the text covers key order as well as values.
        Assert.Equal(s.ToJson().ToJsonString(), copy.ToJson().ToJsonString());
        Assert.NotSame(s.gameplaySettings, copy.gameplaySettings);
    }

    [Fact]
    public void Mappings_CoverEveryPublicField()
    {
        // A field without a mapping would silently ignore the remote document's value.
        var types = typeof(ProjectGameSettings).Assembly.GetTypes().Where(t => typeof(ServerObjectBase).IsAssignableFrom(t) && !t.IsAbstract);
        foreach (var t in types)
        {
            var record = (ServerObjectBase)Activator.CreateInstance(t)!;
            // The record is fresh, so ToJson has to write keys for default values too. GetFields
            // also returns public static fields and constants, which would need a mapping as well.
            var keys = record.ToJson().Select(p => p.Key).ToHashSet();
            foreach (var f in t.GetFields())
                Assert.True(keys.Contains(f.Name), $"{t.Name}.{f.Name} has no mapping");
        }
    }
}
