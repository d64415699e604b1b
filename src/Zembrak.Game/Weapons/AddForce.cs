using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>One push and one spin for a body as it appears, either as set or drawn within those bounds.</summary>
public sealed class AddForce : Component
{
    public Vector3 Force;
    public bool RandomForce;
    public Vector3 TurqueForce;
    public bool RandomTurque;

    protected override void OnFirstFrame()
    {
        if (GetComponent<PhysicsBody>() is not { } body)
            return;
        IRandomSource random = Session.Random;
        if (RandomForce)
            Force = random.Within(Force);
        body.AddForce(Force);
        if (RandomTurque)
            TurqueForce = random.Within(TurqueForce);
        body.AddTorque(TurqueForce);
    }
}
