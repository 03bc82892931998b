using ZentryStrike.Game.Render;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Flow;

/// <summary>This game's persistent service object: adds the session count, the cloud-settings hook and the quality manager.</summary>
public sealed class DunmoreGlobal : Global
{
    const string STORE_URL = "https://zentrystrike.example/store/" + "com.zentry.strike";

    protected override void Awake()
    {
        base.Awake();
        QXCore.Umbrella.Analytics.Initialise();
        gameObject.AddComponent<CustomAdsEvents>();
        CloudSettings.Setup();
        GameData.StartSession();
        QualityManager.Create();
    }

    public override string GetStoreURL() => STORE_URL;

    /// <summary>Creates the service object unless it exists; both the splash and the game manager call it.</summary>
    public static void Create()
    {
        if (instance) return;
        var go = new GameObject("Global");
        go.AddComponent<DunmoreGlobal>();
    }

    /// <summary>Opens the game's page in the store.</summary>
    public static void GoToStore() => GoToStore("");
}
