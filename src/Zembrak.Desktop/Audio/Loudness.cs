using System.Numerics;

namespace Zembrak.Desktop.Audio;

/// <summary>How loud a source is heard: its volume, its mute switch and, for placed sources, its distance.</summary>
internal static class Loudness
{
    /// <summary>Closer than this, a placed source is heard at full volume.</summary>
    public const float NearDistance = 10f;

    /// <summary>Beyond this, a placed source is silent; the last fifth of the way fades out.</summary>
    public const float FarDistance = 600f;

    /// <summary>What the listener hears of a source; <c>reach</c> is how far its clip carries: both distances are
    /// that many times as far.</summary>
    public static float Of(float volume, bool mute, float spatialBlend, Vector3 source, Vector3? listener,
                           float reach = 1f)
    {
        if (mute || !(volume > 0f))
            return 0f;
        float v = Math.Min(volume, 1f);
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f || listener is not Vector3 ear)
            return v;
        return v * (1f - blend + blend * Distance(Vector3.Distance(source, ear), reach));
    }

    /// <summary>1 up close, falling as near / d, and 0 from the far distance on.</summary>
    public static float Distance(float d, float reach = 1f)
    {
        float k = reach > 0f && float.IsFinite(reach) ? reach : 1f;
        float near = NearDistance * k, far = FarDistance * k;
        if (!float.IsFinite(d) || d >= far)
            return 0f;
        float g = d <= near ? 1f : near / d;
        float fadeStart = far * 0.8f;
        if (d > fadeStart)
            g *= (far - d) / (far - fadeStart);
        return g;
    }
}
