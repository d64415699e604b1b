using System.Numerics;

namespace Zembrak.Desktop.Audio;

/// <summary>How loud a source is heard: its volume, its mute switch and, for placed sources, its distance.</summary>
internal static class Loudness
{
    /// <summary>Closer than this, a placed source is heard at full volume.</summary>
    public const float NearDistance = 10f;

    /// <summary>Beyond this, a placed source is silent; the last fifth of the way fades out.</summary>
    public const float FarDistance = 600f;

    public static float Of(float volume, bool mute, float spatialBlend, Vector3 source, Vector3? listener)
    {
        if (mute || !(volume > 0f))
            return 0f;
        float v = Math.Min(volume, 1f);
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f || listener is not Vector3 ear)
            return v;
        return v * (1f - blend + blend * Distance(Vector3.Distance(source, ear)));
    }

    /// <summary>1 up close, falling as near / d, and 0 from the far distance on.</summary>
    public static float Distance(float d)
    {
        if (!float.IsFinite(d) || d >= FarDistance)
            return 0f;
        float g = d <= NearDistance ? 1f : NearDistance / d;
        float fadeStart = FarDistance * 0.8f;
        if (d > fadeStart)
            g *= (FarDistance - d) / (FarDistance - fadeStart);
        return g;
    }
}
