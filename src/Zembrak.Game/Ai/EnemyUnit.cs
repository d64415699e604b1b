using Zembrak.Game.Data;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Ai;

/// <summary>
/// An enemy aircraft's kind: the record its looks, body, weapons and worth were built from. A level's content places
/// its aircraft with it, so the battle area arms each by its own kind, and what weighs a unit up later (its worth,
/// its hit points in the harder difficulties) reads it here rather than asking which kind it is.
/// </summary>
public sealed class EnemyUnit : Component
{
    [Required] public EnemyKind Kind = null!;
}
