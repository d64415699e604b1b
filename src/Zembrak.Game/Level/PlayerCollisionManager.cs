using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Level;

/// <summary>
/// On the player's car: touching an obstacle wrecks the car. This is the only thing that takes the car's health; the
/// level controller's crash check turns it into the failure in the same frame.
/// </summary>
public abstract class CarCrashOnObstacle<TController> : Component where TController : LevelController
{
    [Required] public TController GMGPS = null!;
    public Template Effect = null!;
    public SceneObject[] Player = null!;

    protected sealed override void OnContactBegin(in Contact contact)
    {
        if (!CarCrash.IsObstacle(contact))
            return;
        CarCrash.HideCar(Player);
        GMGPS.healthvalue = 0f;
        GMGPS.failText.Text = CarCrash.CrashingText;
        CarCrash.Wreck(this, Effect);
    }
}

/// <summary>The gameplay scene's car.</summary>
public sealed class PlayerCollisionManager : CarCrashOnObstacle<GameManagerGP>
{
}

/// <summary>The tutorial's car: the same crash, told to the tutorial's controller.</summary>
public sealed class PlayerCollisionManager1 : CarCrashOnObstacle<GameManagerDemo>
{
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
        for (int i = 0; i < LevelController.CarCount; i++)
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
