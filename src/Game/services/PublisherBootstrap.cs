using QXCore;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Services;

/// <summary>
/// The publisher library's start-up object: made once by the splash scene, it hands the library the game's
/// settings and texts and starts it. It stays for the run.
/// </summary>
public sealed class PublisherBootstrap : Behaviour
{
    /// <summary>Scene: the built-in settings asset.</summary>
    public ProjectGameSettingsScriptable? gameSettingsAsset;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (Umbrella.IsStarted) return;
        Umbrella.Server.Register(new ProjectServerInterface());
        var asset = gameSettingsAsset ?? Resources.Load<ProjectGameSettingsScriptable>("Data/GameSettings");
        if (asset is null) Debug.LogError("PublisherBootstrap: no built-in settings asset (Data/GameSettings); the game runs on its fallbacks.");
        Umbrella.GameSettings.SetInterface(new ProjectGameSettingsInterface { m_projectGameSettingsScriptable = asset });
        LocalisationTable.LoadAllInto(Umbrella.Localisation);
        LocalisationTable.ChooseLanguage(Umbrella.Localisation);
        Umbrella.Start();
    }
}
