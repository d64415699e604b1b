using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>Marks the centre of the battle area for the enemy pilots.</summary>
public sealed class BattleCenter : Component
{
    /// <summary>The pilots keep to a floor height around the centre.</summary>
    public bool FixedFloor = true;
}
