using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Util;
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Content;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// The player's arm holding a weapon on the title and weapon select screens, drawn in the UI layer. A weapon
/// change keeps the arm's idle motion where it was. One per scene (<see cref="instance"/>).
/// </summary>
public sealed class WeaponSelectPreviewSystem : Behaviour
{
    public static WeaponSelectPreviewSystem? instance;

    const string WEAPON_FOLDER = "Weapons/";

    public Transform? previewPosition;

    [NonSerialized] public GameObject? currentWeaponPreview;
    [NonSerialized] public GameObject? currentPosedHand;
    [NonSerialized] public Transform? weaponRoot;
    [NonSerialized] public Animator? handAnimator;
    [NonSerialized] public int armTitleHash = Animator.StringToHash("ArmTitle");

    protected override void Awake()
    {
        instance = this;
        if (!previewPosition) previewPosition = transform;
        if (GameData.IsLoaded()) DisplayWeapon(GameData.GetCurrentWeapon());
    }

    /// <summary>Shows weapon <paramref name="weaponIndex"/> in the arm; a bad entry logs an error and leaves the last one.</summary>
    public void DisplayWeapon(int weaponIndex)
    {
        var entry = WeaponDatabase.instance?.TryGetData(weaponIndex);
        if (entry is null) return;
        var armTemplate = Resources.Load<GameObject>(WEAPON_FOLDER + entry.posedHandPrefab);
        var modelTemplate = Resources.Load<GameObject>(WEAPON_FOLDER + entry.prefabName);
        if (!armTemplate || !modelTemplate)
        {
            Debug.LogError($"WeaponSelectPreviewSystem: weapon {weaponIndex} (\"{entry.basePrefabName}\") has no " +
                           (!armTemplate ? $"arm at \"{WEAPON_FOLDER}{entry.posedHandPrefab}\"" : $"model at \"{WEAPON_FOLDER}{entry.prefabName}\"") + ".");
            return;
        }

        float phase = 0f;
        if (currentPosedHand)
        {
            if (handAnimator.IsAlive()) phase = handAnimator.GetCurrentAnimatorStateInfo(0).normalizedTime;
            Destroy(currentPosedHand!);
        }
        currentPosedHand = Instantiate(armTemplate!, previewPosition);
        currentPosedHand.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        currentPosedHand.transform.localScale = Vector3.One;
        handAnimator = currentPosedHand.transform.Find("Forearm")?.GetComponent<Animator>();
        if (handAnimator.IsAlive()) handAnimator.Play(armTitleHash, 0, phase);
        weaponRoot = currentPosedHand.transform.Find("Forearm/Wrist/GunRoot");

        if (currentWeaponPreview) Destroy(currentWeaponPreview!);
        currentWeaponPreview = Instantiate(modelTemplate!, weaponRoot ?? currentPosedHand.transform);
        currentPosedHand.transform.SetLayerDeep(GameLayers.UI);
    }
}
