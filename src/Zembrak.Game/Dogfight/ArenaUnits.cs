using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Dogfight;

/// <summary>Marks the arena's player aircraft, so that the kills its rounds make score.</summary>
public sealed class PlayerUnit : Component, IPlayerUnit
{
}

/// <summary>
/// The armour of the arena's player aircraft: hits wear it down and it is shot down at 0. In the levels a unit's
/// health dies at any hit, which would end an arena run at the first round; the arena needs armour to survive waves.
/// </summary>
public sealed class DamageManagerArena : UnitHealth
{
    public override void ApplyDamage(DamagePackage package)
    {
        if (IsDead)
            return;
        HP -= package.Damage;
        if (HP <= 0)
        {
            HP = 0;
            Dead();
        }
    }

    // nobody counts the arena's own aircraft as a level kill
    protected override void CountKill()
    {
    }
}

/// <summary>
/// Runs the death hooks (<see cref="FlightOnDead"/> and those derived from it) of its object once, with the killer,
/// when the object's health has just died. It hears each hit after the health on its object, whichever was added
/// first, so the hit that kills is the one it relays.
/// </summary>
[RunOrder(AfterHealth)]
public sealed class DeathHookRelay : Component, IDamageReceiver
{
    /// <summary>Later than the health components' default order.</summary>
    public const int AfterHealth = 1;

    private bool done;

    public void ApplyDamage(DamagePackage package)
    {
        if (GetComponent<UnitHealth>() is not { IsDead: true })
        {
            // alive: a player of the shared arena flies again after a death, and can die again
            done = false;
            return;
        }
        if (done)
            return;
        done = true;
        var hooks = new List<FlightOnDead>();
        Owner.GetComponents(hooks);
        foreach (FlightOnDead hook in hooks)
            hook.OnDead(package.Owner);
    }
}

/// <summary>
/// The arena's controls: by default the mouse flies (<see cref="PlayerController.DesktopController"/>, the cursor
/// captured), the fire keys and the left mouse button fire while held; the control-mode key switches to the touch
/// areas, where the mouse is one finger on the steering pad, the throttle strip and the fire area.
/// </summary>
public sealed class ArenaControls : Component
{
    public PlayerController? player;
    public GameUI? ui;
    public bool MouseFlight = true;

    protected override void OnFirstFrame()
    {
        player ??= GetComponent<PlayerController>();
        ui ??= Scene.FindComponent<GameUI>();
    }

    protected override void OnFrame()
    {
        // paused and game over belong to the HUD's screens, which hold the controller still
        if (player is null || ui is not null && !(ui.Enabled && ui.Mode == GameUI.Playing))
            return;
        TouchControls input = Session.Input;
        if (input.GetKeyDown(GameKey.ControlMode))
            MouseFlight = !MouseFlight;
        player.Active = !MouseFlight;
        if (!MouseFlight)
        {
            MouseLock.Of(Session).Locked = false;
            return;
        }
        player.DesktopController();
        if (player.Flight?.WeaponControl is { } weapons)
        {
            // the guns and the cannon fire while held, as the level's fire buttons do
            if (input.GetButton(TouchControls.Fire2) && !input.GetButtonDown(TouchControls.Fire2))
                weapons.LaunchWeapon2();
            if (input.GetButton(TouchControls.Fire3) && !input.GetButtonDown(TouchControls.Fire3))
                weapons.LaunchWeapon3();
        }
    }

    protected override void OnDeactivated() => MouseLock.Of(Session).Locked = false;
}
