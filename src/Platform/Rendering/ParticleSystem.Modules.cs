using ZentryStrike.Platform.Core;
using ZentryStrike.Platform.Math;

namespace ZentryStrike.Platform.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box, Circle }

public enum ParticleSystemCollisionType { Planes, World }

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

public enum ParticleSystemCurveMode { Constant, TwoConstants }

public enum ParticleSystemGradientMode { Color, TwoColors }

/// <summary>The authored groups of settings. They are plain classes: edits through any reference take effect at once.</summary>
public sealed partial class ParticleSystem
{
    /// <summary>A number that is either one constant or, per particle, a random value between two constants.</summary>
    [Serializable]
    public struct MinMaxCurve
    {
        public ParticleSystemCurveMode mode;
        public float constantMin, constantMax;

        public MinMaxCurve(float constant)
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = constant;
        }

        public MinMaxCurve(float min, float max)
        {
            mode = ParticleSystemCurveMode.TwoConstants;
            constantMin = min;
            constantMax = max;
        }

        public float constant
        {
            readonly get => constantMax;
            set { constantMin = constantMax = value; mode = ParticleSystemCurveMode.Constant; }
        }

        /// <summary>The value for a particle whose random number (0..1) is <paramref name="t"/>.</summary>
        public readonly float Evaluate(float t) =>
            mode == ParticleSystemCurveMode.Constant ? constantMax : constantMin + (constantMax - constantMin) * t;

        public static implicit operator MinMaxCurve(float constant) => new(constant);
    }

    /// <summary>A colour that is either one colour or, per particle, a random blend between two.</summary>
    [Serializable]
    public struct MinMaxGradient
    {
        public ParticleSystemGradientMode mode;
        public Color colorMin, colorMax;

        public MinMaxGradient(Color color)
        {
            mode = ParticleSystemGradientMode.Color;
            colorMin = colorMax = color;
        }

        public MinMaxGradient(Color min, Color max)
        {
            mode = ParticleSystemGradientMode.TwoColors;
            colorMin = min;
            colorMax = max;
        }

        public Color color
        {
            readonly get => colorMax;
            set { colorMin = colorMax = value; mode = ParticleSystemGradientMode.Color; }
        }

        public readonly Color Evaluate(float t) =>
            mode == ParticleSystemGradientMode.Color ? colorMax : Color.LerpUnclamped(colorMin, colorMax, t);

        public static implicit operator MinMaxGradient(Color color) => new(color);
    }

    /// <summary>A number of particles emitted at <see cref="time"/> seconds into each cycle, repeated <see cref="cycleCount"/> times.</summary>
    [Serializable]
    public struct Burst
    {
        public float time;
        public MinMaxCurve count;
        public int cycleCount;
        public float repeatInterval;

        public Burst(float time, float count)
        {
            this.time = time;
            this.count = count;
            cycleCount = 1;
            repeatInterval = 0.01f;
        }
    }

    [Serializable]
    public sealed class MainModule
    {
        /// <summary>Length of one emission cycle in seconds.</summary>
        public float duration = 5f;
        public bool loop = true;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        /// <summary>Billboard roll at birth, degrees.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        /// <summary>Multiplies <see cref="ParticleSystem.gravity"/>.</summary>
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        /// <summary>Advance by real time instead of game time (effects on a paused game).</summary>
        public bool useUnscaledTime;
        public bool playOnAwake = true;
        /// <summary>Size of the particle pool; emissions beyond it are dropped.</summary>
        public int maxParticles = 1000;
    }

    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>Particles per second while playing.</summary>
        public MinMaxCurve rateOverTime = 10f;
        public Burst[] bursts = Array.Empty<Burst>();

        public void SetBursts(Burst[] value) => bursts = (Burst[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>Where particles are born and which way they start: shapes open along the system's +Z.</summary>
    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        /// <summary>Cone half-angle in degrees.</summary>
        public float angle = 25f;
        /// <summary>Box size (the box shape).</summary>
        public Vector3 scale = Vector3.One;
        /// <summary>Offset of the shape from the system's node.</summary>
        public Vector3 position;
    }

    /// <summary>An extra velocity per axis, a constant or a random constant per particle, added to its motion throughout its life.</summary>
    [Serializable]
    public sealed class VelocityOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve x, y, z;
        public ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.Local;
    }

    /// <summary>The particle's colour is multiplied by a blend from <see cref="startColor"/> at birth to <see cref="endColor"/> at death.</summary>
    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public Color startColor = Color.white;
        public Color endColor = Color.white;
    }

    /// <summary>The particle's size is multiplied by a blend from <see cref="startMultiplier"/> at birth to <see cref="endMultiplier"/> at death.</summary>
    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public float startMultiplier = 1f;
        public float endMultiplier = 1f;
    }

    /// <summary>
    /// Particles bounce off planes (each a node: its position and +Y) or, with <see cref="ParticleSystemCollisionType.World"/>,
    /// off whatever the host's <see cref="IParticleCollisionWorld"/> reports (by default the physics world's colliders), planes too.
    /// A hit reflects the velocity, scales it by <see cref="bounce"/>, removes the fraction <see cref="dampen"/>
    /// of the speed and the fraction <see cref="lifetimeLoss"/> of the particle's start lifetime.
    /// </summary>
    [Serializable]
    public sealed class CollisionModule
    {
        public bool enabled;
        public ParticleSystemCollisionType type = ParticleSystemCollisionType.Planes;
        public Transform?[] planes = Array.Empty<Transform?>();
        public float dampen;
        public float bounce = 1f;
        public float lifetimeLoss;
        /// <summary>Particles slower than this after a hit die.</summary>
        public float minKillSpeed;
        /// <summary>Collision radius as a fraction of the particle's size.</summary>
        public float radiusScale = 0.5f;
        public int collidesWith = -1;
        /// <summary>Deliver "OnParticleCollision(GameObject other)" to this system's object after each step with hits.</summary>
        public bool sendCollisionMessages;

        public void SetPlane(int index, Transform? plane)
        {
            if (!(index >= 0 && index < 64)) throw new ArgumentOutOfRangeException(nameof(index), $"Plane slot {index} is not in 0..63.");
            if (planes.Length <= index) Array.Resize(ref planes, index + 1);
            planes[index] = plane;
        }
    }
}
