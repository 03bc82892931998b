using System.Text.Json;
using System.Text.Json.Nodes;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Storage;

namespace QXCore;

/// <summary>
/// The current settings record: the built-in one from the game's settings interface until the "fetch"
/// (a document in the data directory, applied a moment after start-up over a copy of the built-in record)
/// replaces it and raises <see cref="GameSettingsEvents.GameSettingsUpdated"/>.
/// </summary>
public sealed class GameSettingsService
{
    GameSettingsInterface? source;
    GameSettings? fetched;
    float fetchIn = -1f;

    public void SetInterface(GameSettingsInterface settingsInterface) => source = settingsInterface;

    /// <summary>The fetched record when there is one, else the built-in one, else null.</summary>
    public GameSettings? GetGameSettings() => fetched ?? source?.GetGameSettings();

    internal void ScheduleFetch(float delaySeconds) => fetchIn = MathF.Max(0f, delaySeconds);

    internal void Tick(float dt)
    {
        if (fetchIn < 0f) return;
        fetchIn -= dt;
        if (fetchIn > 0f) return;
        fetchIn = -1f;
        FetchNow();
    }

    /// <summary>Reads the override document now; a missing file changes nothing, a bad one is logged and ignored.</summary>
    public void FetchNow()
    {
        var path = Path.Combine(AppPaths.DataDirectory, Umbrella.Config.settingsOverrideFile);
        if (!File.Exists(path)) return;
        var builtIn = source?.GetGameSettings();
        if (builtIn is null)
        {
            Debug.LogWarning($"WARNING: {path} found but the game has no built-in settings to apply it to.");
            return;
        }
        JsonObject? doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Debug.LogWarning($"WARNING: settings override {path} is unreadable ({e.Message}); keeping the current settings.");
            return;
        }
        if (doc?["game"] is not JsonObject game)
        {
            Debug.LogWarning($"WARNING: settings override {path} has no \"game\" object; keeping the current settings.");
            return;
        }
        var record = builtIn.Clone<GameSettings>();
        record.Apply(game, "game", path);
        fetched = record;
        Debug.Log("Remote settings applied");
        GameSettingsEvents.Raise();
    }
}
