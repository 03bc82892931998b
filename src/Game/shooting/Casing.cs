using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Physics;

namespace ZentryStrike.Game.Shooting;

/// <summary>
/// A spent shell casing from the ejector's pool. Each activation after the first (the first is the pool
/// being filled) starts a life of <see cref="lifetime"/> seconds of game time, after which it switches
/// itself off; the first contact of a life plays its landing sound once.
/// </summary>
public sealed class Casing : Behaviour
{
    public float lifetime = 5f;

    [NonSerialized] public Transform? xForm;
    [NonSerialized] public Rigidbody? rbody;
    [NonSerialized] public AudioSource? source;
    [NonSerialized] public bool init;
    [NonSerialized] public bool contactGround;

    protected override void Awake()
    {
        xForm = transform;
        rbody = GetComponent<Rigidbody>();
        source = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        if (!init)
        {
            init = true;
            return;
        }
        StartCoroutine(Life());
    }

    IEnumerator Life()
    {
        contactGround = false;
        yield return new WaitForSeconds(lifetime); // game time: slow motion keeps casings longer
        gameObject.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (contactGround) return;
        contactGround = true;
        if (!source.IsAlive()) return;
        source.pitch = Random.Range(0.9f, 1.1f);
        source.Play();
    }
}
