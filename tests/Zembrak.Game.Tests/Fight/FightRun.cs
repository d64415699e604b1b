using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Scenes;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Fight;

/// <summary>Level 12 begun at a difficulty, with the car held still high over the valley, so a shot's geometry is
/// the test's own.</summary>
internal sealed class FightRun
{
    private FightRun(GameplayRun run)
    {
        Run = run;
    }

    public GameplayRun Run { get; }

    public Scene Scene => Run.Scene;

    public SceneObject Car => Run.Manager.Player;

    public WeaponLauncher Rack => Run.Manager.missilesassign;

    public SeekerLock? Seeker => Rack.GetComponent<SeekerLock>();

    public static FightRun Start(Difficulty difficulty, int level = 12)
    {
        GameplayRun run = GameplayRun.Start(level, options: new GameOptions
        {
            ContentFolder = GameplayRun.DataFolder, Difficulty = difficulty,
        });
        run.Begin();
        run.Host.Frame();
        var fight = new FightRun(run);
        fight.Hold(new Vector3(0f, 400f, 0f), Vector3.UnitZ);
        // the level's own enemies keep away: the test places what it shoots at
        var enemies = new List<SceneObject>();
        run.Scene.FindAllWithTag(Tags.Enemy, enemies);
        foreach (SceneObject e in enemies)
            e.Position += new Vector3(0f, -5000f, 0f);
        run.Scene.FindComponent<EnemySpawner>()!.Owner.SetActive(false);
        return fight;
    }

    /// <summary>The car stays where it is put, facing <paramref name="forward"/>.</summary>
    public void Hold(Vector3 at, Vector3 forward)
    {
        PhysicsBody body = Car.GetComponent<PhysicsBody>()!;
        body.Constraints = BodyConstraints.FreezeAll;
        body.Velocity = Vector3.Zero;
        Car.Frame.SetPose(at, MathX.LookRotation(forward));
    }

    /// <summary>The level's own first fighter, put at <paramref name="at"/> flying <paramref name="heading"/>, its pilot
    /// left out as <see cref="Fighter"/>'s is.</summary>
    public SceneObject LevelFighter(Vector3 at, Vector3 heading)
    {
        SceneObject plane = Scene.FindObject("Fighter 1")!;
        Assert.NotNull(plane.Parent);
        plane.GetComponent<AIController>()!.Enabled = false;
        plane.GetComponent<FlightSystem>()!.Enabled = false;
        plane.GetComponent<EnemyDefence>()!.Enabled = false;
        plane.Frame.SetPose(at, MathX.LookRotation(heading));
        EnemyKind kind = Run.Session.Require<EnemyTable>().Kinds.Single(k => k.Name == "fighter");
        plane.GetComponent<PhysicsBody>()!.Velocity = Vector3.Normalize(heading) * kind.Speed;
        return plane;
    }

    /// <summary>A fighter of the level's kind flying <paramref name="heading"/> from <paramref name="at"/>, its pilot
    /// (and with it the defence that breaks away and lets flares go) left out so it keeps its line.</summary>
    public SceneObject Fighter(Vector3 at, Vector3 heading, bool pilot = false)
    {
        EnemyKind kind = Run.Session.Require<EnemyTable>().Kinds.Single(k => k.Name == "fighter");
        SceneObject plane = Scene.Spawn(EnemyForces.Aircraft(kind, missiles: false), at, MathX.LookRotation(heading));
        if (!pilot)
        {
            plane.GetComponent<AIController>()!.Enabled = false;
            plane.GetComponent<FlightSystem>()!.Enabled = false;
            if (plane.GetComponent<EnemyDefence>() is { } defence)
                defence.Enabled = false;
        }
        PhysicsBody body = plane.GetComponent<PhysicsBody>()!;
        body.Velocity = Vector3.Normalize(heading) * kind.Speed;
        return plane;
    }
}
