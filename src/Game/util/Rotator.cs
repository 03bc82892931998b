namespace ZentryStrike.Game.Util;

/// <summary>Spins its object about its own axes at set speeds (degrees per second), optionally from a random start angle.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Turn by real time (keeps spinning in a pause); otherwise by the smoothed game-time delta.</summary>
    public bool useUnscaledTime;
    public float xRotationSpeed, yRotationSpeed, zRotationSpeed;
    public bool randomStartX, randomStartY, randomStartZ;

    protected override void Start()
    {
        if (randomStartX) transform.Rotate(Vector3.UnitX, Random.Range(0, 360));
        if (randomStartY) transform.Rotate(Vector3.UnitY, Random.Range(0, 360));
        if (randomStartZ) transform.Rotate(Vector3.UnitZ, Random.Range(0, 360));
    }

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.smoothDeltaTime;
        transform.Rotate(new Vector3(xRotationSpeed, yRotationSpeed, zRotationSpeed) * dt);
    }
}
