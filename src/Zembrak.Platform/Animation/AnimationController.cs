using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Animation;

/// <summary>
/// A part that follows one boolean parameter of its controller: it eases from its "off" pose to its "on" pose while
/// the parameter is true and back while it is false (e.g. a wing panel folding out on "open").
/// </summary>
public sealed class PartMotion
{
    public required ObjectFrame Part { get; init; }

    public required string Parameter { get; init; }

    public Vector3 OffPosition { get; init; }

    public Vector3 OnPosition { get; init; }

    public Quaternion OffRotation { get; init; } = Quaternion.Identity;

    public Quaternion OnRotation { get; init; } = Quaternion.Identity;

    public Vector3 OffScale { get; init; } = Vector3.One;

    public Vector3 OnScale { get; init; } = Vector3.One;

    /// <summary>Seconds for a full swing.</summary>
    public float Duration { get; init; } = 0.6f;

    /// <summary>0 = fully off, 1 = fully on.</summary>
    public float Progress { get; internal set; }
}

/// <summary>
/// Boolean parameters that a model's parts react to. Parameters are set by name; an unknown name is created on first
/// use, as a fresh model would have it false.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private readonly List<PartMotion> motions = new();

    /// <summary>Run on real time rather than game time (menu animations that play while the game is frozen).</summary>
    public bool UnscaledTime;

    public IReadOnlyList<PartMotion> Motions => motions;

    public void SetBool(string name, bool value) => parameters[name] = value;

    public bool GetBool(string name) => parameters.TryGetValue(name, out bool v) && v;

    public PartMotion AddMotion(PartMotion motion)
    {
        motions.Add(motion);
        Apply(motion);
        return motion;
    }

    protected internal override void OnFrame()
    {
        float dt = UnscaledTime ? Session.Clock.RealDeltaTime : Session.Clock.DeltaTime;
        if (dt <= 0f)
            return;
        for (int i = 0; i < motions.Count; i++)
        {
            PartMotion m = motions[i];
            float target = GetBool(m.Parameter) ? 1f : 0f;
            if (m.Progress == target)
                continue;
            m.Progress = MathX.MoveTowards(m.Progress, target, m.Duration > 0f ? dt / m.Duration : 1f);
            Apply(m);
        }
    }

    private static void Apply(PartMotion m)
    {
        // smoothstep keeps the start and end of a swing gentle
        float t = m.Progress * m.Progress * (3f - 2f * m.Progress);
        m.Part.LocalPosition = Vector3.Lerp(m.OffPosition, m.OnPosition, t);
        m.Part.LocalRotation = Quaternion.Slerp(m.OffRotation, m.OnRotation, t);
        m.Part.LocalScale = Vector3.Lerp(m.OffScale, m.OnScale, t);
    }
}
