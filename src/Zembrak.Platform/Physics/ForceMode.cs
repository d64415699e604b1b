namespace Zembrak.Platform.Physics;

/// <summary>How a force or torque added to a body acts over the next step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), acting for the whole step: Δv = F / m × h.</summary>
    Force,

    /// <summary>An acceleration in m/s², independent of mass: Δv = a × h.</summary>
    Acceleration,

    /// <summary>An instant impulse in N·s: Δv = J / m.</summary>
    Impulse,

    /// <summary>An instant change of velocity, independent of mass.</summary>
    VelocityChange,
}
