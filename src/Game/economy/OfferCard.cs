using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tween;
using ZentryStrike.Game.UI;
using ZentryStrike.Platform.UI;

namespace ZentryStrike.Game.Economy;

/// <summary>
/// What the weapon offers of the end of a level share: a card whose parent carries the slide tween that plays it
/// away, the offered weapon in the preview rig with its name, and a weapon lent for the next level. Main thread only.
/// </summary>
public static class OfferCard
{
    /// <summary>The slide tween on <paramref name="card"/>'s parent, if any.</summary>
    public static BaseTween? Slide(GameObject? card) =>
        card && card!.transform.parent is { } parent ? parent.GetComponent<TweenPosition>() : null;

    /// <summary>Shows <paramref name="card"/> and its parent, the slide back at its start.</summary>
    public static void Show(GameObject? card)
    {
        if (!card) return;
        card!.SetActive(true);
        if (card.transform.parent is { } parent) parent.gameObject.SetActive(true);
        Slide(card)?.Reset(true);
    }

    /// <summary>Weapon <paramref name="weapon"/> in the preview rig, swaying, and its name on <paramref name="nameText"/>.</summary>
    public static void PreviewWeapon(int weapon, Text? nameText)
    {
        if (GunPreviewSystem.instance.IsAlive())
        {
            GunPreviewSystem.instance.Display(true, true);
            GunPreviewSystem.instance.DisplayWeapon(weapon);
        }
        if (nameText) nameText!.text = WeaponDatabase.instance?.TryGetData(weapon) is { } data ? Translation.Get(data.translationKey) : "";
    }

    /// <summary>Puts <paramref name="weapon"/> in hand for the next level; the game screen gives the player's own back when it is won.</summary>
    public static void LendWeapon(GameScreen screen, int weapon)
    {
        screen.usingTrialGun = true;
        screen.previousWeaponIndex = GameData.GetCurrentWeapon();
        screen.premiumWeaponIndex = weapon;
        GameData.SetCurrentWeapon(weapon);
        if (Gun.instance is { } gun && gun) gun.UpdateGun();
    }
}
