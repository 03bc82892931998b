namespace ZentryStrike.Game.Save;

/// <summary>Stands where cloud-held settings would be: every read answers the caller's default.</summary>
public static class CloudSettings
{
    /// <summary>Never raised: there is no cloud to refresh from.</summary>
    public static event Action? onRefresh
    {
        add { }
        remove { }
    }

    /// <summary>Called once by the bootstrap.</summary>
    public static void Setup() { }

    public static void Refresh() { }

    public static int GetInt(string key, int defaultValue) => defaultValue;

    public static float GetFloat(string key, float defaultValue) => defaultValue;

    public static string GetString(string key, string defaultValue) => defaultValue;

    public static bool GetBoolean(string key, bool defaultValue) => defaultValue;
}
