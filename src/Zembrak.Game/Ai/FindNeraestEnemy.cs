using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Ai;

/// <summary>Turns its object to face the nearest of the enemies that were in the scene when it started.</summary>
public sealed class FindNeraestEnemy : Component
{
    public const string EnemyTag = "Enemy";

    public ObjectFrame[] respawns = [];

    protected override void OnFirstFrame()
    {
        var enemies = new List<SceneObject>();
        Scene.FindAllWithTag(EnemyTag, enemies);
        respawns = new ObjectFrame[enemies.Count];
        for (int i = 0; i < enemies.Count; i++)
            respawns[i] = enemies[i].Frame;
    }

    protected override void OnFrame()
    {
        ObjectFrame? closest = GetClosestEnemy(respawns);
        if (closest is null)
            return;
        Vector3 to = closest.Position - Frame.Position;
        if (to.LengthSquared() > 1e-12f)
            Frame.Rotation = MathX.LookRotation(to, Vector3.UnitY);
    }

    /// <summary>
    /// The nearest entry; the first of equally near ones wins. Entries whose objects have been removed since the
    /// snapshot are skipped, so a shot-down enemy is never faced.
    /// </summary>
    public ObjectFrame? GetClosestEnemy(ObjectFrame[] enemies)
    {
        ObjectFrame? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 own = Frame.Position;
        foreach (ObjectFrame enemy in enemies)
        {
            if (enemy is null || enemy.Owner.IsRemoved)
                continue;
            float d = Vector3.Distance(enemy.Position, own);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemy;
            }
        }
        return best;
    }
}
