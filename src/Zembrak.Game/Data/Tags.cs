namespace Zembrak.Game.Data;

/// <summary>
/// The tags the game's objects are found by. The builders give them and the rules look them up, so they live here
/// where both can see them without the rules reaching into the builders.
/// </summary>
public static class Tags
{
    /// <summary>What the enemies hunt: the player's car in the levels, the player's aircraft in the arena.</summary>
    public const string Player = "Player";

    /// <summary>The second player's aircraft in the shared arena.</summary>
    public const string PlayerTwo = "Player 2";

    public const string Enemy = "Enemy";
    public const string Hurdle = "Hurdles";
    public const string Camera = "MyCam";
    public const string Scenery = "Scene";
    public const string Bullet = "Bullet";
    public const string Missile = "missile";

    /// <summary>The enemies' missiles: not "missile", which the missile camera follows and which homes on enemies.</summary>
    public const string EnemyMissile = "enemymissile";
}
