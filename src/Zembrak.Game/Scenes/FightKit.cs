using System.Numerics;
using System.Runtime.CompilerServices;
using Zembrak.Game.Ai;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// What the harder difficulties add to a level's car and its enemies: armour, the earned lock and its missiles,
/// flares, the missile warning, and the enemies' seekers and defence. At Classic none of it is built, so nothing of
/// it runs.
/// </summary>
public static class FightKit
{
    /// <summary>A flare: a white-hot light that sinks and burns out.</summary>
    public static readonly Template Flare = new("Flare", Weapons.Flare.Tag, o =>
    {
        o.Add(new ModelRenderer
        {
            Shape = ShapeKind.Billboard, Size = new Vector3(2.6f), Color = new Rgba(255, 246, 210), Emissive = true,
        });
        o.Add(new Weapons.Flare());
    });

    private static readonly ConditionalWeakTable<FightTuning, Tuple<Template, Template>> missiles = new();

    /// <summary>The car's and the enemies' missiles at <paramref name="fight"/>: they home only on a lock they were
    /// given, at the difficulty's turn rates.</summary>
    public static (Template Player, Template Enemy) Missiles(FightTuning fight) =>
        missiles.GetValue(fight, f => Tuple.Create(
            new Template("Missile", Tags.Missile, o =>
            {
                Effects.Missile.Build(o);
                Earn(o, f.MissileTurnRate, f.FuseDistance);
            }),
            new Template("Enemy missile", Tags.EnemyMissile, o =>
            {
                EnemyForces.EnemyMissile.Build(o);
                Earn(o, f.EnemyMissileTurnRate, f.FuseDistance);
                // the enemies fly close together: a missile let go beside another aircraft would down it and
                // hand the car a kill it never earned
                o.GetComponent<Damage>()!.Spares = Tags.Enemy;
            }))).ToValueTuple();

    private static readonly ConditionalWeakTable<FightTuning, Tuple<Template, Template>> rounds = new();

    /// <summary>The car's round and shell at <paramref name="fight"/>: as ever, but they strike what they pass within
    /// the difficulty's reach of.</summary>
    public static (Template Round, Template Shell) Rounds(FightTuning fight) =>
        rounds.GetValue(fight, f => Tuple.Create(
            new Template(Effects.Tracer.Name, Effects.Tracer.Tag, o => Reach(o, Effects.Tracer, f.RoundReach)) { Pooled = true },
            new Template(Effects.CannonRound.Name, Effects.CannonRound.Tag, o => Reach(o, Effects.CannonRound, f.RoundReach))
            {
                Pooled = true,
            })).ToValueTuple();

    private static void Reach(SceneObject o, Template of, float reach)
    {
        of.Build(o);
        BoxCollider box = o.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(MathF.Max(box.Size.X, reach * 2f), MathF.Max(box.Size.Y, reach * 2f), box.Size.Z);
    }

    private static void Earn(SceneObject o, float turnRate, float fuse)
    {
        MoverMissile mover = o.GetComponent<MoverMissile>()!;
        mover.EarnedLock = true;
        mover.TurnRate = turnRate;
        mover.FuseDistance = fuse;
    }

    /// <summary>The car of a level at <paramref name="fight"/>.</summary>
    public static void ArmCar(GameplayScene.PlayerCar car, FightTuning fight, PlayerCollisionManager crash)
    {
        car.Car.Add(new CarArmour
        {
            Manager = crash.GMGPS, Fight = fight, Models = crash.Player, Wreck = crash.Effect,
            Mark = HudTextures.HitArc,
        });
        ArmWeapons(car.Car, car.MissileRack, fight);
    }

    /// <summary>The player's weapons at <paramref name="fight"/>, the car's or the arena's aircraft's: rounds that
    /// strike within the reach, a rack that must earn its lock, flares, the missile warning and the lead mark.
    /// </summary>
    /// <remarks>In the shared arena the rack locks on <paramref name="rival"/> too (the other player in versus),
    /// the flares go on the player's own <paramref name="keys"/>, and the warning is of the missiles tagged
    /// <paramref name="threat"/> (the other player's in versus).</remarks>
    public static void ArmWeapons(SceneObject player, WeaponLauncher rack, FightTuning fight, string? rival = null,
                                  string? threat = null, Dogfight.SeatInput? keys = null)
    {
        (Template round, Template shell) = Rounds(fight);
        var launchers = new List<WeaponLauncher>();
        player.GetComponentsInChildren(launchers);
        foreach (WeaponLauncher gun in launchers)
        {
            if (gun.Missile == Effects.Tracer)
                gun.Missile = round;
            else if (gun.Missile == Effects.CannonRound)
                gun.Missile = shell;
        }
        // the rack's own lock marks every target in its cone; the earned lock shows its own ring instead
        rack.Seeker = false;
        rack.Missile = Missiles(fight).Player;
        SeekerLock seeker = rack.Owner.Add(new SeekerLock
        {
            TargetTag = Tags.Enemy, OtherTag = rival, Cone = fight.LockCone, Range = rack.DistanceLock,
            LockTime = fight.LockTime,
        });
        rack.Owner.Add(new LockDisplay
        {
            Seeker = seeker, Ring = GameplayWeapons.LockOnMark, LockedMark = GameplayWeapons.LockedMark,
            Beep = Sounds.LockBeep, Steady = Sounds.LockSteady,
        });
        FlareRack flares = player.Add(new FlareRack
        {
            Flare = Flare, DecoyChance = fight.DecoyChance, Pairs = fight.PlayerFlares,
        });
        player.Add(new FlareKey { Rack = flares, Keys = keys });
        player.Add(new MissileWarning
        {
            Arrow = HudTextures.EdgeArrow, Sound = Sounds.MissileWarning, EnemyMissileTag = threat ?? Tags.EnemyMissile,
        });
        player.Add(new LeadMark { Mark = GameplayWeapons.LockOnMark });
    }

    /// <summary>An enemy aircraft at <paramref name="fight"/>: its rack (when it has one) locks on the car as the
    /// car's locks on it, and it defends itself when locked.</summary>
    public static void ArmEnemy(SceneObject plane, FightTuning fight, WeaponLauncher? rack, EnemyMissileRack? r)
    {
        if (rack is not null && r is not null)
        {
            rack.Missile = Missiles(fight).Enemy;
            rack.Owner.Add(new SeekerLock
            {
                TargetTag = Tags.Player, Cone = MathF.Acos(Math.Clamp(r.AimDirection, -1f, 1f)) * 180f / MathF.PI,
                Range = r.LockDistance, LockTime = r.TimeToLock,
            });
        }
        plane.Add(new FlareRack { Flare = Flare, DecoyChance = fight.DecoyChance });
        plane.Add(new EnemyDefence { Fight = fight });
    }
}
