using System.Numerics;

namespace Zembrak.Platform.Physics;

/// <summary>How a scene's physics world is set up. Provide one to the session to change the defaults for every
/// scene; a world reads it once, when it is made.</summary>
public sealed class PhysicsSettings
{
    /// <summary>World gravity in m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solver substeps per fixed step. Jitter wants an integration step of at most 1/60 s; two substeps of
    /// a 0.02 s step give 0.01 s while collision detection, contact events and filters run once per step.</summary>
    public int Substeps { get; set; } = 2;

    /// <summary>Contact solver iterations per substep.</summary>
    public int SolverIterations { get; set; } = 6;

    /// <summary>Relaxation iterations per substep.</summary>
    public int RelaxationIterations { get; set; } = 4;

    /// <summary>Steps on Jitter's worker threads. Off by default: the step stays on the calling thread, which is
    /// simpler to follow and to test, and fast enough for a level.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>The highest collision layer (<see cref="ColliderBase.Layer"/>).</summary>
    public const int LastLayer = 31;

    // bit b of entry a: layer a meets layer b
    private readonly uint[] layerMasks = Enumerable.Repeat(uint.MaxValue, LastLayer + 1).ToArray();

    /// <summary>Colliders of these two layers pass through each other in every world made from now on (or, with
    /// <paramref name="ignore"/> false, meet again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayers(layerMasks, a, b, ignore);

    public bool LayersCollide(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) != 0;
    }

    internal uint[] CopyLayerMasks() => (uint[])layerMasks.Clone();

    internal static void SetLayers(uint[] masks, int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            masks[a] &= ~(1u << b);
            masks[b] &= ~(1u << a);
        }
        else
        {
            masks[a] |= 1u << b;
            masks[b] |= 1u << a;
        }
    }

    internal static void CheckLayer(int layer)
    {
        if ((uint)layer > LastLayer)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"a collision layer is 0 to {LastLayer}");
    }

    /// <summary>Solve contacts in an order fixed by creation, so that the same steps give the same bits (replays,
    /// seeded runs); somewhat slower, so it is off unless a run asks to be repeatable.</summary>
    public bool Deterministic { get; set; }

    /// <summary>Resting bodies fall asleep and cost nothing until something wakes them.</summary>
    public bool AllowSleeping { get; set; } = true;
}
