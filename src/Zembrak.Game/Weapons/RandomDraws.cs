using System.Numerics;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>The weapons' random picks, all from the session's source so a seeded run repeats.</summary>
public static class RandomDraws
{
    /// <summary>One clip of the list, each equally likely; none from an empty list.</summary>
    public static AudioClip? PickClip(this IRandomSource random, IReadOnlyList<AudioClip>? clips) =>
        clips is null || clips.Count == 0 ? null : clips[random.Range(0, clips.Count)];

    /// <summary>Each component uniform within plus or minus the bound's.</summary>
    public static Vector3 Within(this IRandomSource random, Vector3 bound) =>
        new(random.Range(-bound.X, bound.X), random.Range(-bound.Y, bound.Y), random.Range(-bound.Z, bound.Z));

    /// <summary>A rotation drawn uniformly over all orientations.</summary>
    public static Quaternion Rotation(this IRandomSource random)
    {
        // three uniform numbers mapped onto the unit quaternions evenly (Shoemake's method)
        float u1 = random.Value, u2 = random.Value * MathF.Tau, u3 = random.Value * MathF.Tau;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3),
            b * MathF.Cos(u3)));
    }

    /// <summary>Plays one clip of the list once at a world point; nothing for an empty list.</summary>
    public static void PlayRandomAt(Scene scene, IReadOnlyList<AudioClip>? clips, Vector3 position)
    {
        AudioClip? clip = scene.Session.Random.PickClip(clips);
        if (clip is not null)
            AudioSource.PlayAt(scene, clip, position);
    }
}
