/*
 * Advances, emits, collides and prepares for drawing the particles of one system. Step is the
 * per-frame path: it ages, moves and compacts the pool through Advance, which hands moving
 * particles to Collide, then lets RunEmission split the time into cycle intervals whose particles
 * Spawn writes at the end of the pool. Live particles fill pool[0..count), and FillDrawBuffer
 * turns that range into world-space instances, so it has to run after Step to show the new state.
 * Collisions gather in stepEvents, which lasts until the next Step and feeds the collision
 * messages.
 */
using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;
using Random = ZentryStrike.Platform.Core.Random;

namespace ZentryStrike.Platform.Rendering;

/// <summary>One particle as drawn this frame: world position, size and colour after the over-lifetime changes.</summary>
public readonly record struct ParticleInstance(Vector3 position, float size, Color32 color, float rotation, Vector3 rotation3D);

public sealed partial class ParticleSystem
{
    /// <summary>
    /// Set by a fresh Play and consumed by the first emitting step, so that a burst at time 0 is
    /// included once.
    /// </summary>
    [NonSerialized] bool firstStep;
    [NonSerialized] readonly List<GameObject> messageTargets = new();

    /// <summary>The step's time: game or real seconds as the main module says, times the simulation speed.</summary>
    internal float StepDelta(float gameDelta, float realDelta)
    {
        float dt = (main.useUnscaledTime ? realDelta : gameDelta) * main.simulationSpeed;
        // NaN, infinite, zero and negative times all become 0, which ages and moves nothing but
        // still lets Step run emission.
        return float.IsFinite(dt) && dt > 0f ? dt : 0f;
    }

    /// <summary>One step of <paramref name="dt"/> seconds: live particles move and age, then emission adds new ones.</summary>
    internal void Step(float dt, IParticleCollisionWorld? world)
    {
        // Cleared ahead of the pause check, so a paused system does not keep reporting old
        // collisions.
        stepEvents.Clear();
        if (paused || owner is null) return;
        EnsurePool();
        // Moving before emitting leaves newborn particles at their birth position with their full
        // lifetime for this step.
        if (dt > 0f && count > 0) Advance(dt, world);
        if (playing) RunEmission(dt);
        if (playing && !emitting && count == 0) playing = false;
        // Sent last, because handlers run arbitrary game code that may stop, clear or destroy this
        // system.
        if (collision.enabled && collision.sendCollisionMessages && stepEvents.Count > 0) SendCollisionMessages();
    }

    /// <summary>
    /// Splits a step at cycle ends. With duration 5, cycleTime 4.9 and dt 0.3, a looping system
    /// emits over (4.9, 5], then over [0, 0.2], and ends at cycleTime 0.2.
    /// </summary>
    void RunEmission(float dt)
    {
        if (!emitting) return;
        // The duration must stay positive and finite, since the loop below ends only because each
        // pass subtracts it.
        float duration = main.duration > 0f && float.IsFinite(main.duration) ? main.duration : 0.0001f;
        float before = cycleTime;
        float after = before + dt;
        bool includeStart = firstStep;
        firstStep = false;
        while (true)
        {
            float end = MathF.Min(after, duration);
            EmitBetween(before, end, includeStart);
            if (after < duration) { cycleTime = after; break; }
            if (!main.loop)
            {
                cycleTime = duration;
                emitting = false;
                break;
            }
            after -= duration;
            before = 0f;
            includeStart = true;
            if (after <= 0f) { cycleTime = 0f; break; }
        }
    }

    /// <summary>Rate and bursts over the cycle interval [from, to) (from included only at a cycle's start).</summary>
    void EmitBetween(float from, float to, bool includeStart)
    {
        if (!emission.enabled || to < from) return;
        float rate = emission.rateOverTime.Evaluate(Random.value);
        if (rate > 0f && float.IsFinite(rate))
        {
            // The fraction of a particle is carried between steps. At rate 10 and dt 0.016 each
            // step adds 0.16, so the seventh reaches 1.12, spawns one and keeps 0.12.
            emitCarry += rate * (to - from);
            int n = (int)emitCarry;
            emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn(default, false);
        }
        foreach (var b in emission.bursts)
        {
            // A cycleCount of 0 or less repeats until the interval's end; the positive spacing
            // below makes the break reachable.
            int cycles = b.cycleCount <= 0 ? int.MaxValue : b.cycleCount;
            float interval = b.repeatInterval > 0f ? b.repeatInterval : 0.0001f;
            for (int k = 0; k < cycles; k++)
            {
                // Times rise with k, so the first one past the interval ends the search. Time 1
                // with spacing 0.5 gives 1, 1.5, 2; the interval (1.4, 2] fires the last two.
                float at = b.time + k * interval;
                if (at > to || !float.IsFinite(at)) break;
                // Intervals are (from, to], plus "from" itself at a cycle's start, so no burst falls between two steps.
                if (includeStart ? at >= from : at > from)
                {
                    // Halves round to the even number, so 2.5 emits 2; zero or negative counts
                    // emit nothing.
                    int n = (int)MathF.Round(b.count.Evaluate(Random.value));
                    for (int i = 0; i < n; i++) Spawn(default, false);
                }
            }
        }
    }

    /// <summary>
    /// Adds one particle at pool[count], or nothing when the pool is full or the lifetime is
    /// unusable. Values flagged in p replace the module's own only when useParams is true.
    /// </summary>
    void Spawn(EmitParams p, bool useParams)
    {
        EnsurePool();
        if (count >= pool.Length) return;
        var (localPos, localDir) = SampleShape();
        Vector3 pos, vel;
        float speed = main.startSpeed.Evaluate(Random.value);
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        var t = transform;
        if (world)
        {
            // Only the node's rotation and position are applied here, not its scale.
            pos = t.position + Vector3.Transform(localPos, t.rotation);
            vel = Vector3.Transform(localDir, t.rotation) * speed;
        }
        else
        {
            pos = localPos;
            vel = localDir * speed;
        }
        // The given position is taken in simulation space; the shape's offset is rotated first
        // when that space is the world.
        if (useParams && p.hasPosition) pos = p.applyShapeToPosition ? p.position + (world ? Vector3.Transform(localPos, t.rotation) : localPos) : p.position;
        if (useParams && p.hasVelocity) vel = p.velocity;
        float life = useParams && p.hasLifetime ? p.startLifetime : main.startLifetime.Evaluate(Random.value);
        // The negated test also rejects NaN, and returning here leaves count untouched.
        if (!(life > 0f) || !float.IsFinite(life)) return;
        pool[count++] = new Particle
        {
            position = pos,
            velocity = vel,
            startLifetime = life,
            remainingLifetime = life,
            startSize = useParams && p.hasSize ? p.startSize : main.startSize.Evaluate(Random.value),
            startColor = useParams && p.hasColor ? p.startColor : (Color32)main.startColor.Evaluate(Random.value),
            rotation = main.startRotation.Evaluate(Random.value),
            rotation3D = useParams && p.hasRotation3D ? p.rotation3D : Vector3.Zero,
            randomSeed = (uint)Random.Range(0, int.MaxValue),
        };
    }

    (Vector3 pos, Vector3 dir) SampleShape()
    {
        if (!shape.enabled) return (Vector3.Zero, Vector3.UnitZ);
        float r = MathF.Max(0f, shape.radius);
        Vector3 pos, dir;
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                dir = Random.onUnitSphere;
                if (shape.shapeType == ParticleSystemShapeType.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                // The cube root spreads births evenly through the volume: a random value of 0.125
                // lands at half the radius, which encloses an eighth of the sphere.
                pos = dir * r * MathF.Cbrt(Random.value);
                break;
            case ParticleSystemShapeType.Box:
                pos = new Vector3(Random.Range(-0.5f, 0.5f) * shape.scale.X, Random.Range(-0.5f, 0.5f) * shape.scale.Y, Random.Range(-0.5f, 0.5f) * shape.scale.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
            {
                var c = Random.insideUnitCircle;
                pos = new Vector3(c.X, c.Y, 0f) * r;
                // Normalizing a near-zero vector would give NaN or noise, so a birth at the centre
                // heads along +X.
                dir = c.LengthSquared() > 1e-8f ? Vector3.Normalize(new Vector3(c.X, c.Y, 0f)) : Vector3.UnitX;
                break;
            }
            default:
            {
                var c = Random.insideUnitCircle;
                // Kept below 90 degrees, where the tangent grows without bound.
                float tan = MathF.Tan(Mathf.Clamp(shape.angle, 0f, 89.9f) * Mathf.Deg2Rad);
                pos = new Vector3(c.X, c.Y, 0f) * r;
                // Tilt grows with distance from the axis: at angle 25 a rim particle leans 25
                // degrees, one halfway out about 13.
                dir = Vector3.Normalize(new Vector3(c.X * tan, c.Y * tan, 1f));
                break;
            }
        }
        return (pos + shape.position, dir);
    }

    /// <summary>
    /// Survivors are written back over the dead in the same array. The write index never passes the
    /// read index, so no unread particle is overwritten and order is kept.
    /// </summary>
    void Advance(float dt, IParticleCollisionWorld? world)
    {
        var t = transform;
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var rot = t.rotation;
        var inv = Quaternion.Conjugate(rot);
        var origin = t.position;
        // Gravity is turned into the local frame so that particles of a rotated system still fall
        // along the world's gravity.
        var g = local ? Vector3.Transform(gravity, inv) : gravity;
        var vol = velocityOverLifetime;
        bool volOn = vol.enabled;
        bool volLocal = vol.space == ParticleSystemSimulationSpace.Local;
        var col = collision;
        bool collide = col.enabled;

        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var p = pool[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            // Velocity changes before the move, so this step's gravity already affects this step's
            // position.
            p.velocity += g * (main.gravityModifier.Evaluate(Hash01(p.randomSeed, 1)) * dt);
            var move = p.velocity;
            if (volOn)
            {
                // Added to the move only, not stored in velocity, so it does not build up from
                // step to step. The seed gives each particle the same values every time.
                var extra = new Vector3(vol.x.Evaluate(Hash01(p.randomSeed, 2)), vol.y.Evaluate(Hash01(p.randomSeed, 3)), vol.z.Evaluate(Hash01(p.randomSeed, 4)));
                if (volLocal != local) extra = Vector3.Transform(extra, local ? inv : rot);
                move += extra;
            }
            var next = p.position + move * dt;
            // Collide may change the particle's velocity and lifetime as well as next; on false
            // the particle is not written back and so disappears.
            if (collide && !Collide(ref p, ref next, local, origin, rot, inv, world)) continue;
            p.position = next;
            p.rotation += p.angularVelocity * dt;
            pool[write++] = p;
        }
        count = write;
    }

    /// <summary>Moves a particle's step end to the first surface it meets and bounces it; false when the hit kills it.</summary>
    bool Collide(ref Particle p, ref Vector3 next, bool local, Vector3 origin, Quaternion rot, Quaternion inv, IParticleCollisionWorld? world)
    {
        var col = collision;
        // Surfaces are tested in world space, so local positions are converted here and the
        // results converted back at the end.
        Vector3 a = local ? origin + Vector3.Transform(p.position, rot) : p.position;
        Vector3 b = local ? origin + Vector3.Transform(next, rot) : next;
        // Based on the birth size, without the size-over-lifetime change: size 1 with radiusScale
        // 0.5 gives 0.25.
        float radius = MathF.Max(0f, p.startSize * col.radiusScale * 0.5f);
        bool hitAny = false;
        Vector3 hitPoint = default, hitNormal = default;
        Component? hitCollider = null;
        float best = float.MaxValue;

        foreach (var plane in col.planes)
        {
            if (plane is null || plane.IsDestroyed) continue;
            var n = plane.up;
            var o = plane.position;
            float da = Vector3.Dot(a - o, n) - radius, db = Vector3.Dot(b - o, n) - radius;
            // Only a crossing from front to back counts; a particle already behind the plane
            // passes freely. This also keeps da - db above zero for the division: 0.3 and -0.1
            // give f = 0.75.
            if (da < 0f || db >= 0f) continue;
            float f = da / (da - db);
            float d = f * Vector3.Distance(a, b);
            // The nearest hit wins. Subtracting the radius moves the point from the particle's
            // centre to the plane's surface.
            if (d < best) { best = d; hitAny = true; hitPoint = Vector3.Lerp(a, b, f) - n * radius; hitNormal = n; hitCollider = plane; }
        }
        if (col.type == ParticleSystemCollisionType.World && world is not null && world.CastParticle(a, b, radius, col.collidesWith, out var h))
        {
            float d = Vector3.Distance(a, h.point);
            if (d < best) { best = d; hitAny = true; hitPoint = h.point; hitNormal = h.normal.normalized; hitCollider = h.collider; }
        }
        if (!hitAny) return true;

        var vWorld = local ? Vector3.Transform(p.velocity, rot) : p.velocity;
        // Recorded before the kill tests, so a particle that dies from its hit is still reported.
        stepEvents.Add(new ParticleCollisionEvent(hitPoint, hitNormal, vWorld, hitCollider));
        // Bounce 0.5 with dampen 0.2 keeps 0.4 of the speed.
        var reflected = Vector3.Reflect(vWorld, hitNormal) * col.bounce * (1f - Mathf.Clamp01(col.dampen));
        p.remainingLifetime -= p.startLifetime * Mathf.Clamp01(col.lifetimeLoss);
        if (p.remainingLifetime <= 0f || reflected.Length() < col.minKillSpeed) return false;
        // The small gap keeps the next step starting in front of the surface. The rest of this
        // step's travel is dropped, so a particle bounces at most once per step.
        var rest = hitPoint + hitNormal * (radius + 1e-4f);
        p.velocity = local ? Vector3.Transform(reflected, inv) : reflected;
        next = local ? Vector3.Transform(rest - origin, inv) : rest;
        return true;
    }

    /// <summary>
    /// Sends one message per distinct object hit, however many particles hit it. Targets are
    /// collected first because a handler calling Clear would empty stepEvents during its
    /// enumeration.
    /// </summary>
    void SendCollisionMessages()
    {
        messageTargets.Clear();
        foreach (var e in stepEvents)
            if (e.gameObject is { } g && !messageTargets.Contains(g)) messageTargets.Add(g);
        foreach (var g in messageTargets)
        {
            // An earlier handler may have destroyed this system.
            if (owner is null || IsDestroyed) return;
            gameObject.SendMessage("OnParticleCollision", g);
        }
    }

    /// <summary>Fills <see cref="drawBuffer"/> with this frame's particles in world space.</summary>
    internal void FillDrawBuffer()
    {
        // Growing to at least double avoids reallocating for each small rise in count. The buffer
        // does not shrink, so only the first drawCount entries are current.
        if (drawBuffer.Length < count) drawBuffer = new ParticleInstance[System.Math.Max(count, drawBuffer.Length * 2)];
        var t = transform;
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var rot = t.rotation;
        var origin = t.position;
        var col = colorOverLifetime;
        var size = sizeOverLifetime;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref pool[i];
            float age = p.normalizedAge;
            Color c = p.startColor;
            if (col.enabled) c *= Color.LerpUnclamped(col.startColor, col.endColor, age);
            float s = p.startSize;
            // Multipliers 1 to 0 give 0.75 of the birth size at age 0.25.
            if (size.enabled) s *= size.startMultiplier + (size.endMultiplier - size.startMultiplier) * age;
            var pos = local ? origin + Vector3.Transform(p.position, rot) : p.position;
            drawBuffer[i] = new ParticleInstance(pos, s, c, p.rotation, p.rotation3D);
        }
        drawCount = count;
    }

    /// <summary>A fixed number in 0..1 from a particle's seed, one per use (no state, so it holds over the particle's life).</summary>
    static float Hash01(uint seed, uint salt)
    {
        // The salt separates uses of one seed; sharing a salt would make two properties vary
        // together.
        uint h = seed * 747796405u + salt * 2891336453u;
        h ^= h >> 16;
        h *= 0x7feb352du;
        h ^= h >> 15;
        h *= 0x846ca68bu;
        h ^= h >> 16;
        // A float holds 24-bit integers exactly, so the result covers 0 to 1 with both ends
        // possible.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
