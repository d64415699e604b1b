using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// A death hook for scene-configured events, told who made the kill. The health components' own death does not call
/// these; they feed the score keeper when a scene wires them up.
/// </summary>
public class FlightOnDead : Component
{
    public virtual void OnDead(SceneObject? killer)
    {
    }
}

/// <summary>An enemy's death scores when the player's unit made the kill.</summary>
public sealed class EnemyDead : FlightOnDead
{
    public int ScoreAdd = 250;

    public override void OnDead(SceneObject? killer)
    {
        if (killer is null || killer.IsRemoved || killer.GetComponent<IPlayerUnit>() is null)
            return;
        Scene.FindComponent<GameManager>()?.AddScore(ScoreAdd);
    }
}

/// <summary>The player's death ends the game on the score keeper's display.</summary>
public sealed class PlayerDead : FlightOnDead
{
    public override void OnDead(SceneObject? killer)
    {
        Scene.FindComponent<GameManager>()?.GameOver();
        base.OnDead(killer);
    }
}
