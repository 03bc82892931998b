namespace ZentryStrike.Game.Flow;

/// <summary>In the splash scene: makes the publisher library's start-up object and overlay canvas, which starts the library.</summary>
public sealed class CreateBootstrap : Behaviour
{
    public GameObject? m_tarvoBootstrap;
    public GameObject? m_tarvoCanvas;

    protected override void Awake()
    {
        if (m_tarvoBootstrap) Instantiate(m_tarvoBootstrap!);
        else Debug.LogError("CreateBootstrap: m_tarvoBootstrap is not set; the publisher library does not start.");
        if (m_tarvoCanvas) Instantiate(m_tarvoCanvas!);
    }
}
