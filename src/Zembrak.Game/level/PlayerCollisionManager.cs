using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Level;

/// <summary>
/// On the player's car in the gameplay scene: touching an obstacle wrecks the car. This is the only thing that takes
/// the car's health; the level controller's crash check turns it into the failure in the same frame.
/// </summary>
public sealed class PlayerCollisionManager : Component
{
    public GameManagerGP GMGPS = null!;
    public Template Effect = null!;
    public SceneObject[] Player = null!;

    protected override void OnContactBegin(in Contact contact)
    {
        if (!CarCrash.IsObstacle(contact))
            return;
        CarCrash.HideCar(Player);
        GMGPS.healthvalue = 0f;
        GMGPS.failText.Text = CarCrash.CrashingText;
        CarCrash.Wreck(this, Effect);
    }
}

/// <summary>The tutorial's car: the same crash, told to the tutorial's controller.</summary>
public sealed class PlayerCollisionManager1 : Component
{
    public GameManagerDemo GMGPS = null!;
    public Template Effect = null!;
    public SceneObject[] Player = null!;

    protected override void OnContactBegin(in Contact contact)
    {
        if (!CarCrash.IsObstacle(contact))
            return;
        CarCrash.HideCar(Player);
        GMGPS.healthvalue = 0f;
        GMGPS.failText.Text = CarCrash.CrashingText;
        CarCrash.Wreck(this, Effect);
    }
}

/// <summary>The steps of a crash that do not depend on the level controller.</summary>
public static class CarCrash
{
    public const string ObstacleTag = "Hurdles";

    /// <summary>Shown for the moment until the controller's crash check writes the failure reason.</summary>
    public const string CrashingText = "Crashed...";

    public static bool IsObstacle(in Contact contact) => contact.OtherTag == ObstacleTag;

    /// <summary>Hides all five models, whichever of them is the one flown.</summary>
    public static void HideCar(SceneObject[] models)
    {
        for (int i = 0; i < GameManagerGP.CarCount; i++)
            models[i].SetActive(false);
    }

    /// <summary>The blast where the car was, a body that stays put from now on, and a buzz of the device.</summary>
    public static void Wreck(Component car, Template effect)
    {
        car.Scene.Spawn(effect, car.Frame.Position, car.Frame.Rotation);
        car.GetComponent<PhysicsBody>()!.Constraints = BodyConstraints.FreezeAll;
        car.Session.Device.Vibrate();
    }
}
