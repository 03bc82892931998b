using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.UI;

/// <summary>
/// Moves and adjusts a camera for the current aspect class, from a table set in the scene: at start and on
/// every <see cref="AspectRatio.OnAspectChanged"/> while enabled, every row of the current class applies, in
/// order (so a later row wins where two set the same thing).
/// </summary>
public sealed class AspectRatioSettings : Behaviour
{
    public AspectRatioCamSettings[] settings = Array.Empty<AspectRatioCamSettings>();
    /// <summary>Scene: the node moved; left out, this one.</summary>
    public Transform? transformToOffset;
    /// <summary>Scene: the camera adjusted; left out, the camera on this object.</summary>
    public Camera? cam;

    protected override void Awake()
    {
        transformToOffset ??= transform;
        cam ??= GetComponent<Camera>();
    }

    protected override void OnEnable() => AspectRatio.OnAspectChanged += UpdateSettings;
    protected override void OnDisable() => AspectRatio.OnAspectChanged -= UpdateSettings;

    protected override void Start() => UpdateSettings();

    public void UpdateSettings()
    {
        var current = AspectRatio.currentAspect;
        foreach (var row in settings)
        {
            if (row is null || row.aspect != current) continue;
            if (transformToOffset)
            {
                if (row.useZOffsetOnly)
                {
                    var p = transformToOffset!.localPosition;
                    transformToOffset.localPosition = new Vector3(p.X, p.Y, row.localPosition.Z);
                }
                else transformToOffset!.localPosition = row.localPosition;
            }
            if (!cam) continue;
            if (row.applyFOV) cam!.fieldOfView = row.fov;
            cam!.orthographicSize = row.size;
        }
    }
}
