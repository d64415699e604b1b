using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>Sets the spin of a model's wheel parts from the car's forward speed, so a parked car's wheels stand
/// still and a fast one's do not strobe.</summary>
public sealed class RollingWheels : Component
{
    public AeroplaneController car = null!;
    public Wheel[] wheels = [];

    /// <summary>Rolling radius of the wheels, metres.</summary>
    public float radius = 0.4f;

    /// <summary>Above this the eye cannot follow the spokes anyway; keeping below it stops them seeming to turn
    /// backwards at the frame rate.</summary>
    public float maxDegreesPerSecond = 1300f;

    protected override void OnFrame()
    {
        float degrees = MathF.Min(car.ForwardSpeed / radius * MathX.Rad2Deg, maxDegreesPerSecond);
        var axis = new Vector3(degrees, 0f, 0f);
        for (int i = 0; i < wheels.Length; i++)
            wheels[i].Axis = axis;
    }
}
