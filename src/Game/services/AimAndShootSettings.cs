/*
 * Registers gameplay tuning fields with the base class, pairing each with a string key equal to
 * its name.
 */
using QXCore;

namespace ZentryStrike.Game.Services;

/// <summary>Settings record "aimAndShootSettings"; the built-in values live in the settings asset.</summary>
[Serializable]
public sealed class AimAndShootSettings : ServerObjectBase
{
    /// <summary>
    /// A new instance starts from these initializers until something assigns other values.
    /// </summary>
    public float aimSensitivity = 1f;
    public bool bloodDefaultOnOff = true;
    public float playerMoveSpeed = 1f;
    public bool reloadOnOff = true;
    public int ricochetCount = 2;
    public bool ricochetOnOff = true;
    public int swayCountTime = 3000;
    public float swaySeverity = 1f;
    public float zoomInTime = 1f;
    public float zoomOutTime = 1f;

    /// <summary>
    /// Keys are literals, so renaming a field leaves its key unchanged; a new field needs its own
    /// line here.
    /// </summary>
    protected override void AddMappings()
    {
        // The lambda captures this instance, not the number: run after aimSensitivity goes from 1
        // to 2, it gives 2.
        AddMapping("aimSensitivity", () => aimSensitivity, false);
        AddMapping("bloodDefaultOnOff", () => bloodDefaultOnOff, false);
        AddMapping("playerMoveSpeed", () => playerMoveSpeed, false);
        AddMapping("reloadOnOff", () => reloadOnOff, false);
        AddMapping("ricochetCount", () => ricochetCount, false);
        AddMapping("ricochetOnOff", () => ricochetOnOff, false);
        AddMapping("swayCountTime", () => swayCountTime, false);
        AddMapping("swaySeverity", () => swaySeverity, false);
        AddMapping("zoomInTime", () => zoomInTime, false);
        AddMapping("zoomOutTime", () => zoomOutTime, false);
    }
}
