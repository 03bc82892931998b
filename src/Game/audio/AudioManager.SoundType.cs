/*
 * Numbers the sound effects; the manager's lookup uses each value minus the lowest configured one
 * as an array slot, so widely spaced values lengthen that array.
 */
namespace ZentryStrike.Game.Audio;

public sealed partial class AudioManager
{
    /// <summary>Every sound effect the game plays by name. Interface sounds count from 0, game sounds from 64.</summary>
    public enum SoundType : byte
    {
        None = 0,
        UI_Button_Forward = 1,
        UI_Button_Back = 2,
        UI_Error = 3,
        UI_Click = 4,
        UI_Select = 5,
        UI_WooshIn = 6,
        UI_WooshOut = 7,
        UI_ToggleOn = 8,
        UI_ToggleOff = 9,
        /// <summary>
        /// With 1 and 87 as the lowest and highest configured types, the lookup has 87 slots, this
        /// type takes slot 63, and the unused values 10 to 63 stay null.
        /// </summary>
        RagdollImpact = 64,
        CoinCollected = 65,
        CoinTick = 66,
        HurtMale = 67,
        HurtFemale = 68,
        ScreamMale = 69,
        ScreamFemale = 70,
        Shoot = 71,
        Impact = 72,
        Bounce = 73,
        Pop = 74,
        LostBall = 75,
        Failed = 76,
        Ricochet = 77,
        GlassShatter = 78,
        AIShoot = 79,
        BigSplash = 80,
        SmallSplash = 81,
        Reload = 82,
        HostageRescued = 83,
        AccoladeDisplay = 84,
        RewardUnlocked = 85,
        RewardClaimed = 86,
        PlayerHit = 87,
    }
}
