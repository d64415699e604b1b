using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// The game's collision layers. Rounds and missiles pass through each other and through spent shell cases: a burst
/// of tracers is a clump of bodies that would otherwise push each other about and cost the physics step dearly, and
/// a shot that went off on its own brass would never reach anything.
/// </summary>
public static class CollisionLayers
{
    /// <summary>Everything that is not named below.</summary>
    public const int Default = 0;

    /// <summary>Bullets, cannon rounds and missiles.</summary>
    public const int Projectile = 1;

    /// <summary>Shell cases thrown from the guns.</summary>
    public const int Shell = 2;

    /// <summary>Sets the layers that do not meet on the session's physics settings, for every scene made from now.
    /// </summary>
    public static void Install(GameSession session)
    {
        PhysicsSettings settings = session.Get<PhysicsSettings>() ?? new PhysicsSettings();
        settings.IgnoreLayerCollision(Projectile, Projectile);
        settings.IgnoreLayerCollision(Projectile, Shell);
        session.Provide(settings);
    }
}
