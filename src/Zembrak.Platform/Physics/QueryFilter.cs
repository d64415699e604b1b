namespace Zembrak.Platform.Physics;

/// <summary>What a ray cast or overlap query may return. By default triggers are left out.</summary>
/// <param name="IncludeTriggers">Let trigger colliders be hit.</param>
/// <param name="IgnoreBody">Skip every collider of this body (e.g. the shooter's own car).</param>
public readonly record struct QueryFilter(bool IncludeTriggers = false, PhysicsBody? IgnoreBody = null);
