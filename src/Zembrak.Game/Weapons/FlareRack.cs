using System.Numerics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>Lets go of flares behind the aircraft it sits on (Veteran and Ace): a pair at a time, each drawn once
/// to decoy or not by the difficulty's chance.</summary>
public sealed class FlareRack : Component
{
    [Required] public Template Flare = null!;
    public float DecoyChance = 0.5f;

    /// <summary>Pairs left; below 0, without end.</summary>
    public int Pairs = -1;

    /// <summary>Pairs let go so far.</summary>
    public int Dropped { get; private set; }

    /// <summary>Lets go of a pair when any are left; false when none are.</summary>
    public bool Drop()
    {
        if (Pairs == 0)
            return false;
        if (Pairs > 0)
            Pairs--;
        Dropped++;
        // the rack sits on the aircraft itself, the object a seeker locks; a level keeps its own fighters under an
        // object of its own, so the topmost parent is not the aircraft
        SceneObject unit = Owner;
        Vector3 velocity = unit.GetComponent<PhysicsBody>()?.Velocity ?? Vector3.Zero;
        IRandomSource random = Session.Random;
        for (int side = -1; side <= 1; side += 2)
        {
            SceneObject o = Scene.Spawn(Flare, Frame.Position - Frame.Forward * 3f, Frame.Rotation);
            Flare flare = o.GetComponent<Flare>()!;
            flare.DroppedBy = unit;
            flare.Decoys = random.Range(0f, 1f) < DecoyChance;
            flare.Velocity = velocity * 0.5f + Frame.Right * (side * 12f) - Frame.Forward * 8f;
        }
        return true;
    }
}
