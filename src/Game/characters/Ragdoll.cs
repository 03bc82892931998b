using ZentryStrike.Game.Flow;
using ZentryStrike.Platform.Animation;
using ZentryStrike.Platform.Audio;
using ZentryStrike.Platform.Physics;
using ZentryStrike.Platform.Rendering;

namespace ZentryStrike.Game.Characters;

/// <summary>
/// An enemy or hostage: a skinned body driven by its animator while alive, and the rigid body parts below
/// this node that take over when it dies (<see cref="Kinematic"/>). Owns the faces, the attachments, the
/// voice and the effects of death (attachments falling off, the death faces, freezing at rest).
/// Lives on the character's root node; the root's parent holds the "CameraTarget" sibling and is the pool
/// entry's top object. Main thread only.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    // Physics
    [NonSerialized] public bool isKinematic = true;
    public PhysicsMaterial? physicsMaterial;
    /// <summary>Quadratic air drag of every body part once ragdolled.</summary>
    public float dragForce;
    public float torsoSpinForce = 1000f;
    /// <summary>Torso bodies; the first one is the rest probe of <see cref="DieFace"/>.</summary>
    public List<Rigidbody> torsoBones = new();
    [NonSerialized] public List<Rigidbody> limbs = new();
    public bool freezeOnDeath = true;
    public float freezeMag = 0.035f;
    [NonSerialized] public bool inWater;

    // Body references
    public Transform? headBone;
    public Transform? headAttachmentXForm;
    public Transform? knifeAttachmentXForm;
    public Transform? gunAttachmentXForm;
    [NonSerialized] public Transform? rootXForm;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public IKRig? IKRig;
    public CostumeBaker? costumeBaker;

    // Face and voice
    /// <summary>One slot per <see cref="Expression"/>; sized in the template.</summary>
    public MeshRenderer?[] faceRenderers = new MeshRenderer?[4];
    [NonSerialized] public VoiceSet? voiceSet;
    [NonSerialized] public AudioSource? voice;

    // Equipment
    [NonSerialized] public List<Rigidbody> attachmentInstances = new();
    [NonSerialized] public AIGunController? gunController;
    [NonSerialized] public GameObject? knifeObject;
    [NonSerialized] public bool gunCreated;

    // Life
    [NonSerialized] public bool dead;
    [NonSerialized] public float timeSinceDeath;
    public float maxTimeSinceDeathForAccuracy = 1.5f;
    [NonSerialized] public float lifeTtime;
    [NonSerialized] public bool invincible;
    [NonSerialized] public bool isActive;
    [NonSerialized] public EnemySpawnPoint? spawnPoint;
    public float minDelayDetatch = 0.1f;
    public float maxDelayDetatch = 0.2f;
    [NonSerialized] public Vector3 motionVelocity;
    [NonSerialized] public Vector3 lastPosition;
    [NonSerialized] public Collider? cameraTargetObject;

    /// <summary>Raised by <see cref="Kinematic"/>: the spawn point learns that its character died.</summary>
    public event Action? OnDeath;

    protected override void Awake()
    {
        gameObject.GetComponentsInChildren(true, limbs);
        animator = GetComponentInParent<Animator>(true);
        // The spawn point links the rig too; a character placed straight in a scene needs it as well, or
        // the rig would switch the animator back on over the corpse.
        if (!IKRig.IsAlive() && animator.IsAlive()) IKRig = animator.GetComponent<IKRig>();
        rootXForm = transform;

        foreach (var limb in limbs)
        {
            limb.isKinematic = isKinematic;
            limb.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            limb.interpolation = RigidbodyInterpolation.Interpolate;
            limb.maxAngularVelocity = 10f;
            if (limb.TryGetComponent<Collider>(out var shape)) shape.sharedMaterial = physicsMaterial;
        }

        lastPosition = rootXForm.position;
        var cameraTarget = transform.parent?.Find("CameraTarget");
        cameraTargetObject = cameraTarget.IsAlive() ? cameraTarget.GetComponent<Collider>() : null;

        if (headBone.IsAlive())
        {
            voice = headBone.gameObject.AddComponent<AudioSource>();
            voice.playOnAwake = false;
            voice.spatialBlend = 1f;
            voice.minDistance = 1f;
            voice.maxDistance = 30f;
            voice.rolloffMode = AudioRolloffMode.Linear;
        }
        timeSinceDeath = 0f;
    }

    protected override void OnEnable() => GameManager.onNextLevel += CleanUp;

    protected override void OnDisable() => GameManager.onNextLevel -= CleanUp;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        lifeTtime += dt;
        if (!dead) return;
        timeSinceDeath += dt;
        // The camera stops framing a corpse after a second.
        if (timeSinceDeath > 1f && cameraTargetObject.IsAlive() && cameraTargetObject.enabled) cameraTargetObject.enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (isKinematic)
        {
            var p = rootXForm!.position;
            motionVelocity = (p - lastPosition) / Time.fixedDeltaTime;
            lastPosition = p;
            return;
        }
        if (dragForce == 0f) return;
        for (int i = 0; i < limbs.Count; i++)
        {
            var limb = limbs[i];
            // A resting part feels no air; a force on it would only wake it.
            if (!limb || limb.isKinematic || limb.IsSleeping()) continue;
            var v = limb.velocity;
            float speedSq = v.LengthSquared();
            if (speedSq == 0f) continue;
            limb.AddForce(-dragForce * speedSq * (v / MathF.Sqrt(speedSq)));
        }
    }

    /// <summary>Shows the face of <paramref name="expr"/> and hides the others; an empty slot shows none.</summary>
    public void ChangeExpression(Expression expr)
    {
        for (int i = 0; i < faceRenderers.Length; i++)
            if (faceRenderers[i] is { } r && r) r.enabled = false;
        int index = (int)expr;
        if (index >= 0 && index < faceRenderers.Length && faceRenderers[index] is { } shown && shown) shown.enabled = true;
    }

    /// <summary>Puts the set's faces on the head, in <see cref="Expression"/> order, and shows <see cref="Expression.Happy"/>.</summary>
    public void LoadFaces(FaceSet faceSet)
    {
        ArgumentNullException.ThrowIfNull(faceSet);
        if (!headBone.IsAlive()) return;
        int slots = faceRenderers.Length;
        if (faceSet.faceMeshes.Count > slots)
            Debug.LogWarning($"WARNING: face set \"{faceSet.name}\" has {faceSet.faceMeshes.Count} faces for {slots} slots on \"{name}\"; the extra ones are left out.");
        for (int i = 0; i < faceSet.faceMeshes.Count && i < slots; i++)
        {
            var template = faceSet.faceMeshes[i];
            if (!template) continue;
            var face = Instantiate(template, headBone, false);
            faceRenderers[i] = face.GetComponentInChildren<MeshRenderer>(true);
        }
        ChangeExpression(Expression.Happy);
    }

    /// <summary>Dresses the character: head items on the head node, a knife in the knife hand, a gun through <see cref="CreateWeapon"/>.</summary>
    public void AddAttachment(Attachment attachment, AttachmentType attachmentType)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        Transform? parent;
        switch (attachmentType)
        {
            case AttachmentType.Gun:
                CreateWeapon(attachment);
                return;
            case AttachmentType.Knife:
                parent = knifeAttachmentXForm;
                if (parent.IsAlive()) knifeObject = parent.gameObject;
                break;
            default:
                parent = headAttachmentXForm;
                break;
        }
        if (!attachment.prefab || !parent.IsAlive()) return;
        var item = Instantiate(attachment.prefab!, parent, false);
        if (item.TryGetComponent<Rigidbody>(out var body))
        {
            attachmentInstances.Add(body);
            if (item.TryGetComponent<BoxCollider>(out var box)) box.enabled = false;
        }
    }

    /// <summary>Puts the gun in the gun hand and hands its controller to the IK rig, which fires it on the clips' events.</summary>
    public void CreateWeapon(Attachment gunAttachment)
    {
        ArgumentNullException.ThrowIfNull(gunAttachment);
        if (!gunAttachment.prefab || !gunAttachmentXForm) return;
        var weapon = Instantiate(gunAttachment.prefab!, gunAttachmentXForm, false);
        gunController = weapon.GetComponentInChildren<AIGunController>(true);
        if (gunController.IsAlive())
        {
            gunController.owner = this;
            // The bullets live beside the character, not in its hand, so they fly on when it falls.
            var poolHome = IKRig.IsAlive() ? IKRig.transform.parent : transform.parent;
            gunController.Init(poolHome ?? transform);
            if (IKRig.IsAlive()) IKRig.gunController = gunController;
        }
        if (weapon.TryGetComponent<Rigidbody>(out var body)) attachmentInstances.Add(body);
        gunCreated = true;
    }

    /// <summary>
    /// The death switch: false hands the body to physics (the character is dead from here on); callers switch
    /// a character only while it is still animated, so the death is reported once.
    /// </summary>
    public void Kinematic(bool isKinematic)
    {
        OnDeath?.Invoke();
        if (IKRig.IsAlive()) IKRig.isPlaying = false;
        if (animator.IsAlive()) animator.enabled = isKinematic;
        this.isKinematic = isKinematic;
        dead = true;
        if (!isKinematic) rootXForm!.SetParent(null, true);
        foreach (var limb in limbs)
        {
            if (!limb) continue;
            limb.isKinematic = isKinematic;
            // A walking character falls with its walking speed.
            if (!isKinematic) limb.velocity = motionVelocity;
        }
        StartCoroutine(DelayAttachments());
    }

    public void CheckTorsoSpin(Rigidbody rbody, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(rbody);
        var local = rbody.transform.InverseTransformPoint(pos);
        if (MathF.Abs(local.X) >= 0.07f) StartCoroutine(SpinTorso(local));
    }

    /// <summary>The same force at the same point on every body part.</summary>
    public void AddForce(Vector3 force, Vector3 position, ForceMode forceMode)
    {
        foreach (var limb in limbs)
            if (limb) limb.AddForceAtPosition(force, position, forceMode);
    }

    /// <summary>Runs when the next level loads: the attachments go back under the root, then the root goes.</summary>
    public void CleanUp()
    {
        if (!rootXForm.IsAlive()) return;
        foreach (var body in attachmentInstances)
            if (body) body.transform.SetParent(rootXForm, true);
        Destroy(rootXForm.gameObject);
    }

    IEnumerator DelayAttachments()
    {
        yield return new WaitForSeconds(Random.Range(minDelayDetatch, maxDelayDetatch)); // game time

        if (voiceSet.IsAlive() && voice.IsAlive() && voiceSet.GetHurtClip() is { } clip && clip)
        {
            voice.clip = clip;
            voice.pitch = Random.Range(voiceSet.minPitch, voiceSet.maxPitch);
            voice.Play();
        }

        foreach (var body in attachmentInstances)
        {
            if (!body || !body.gameObject.activeInHierarchy) continue;
            var carrier = body.transform.parent.IsAlive() ? body.transform.parent.GetComponentInParent<Rigidbody>(true) : null;
            body.transform.SetParent(null, true);
            if (body.TryGetComponent<BoxCollider>(out var box)) box.enabled = true;
            body.isKinematic = false;
            body.interpolation = RigidbodyInterpolation.Interpolate;
            if (carrier.IsAlive())
            {
                body.velocity = carrier.velocity;
                body.angularVelocity = carrier.angularVelocity;
            }
        }
        StartCoroutine(DieFace());
    }

    IEnumerator DieFace()
    {
        ChangeExpression(Expression.Shock);
        yield return new WaitForSeconds(0.125f); // game time
        ChangeExpression(Expression.Relief);
        yield return new WaitForSeconds(1.25f);
        ChangeExpression(Expression.Wince);
        yield return new WaitForSeconds(5f);

        var probe = torsoBones.Count > 0 ? torsoBones[0] : null;
        while (probe.IsAlive() && probe.velocity.Length() >= freezeMag) yield return null;
        yield return new WaitForSeconds(1f);

        // A dry corpse at rest freezes in place; one in water keeps floating.
        if (!freezeOnDeath || inWater) yield break;
        foreach (var limb in limbs)
        {
            if (!limb) continue;
            limb.isKinematic = true;
            limb.detectCollisions = false;
        }
    }

    IEnumerator SpinTorso(Vector3 localPos)
    {
        var torque = localPos.X >= 0.05f ? Vector3.UnitY * torsoSpinForce : -(Vector3.UnitY * torsoSpinForce);
        for (float t = 0f; t < 1f; t += Time.deltaTime) // game time
        {
            foreach (var bone in torsoBones)
                if (bone) bone.AddRelativeTorque(torque, ForceMode.Impulse);
            yield return null;
        }
    }
}
