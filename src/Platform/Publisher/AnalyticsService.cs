using System.Text.Json;
using System.Text.Json.Nodes;
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Storage;

namespace QXCore;

/// <summary>A flat event's parameter.</summary>
public sealed class Param
{
    public Param(string name, object? value)
    {
        this.name = name;
        this.value = value;
    }

    public string name { get; }
    public object? value { get; }
}

/// <summary>
/// Analytics: flat events and open records, written as JSON lines to the data directory's analytics file
/// ("type": "event" | "record_open" | "record_close"). Nothing is sent anywhere. While the player has switched
/// recording off (settings-store key "analytics_off" = 1) nothing is written, though records still open and
/// close, so the game behaves the same either way.
/// </summary>
public sealed class AnalyticsService
{
    /// <summary>The settings-store key of the player's switch: 1 when nothing is to be recorded.</summary>
    public const string RECORDING_OFF_KEY = "analytics_off";

    readonly List<SchemaBase> open = new();

    /// <summary>Whether events and records are written to the file; the player's stored choice (on unless switched off).</summary>
    public bool recording
    {
        get => PlayerPrefs.GetInt(RECORDING_OFF_KEY, 0) != 1;
        set
        {
            if (value) PlayerPrefs.DeleteKey(RECORDING_OFF_KEY);
            else PlayerPrefs.SetInt(RECORDING_OFF_KEY, 1);
            PlayerPrefs.Save();
        }
    }

    /// <summary>At start-up: says in the log where the lines go, or that the player switched recording off.</summary>
    public void Initialise()
    {
        if (recording) Debug.Log($"Analytics: recording to {FilePath}");
        else Debug.Log($"Analytics: recording is off (settings key \"{RECORDING_OFF_KEY}\")");
    }

    /// <summary>The file every line goes to.</summary>
    public static string FilePath => Path.Combine(AppPaths.DataDirectory, Umbrella.Config.analyticsFile);

    /// <summary>Every line written this run, newest last (tests read it).</summary>
    public IReadOnlyList<string> Written => written;
    readonly List<string> written = new();

    public void SendEvent(string name, params Param[] parameters)
    {
        var ps = new JsonObject();
        foreach (var p in parameters) ps[p.name] = JsonValue.Create(p.value?.ToString());
        Write(new JsonObject { ["type"] = "event", ["name"] = name, ["params"] = ps });
    }

    /// <summary>Opens a record; it stays open until <see cref="CloseEvent"/>.</summary>
    public void AddEvent(SchemaBase record)
    {
        open.Add(record);
        Write(new JsonObject { ["type"] = "record_open", ["schema"] = record.SchemaName, ["record"] = record.ToJson() });
    }

    /// <summary>The open record of this kind, or null.</summary>
    public T? GetOrJoinEvent<T>() where T : SchemaBase
    {
        for (int i = open.Count - 1; i >= 0; i--)
            if (open[i] is T t) return t;
        return null;
    }

    public void CloseEvent(SchemaBase record)
    {
        if (!open.Remove(record)) return;
        Write(new JsonObject { ["type"] = "record_close", ["schema"] = record.SchemaName, ["record"] = record.ToJson() });
    }

    public int OpenCount => open.Count;

    void Write(JsonObject line)
    {
        if (!recording) return;
        line["time"] = DateTime.UtcNow.ToString("O");
        string text = line.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
        written.Add(text);
        try
        {
            File.AppendAllText(FilePath, text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Analytics: could not write {FilePath} ({e.Message})");
        }
    }
}

/// <summary>Base of the analytics record kinds.</summary>
public abstract class SchemaBase
{
    public abstract string SchemaName { get; }
    internal abstract JsonObject ToJson();
}

public enum CompletedStatus { SUCCESS = 0, FAILED = 1, RETRY = 2, SKIPPED = 3 }

/// <summary>One level attempt.</summary>
public sealed class GameOverStatsSchema : SchemaBase
{
    public GameOverStatsSchema(string levelID, int levelNumber, string stageID, int stageNumber)
    {
        this.levelID = levelID;
        this.levelNumber = levelNumber;
        this.stageID = stageID;
        this.stageNumber = stageNumber;
    }

    public string levelID { get; }
    public int levelNumber { get; }
    public string stageID { get; }
    public int stageNumber { get; }
    public CompletedStatus? outcome { get; private set; }
    public int? duration { get; private set; }
    public string? playerObjectId { get; private set; }
    public int? score { get; private set; }
    public string? rewardType { get; private set; }
    public bool? rewardUsed { get; private set; }

    public void SetOutcome(CompletedStatus value) => outcome = value;
    public void SetDuration(int seconds) => duration = seconds;
    public void SetPlayerObjectId(string id) => playerObjectId = id;
    public void SetScore(int value) => score = value;
    public void SetRewardType(string type) => rewardType = type;
    public void SetRewardUsed(bool used) => rewardUsed = used;

    public override string SchemaName => "game_over_stats";

    internal override JsonObject ToJson() => new()
    {
        ["levelID"] = levelID, ["levelNumber"] = levelNumber, ["stageID"] = stageID, ["stageNumber"] = stageNumber,
        ["outcome"] = outcome?.ToString(), ["duration"] = duration, ["playerObjectId"] = playerObjectId,
        ["score"] = score, ["rewardType"] = rewardType, ["rewardUsed"] = rewardUsed,
    };
}

/// <summary>An item gained or declined.</summary>
public sealed class GameItemSchema : SchemaBase
{
    public GameItemSchema(string itemID, int quantity, string context)
    {
        this.itemID = itemID;
        this.quantity = quantity;
        this.context = context;
    }

    public string itemID { get; }
    public int quantity { get; }
    public string context { get; }
    public override string SchemaName => "game_item";
    internal override JsonObject ToJson() => new() { ["itemID"] = itemID, ["quantity"] = quantity, ["context"] = context };
}

/// <summary>A press, a toggle, a screen left or opened.</summary>
public sealed class PlayerInteractionSchema : SchemaBase
{
    public enum InteractionAction { TOGGLED = 0, COLLECT = 1, DOUBLE = 2, TRIPLE = 3, ACCEPT = 4, DECLINE = 5, CORRECT = 6, WRONG = 7, CLICK = 8, EXIT = 9, NONE = 10 }

    public PlayerInteractionSchema(string systemInteractWith, InteractionAction interactionAction, int value)
    {
        this.systemInteractWith = systemInteractWith;
        this.interactionAction = interactionAction;
        this.value = value;
    }

    public string systemInteractWith { get; }
    public InteractionAction interactionAction { get; }
    public int value { get; }
    public override string SchemaName => "player_interaction";
    internal override JsonObject ToJson() => new()
    {
        ["systemInteractWith"] = systemInteractWith, ["interactionAction"] = interactionAction.ToString(), ["value"] = value,
    };
}
