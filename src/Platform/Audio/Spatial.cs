using System.Numerics;

namespace ZentryStrike.Platform.Audio;

/// <summary>Gains of a source heard from the listener: distance roll-off and left/right panning, blended with flat (2D) sound.</summary>
internal static class Spatial
{
    /// <summary>Distance attenuation, 1 at or inside <paramref name="minDistance"/>.</summary>
    public static float Rolloff(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
        {
            if (distance >= maxDistance) return 0f;
            return 1f - (distance - minDistance) / (maxDistance - minDistance);
        }
        return minDistance / MathF.Min(distance, MathF.Max(maxDistance, minDistance));
    }

    /// <summary>
    /// Left and right gains for a source at <paramref name="source"/> heard by a listener at
    /// <paramref name="listener"/> facing <paramref name="listenerRotation"/> (+X is its right). A source straight
    /// ahead plays at full level in both ears; one to the side fades out of the far ear.
    /// </summary>
    public static (float left, float right) Gains(Vector3 source, Vector3 listener, Quaternion listenerRotation,
        float spatialBlend, AudioRolloffMode mode, float minDistance, float maxDistance)
    {
        if (spatialBlend <= 0f) return (1f, 1f);
        var local = Vector3.Transform(source - listener, Quaternion.Inverse(listenerRotation));
        float distance = local.Length();
        float att = Rolloff(mode, distance, minDistance, maxDistance);
        float pan = distance > 1e-5f ? System.Math.Clamp(local.X / distance, -1f, 1f) : 0f;
        float l3 = att * MathF.Min(1f, MathF.Sqrt(1f - pan));
        float r3 = att * MathF.Min(1f, MathF.Sqrt(1f + pan));
        return (1f + (l3 - 1f) * spatialBlend, 1f + (r3 - 1f) * spatialBlend);
    }
}
