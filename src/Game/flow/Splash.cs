using QXCore;
using ZentryStrike.Game.Render;
using ZentryStrike.Game.Services;
using ZentryStrike.Platform.Rendering;
using ZentryStrike.Platform.Storage;

namespace ZentryStrike.Game.Flow;

/// <summary>
/// The splash scene's script: shows the logo, creates the persistent service object, loads the save game,
/// marks the publisher library as started and switches to the main scene, no earlier than 2 s after the
/// logo has gone. Its routine runs on the service object, so it outlives this scene.
/// </summary>
public sealed class Splash : Behaviour
{
    public const int MAIN_SCENE = 1;
    const float EARLIEST_SWITCH_SECONDS = 2f;
    const float POLL_SECONDS = 0.1f;

    /// <summary>Scene: an object of this scene that survives the switch.</summary>
    public GameObject? KC;
    /// <summary>Seconds before the logo fades in.</summary>
    public float loadDelay = 3f;
    /// <summary>Seconds the logo stays fully shown.</summary>
    public float logoDelay = 1.5f;
    /// <summary>Scene: the logo's material, faded from <see cref="hiddenColor"/> to <see cref="shownColor"/> and back.</summary>
    public Material? logoMaterial;
    public Color hiddenColor = Color.black;
    public Color shownColor = Color.white;
    public float fadeInDuration = 0.5f;
    public float fadeOutDuration = 0.5f;
    public OutlineMaterialList? gunList, miscList;
    public Material[] fallbackMaterials = Array.Empty<Material>();

    protected override void OnEnable()
    {
        foreach (var p in new[] { "android.permission.READ_EXTERNAL_STORAGE", "android.permission.WRITE_EXTERNAL_STORAGE" })
            if (!PlatformClass.HasPermission(p)) PlatformClass.RequestPermission(p);
        if (KC) DontDestroyOnLoad(KC!);
        if (gunList) QualityManager.AddOutlineMaterialList(gunList!);
        if (miscList) QualityManager.AddOutlineMaterialList(miscList!);
        QualityManager.GenerateFallbackMaterials(fallbackMaterials);
        DunmoreGlobal.Create();
        if (logoMaterial.IsAlive()) logoMaterial.color = hiddenColor;
        Global.instance!.StartCoroutine(LoadRoutine());
    }

    // Every wait is real time: the splash ignores the time scale.
    IEnumerator LoadRoutine()
    {
        yield return new WaitForSecondsRealtime(loadDelay);
        yield return Fade(hiddenColor, shownColor, fadeInDuration);
        yield return new WaitForSecondsRealtime(logoDelay);
        yield return Fade(shownColor, hiddenColor, fadeOutDuration);
        double earliestSwitch = Time.realtimeSinceStartupAsDouble + EARLIEST_SWITCH_SECONDS;

        GameManager.LoadGameData();
        GameManager.TarvoLibStarted();

        var load = SceneManager.LoadSceneAsync(MAIN_SCENE);
        load.allowSceneActivation = false;
        while (Time.realtimeSinceStartupAsDouble < earliestSwitch) yield return new WaitForSecondsRealtime(POLL_SECONDS);
        load.allowSceneActivation = true;
        yield return load;

        Time.timeScale = 1f;
        Umbrella.Ads.SetBannerAdsEnabled(true);
    }

    IEnumerator Fade(Color from, Color to, float seconds)
    {
        var m = logoMaterial;
        for (float t = 0f; t < seconds; t += Time.unscaledDeltaTime)
        {
            if (m.IsAlive()) m.color = Color.Lerp(from, to, t / seconds);
            yield return null;
        }
        if (m.IsAlive()) m.color = to;
    }
}
