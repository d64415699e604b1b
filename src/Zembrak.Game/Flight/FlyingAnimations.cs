using System.Numerics;
using Zembrak.Game.Level;
using Zembrak.Platform.Animation;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>
/// Switches a car model between its road look and its flight look by its height above the ground, and fires the car's
/// weapons while the fire buttons are held. Above <see cref="GroundClearance"/> the wheel parts fold into their flight
/// pose, the five animated parts are told to open and (outside the tutorial) the two flames light; at that height or
/// less everything goes back. The switch is immediate both ways.
/// </summary>
/// <remarks>
/// It may sit on the car or on one of its models: the car's body (whose colliders the ground ray must not see) and
/// its weapons are looked for on its own object first, then up the hierarchy.
/// </remarks>
public sealed class FlyingAnimations : Component
{
    public const int TyrePartCount = 20;
    public const int FlameCount = 2;
    public const float GroundClearance = 3.5f;
    public const string OpenParameter = "open";
    public const string CloseParameter = "close";

    /// <summary>Local Euler angles of every wheel part in the flight pose.</summary>
    public static readonly Vector3 FlightPose = new(-180f, -90f, -90f);

    private const float unlimited = 1e7f;

    public AnimationController flyingAnim = null!;
    public AnimationController flyingAnim1 = null!;
    public AnimationController flyingAnim2 = null!;
    public AnimationController flyingAnim3 = null!;
    public AnimationController flyingAnim4 = null!;

    /// <summary>The wheel parts; entries 0 to 19 are used.</summary>
    public SceneObject[] tyres = null!;

    /// <summary>One marker per wheel part, holding its road pose in its local Euler angles.</summary>
    public SceneObject[] tyresoriginalpos = null!;

    /// <summary>The flame effects; entries 0 and 1 are used.</summary>
    public SceneObject[] fires = null!;

    /// <summary>
    /// The play screen's touch controls, when the scene has them: while they are hidden (briefing, tap to begin) the
    /// fire buttons do nothing, as a touch could not reach them either.
    /// </summary>
    public SceneObject? controls;

    private PhysicsWorld world = null!;
    private bool wasFrozen;
    private int heldThroughFreeze;
    private PhysicsBody? body;
    private IWeaponTriggers? weapons;

    protected override void OnFirstFrame()
    {
        world = PhysicsWorld.Of(Scene);
        body = Owner.GetComponentInParent<PhysicsBody>();
        weapons = Owner.GetComponentInParent<IWeaponTriggers>();
        for (int i = 0; i < TyrePartCount; i++)
            tyresoriginalpos[i].Frame.LocalEulerAngles = tyres[i].Frame.LocalEulerAngles;
    }

    protected override void OnPhysicsStep()
    {
        if (!TestGround(out bool airborne))
            return;
        bool flames = Session.Store.GetInt(ProgressKeys.UnlockLevel, 0) >= 1;
        if (airborne)
        {
            for (int i = 0; i < TyrePartCount; i++)
                tyres[i].Frame.LocalEulerAngles = FlightPose;
            if (flames)
                SetFlames(true);
        }
        else
        {
            for (int i = 0; i < TyrePartCount; i++)
                tyres[i].Frame.LocalEulerAngles = tyresoriginalpos[i].Frame.LocalEulerAngles;
            if (flames)
                SetFlames(false);
        }
    }

    protected override void OnFrame()
    {
        if (TestGround(out bool airborne))
        {
            SetOpen(flyingAnim, airborne);
            SetOpen(flyingAnim1, airborne);
            SetOpen(flyingAnim2, airborne);
            SetOpen(flyingAnim3, airborne);
            SetOpen(flyingAnim4, airborne);
        }

        // held, not pressed: the launchers keep their own rate of fire
        TouchControls input = Session.Input;
        bool frozen = Session.Clock.TimeScale == 0f || (controls is not null && !controls.ActiveInHierarchy);
        // the frame that ends a freeze counts as frozen too: the key that began the level must not also fire
        bool blocked = frozen || wasFrozen;
        wasFrozen = frozen;
        if (Firing(input, TouchControls.Fire1, 1, blocked))
            weapons?.LaunchWeapon1();
        if (Firing(input, TouchControls.Fire2, 2, blocked))
            weapons?.LaunchWeapon2();
        if (Firing(input, TouchControls.Fire3, 4, blocked))
            weapons?.LaunchWeapon3();
    }

    /// <summary>A button held down through a freeze stays dead until it is let go.</summary>
    private bool Firing(TouchControls input, string button, int bit, bool blocked)
    {
        if (!input.GetButton(button))
        {
            heldThroughFreeze &= ~bit;
            return false;
        }
        if (blocked)
        {
            heldThroughFreeze |= bit;
            return false;
        }
        return (heldThroughFreeze & bit) == 0;
    }

    /// <summary>Looks straight down from the car; false when nothing is below, which changes nothing.</summary>
    private bool TestGround(out bool airborne)
    {
        var filter = new QueryFilter(IgnoreBody: body);
        if (world.Raycast(Frame.Position, -Vector3.UnitY, unlimited, out RaycastHit hit, filter))
        {
            airborne = hit.Distance > GroundClearance;
            return true;
        }
        airborne = false;
        return false;
    }

    private void SetFlames(bool lit)
    {
        for (int i = 0; i < FlameCount; i++)
            fires[i].SetActive(lit);
    }

    private static void SetOpen(AnimationController part, bool airborne)
    {
        part.SetBool(OpenParameter, airborne);
        part.SetBool(CloseParameter, !airborne);
    }
}
