using ZentryStrike.Game.Autoplay;
using ZentryStrike.Game.Characters;
using ZentryStrike.Game.Flow;
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Shooting;
using ZentryStrike.Game.Tests.Fixtures;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Tests.Shooting.Fixtures;

/// <summary>
/// A small shooting range: a game manager in a running level, a camera at head height looking down +Z with
/// its rig, the input controller and the gun holding the shipped default weapon, the casing ejector, and
/// builders for walls and dummy characters. The finger is the fixture's scripted device.
/// </summary>
public sealed class ShootingWorld : IDisposable
{
    public const float DT = 1f / 60f;
    public static readonly Vector3 EYE = new(0f, 1.6f, 0f);

    public readonly GameFixture game = new();
    public readonly GameManager gm;
    public readonly Camera camera;
    public readonly CameraController rig;
    public readonly InputController input;
    public readonly Gun gun;
    public readonly Transform body;
    public readonly Transform refOut, refIn;

    public ShootingWorld(Action<ShootingWorld>? beforeWeapon = null, int weapon = 0)
    {
        gm = game.MakeGameManager();
        gm.inGame = true;
        gm.gameStarted = true;
        gm.remainingEnemies = 5;
        gm.numberOfEnemies = 5;

        var camGo = new GameObject("Main Camera");
        camGo.transform.position = EYE;
        camera = camGo.AddComponent<Camera>();
        camera.fieldOfView = 60f;

        refOut = new GameObject("RefOut").transform;
        refOut.position = EYE;
        refIn = new GameObject("RefIn").transform;
        refIn.position = EYE;

        var rigGo = new GameObject("CameraRig");
        rigGo.SetActive(false);
        rig = rigGo.AddComponent<CameraController>();
        rig.cam = camera;
        rig.settings = new CameraSettings();
        rig.positionRefOut = refOut;
        rig.positionRefIn = refIn;
        rigGo.SetActive(true);

        var inputGo = new GameObject("Input");
        inputGo.SetActive(false);
        input = inputGo.AddComponent<InputController>();
        input.cam = camera;
        inputGo.SetActive(true);

        body = new GameObject("PlayerBody").transform;
        var gunGo = new GameObject("Gun");
        gunGo.SetActive(false);
        gunGo.transform.SetParent(body, false);
        gunGo.transform.localPosition = new Vector3(0.3f, 1.4f, 0.3f);
        gun = gunGo.AddComponent<Gun>();
        gun.projectilePrefab = BulletTemplate();
        gun.playerXForm = body;
        gunGo.SetActive(true);

        beforeWeapon?.Invoke(this);
        GameData.SetCurrentWeapon(weapon);
        gun.UpdateGun();
        game.Step(2, DT);
    }

    public CaptureLogSink log => game.log;
    public IEnumerable<string> Errors => log.Messages(LogLevel.Error);
    public Platform.Input.ScriptedInputDevice finger => game.input;
    public Vector2 ScreenCentre => new(Screen.width * 0.5f, Screen.height * 0.5f);

    public void Step(int frames = 1) => game.Step(frames, DT);

    public bool StepUntil(Func<bool> done, int maxFrames = 600) => game.StepUntil(done, maxFrames, DT);

    /// <summary>Finger 0 down at <paramref name="at"/> (the screen centre by default), one frame.</summary>
    public void Press(Vector2? at = null)
    {
        finger.TouchDown(0, at ?? ScreenCentre);
        Step();
    }

    public void Drag(Vector2 to, int frames = 1)
    {
        finger.TouchMove(0, to);
        Step(frames);
    }

    public void Release(int finger0 = 0)
    {
        finger.TouchUp(finger0);
        Step();
    }

    /// <summary>Keeps the finger still until the laser reaches its new aim (the aim point blends in).</summary>
    public void Settle(int frames = 90) => Step(frames);

    /// <summary>A plain wall across the view at distance <paramref name="z"/>.</summary>
    public GameObject Wall(float z, int layer = GameLayers.Wall, float width = 30f)
    {
        var go = new GameObject("Wall") { layer = layer };
        go.transform.position = new Vector3(0f, 1.5f, z);
        go.AddComponent<BoxCollider>().size = new Vector3(width, 6f, 0.5f);
        return go;
    }

    /// <summary>
    /// A dummy character standing at <paramref name="position"/>: one kinematic body part called
    /// <paramref name="partName"/> (a 1 m cube around the aim height) and its head bone.
    /// </summary>
    public (Ragdoll doll, Rigidbody part) Dummy(Vector3 position, string partName = "Spine_T", float mass = 5f)
    {
        var top = new GameObject("Enemy");
        top.SetActive(false);
        top.transform.position = position;
        var root = new GameObject("ROOT");
        root.transform.SetParent(top.transform, false);
        var partGo = new GameObject(partName) { layer = GameLayers.Ragdoll };
        partGo.transform.SetParent(root.transform, false);
        partGo.transform.localPosition = new Vector3(0f, EYE.Y, 0f);
        var part = partGo.AddComponent<Rigidbody>();
        part.isKinematic = true;
        part.useGravity = false;
        part.mass = mass;
        partGo.AddComponent<BoxCollider>().size = Vector3.One;
        var doll = root.AddComponent<Ragdoll>();
        doll.headBone = partGo.transform;
        doll.torsoBones.Add(part);
        top.SetActive(true);
        return (doll, part);
    }

    /// <summary>A bare bullet template: kinematic trigger sphere with a projectile, on the bullets' layer.</summary>
    public static GameObject BulletTemplate()
    {
        var go = GameObject.CreateTemplate("TestBullet");
        go.layer = GameLayers.Projectile;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.03f;
        sphere.isTrigger = true;
        var p = go.AddComponent<Projectile>();
        p.settings = new ProjectileSettings { collisionMask = LayerMask.GetMask(GameLayers.Wall, GameLayers.Ragdoll), energyLoss = 0.9f, lifeDuration = 3f };
        return go;
    }

    /// <summary>Bullets of the gun's pool flying now.</summary>
    public int BulletsInFlight => gun.projectilePool.Count(p => p && p!.activeSelf);

    public void Dispose() => game.Dispose();
}
