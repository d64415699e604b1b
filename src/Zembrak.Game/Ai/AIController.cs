using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Flight;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Ai;

/// <summary>The enemy pilot's four states.</summary>
public enum AIState
{
    Idle = 0,
    Patrol = 1,
    Attacking = 2,
    TurnPosition = 3,
}

/// <summary>How the pilot's target moved since the last frame.</summary>
public enum TargetBehavior
{
    Static = 0,
    Moving = 1,
    Flying = 2,
}

/// <summary>
/// Pilots an enemy aircraft: its <see cref="FlightSystem"/> flies on autopilot and the pilot only moves the goal point
/// and pulls the triggers. Patrol looks for objects of <see cref="TargetTag"/>, attacking chases and fires inside a
/// cone and range, an evasive turn breaks off close in or after a long miss, and a leash around the battle centre sends
/// a straying aircraft home. Like a pilot, it never flies into the ground: its goal keeps
/// <see cref="GroundClearance"/> above the ground under it, and it looks <see cref="LookAhead"/> seconds along its
/// flight path for ground or scenery in the way and climbs (turning for the battle centre when the ground rises like
/// the valley's rim) until the path is clear. Every random draw comes from the session's source, so a seeded run
/// repeats.
/// </summary>
public sealed class AIController : Component
{
    /// <summary>A pick needs a roll above this out of 100: a 19 % chance per object and frame.</summary>
    public const int PickThreshold = 80;

    /// <summary>Seconds an out-of-cone attack lasts before breaking off, after firing and without.</summary>
    public const float GiveUpAfterFiring = 5f, GiveUpWithoutFiring = 7f;

    /// <summary>Seconds an evasive turn lasts.</summary>
    public const float TurnDuration = 7f;

    /// <summary>A height change above this between two frames makes a target flying.</summary>
    public const float FlyingHeightChange = 0.5f;

    public string[] TargetTag = [];
    public SceneObject? Target;
    public float TimeToLock;
    public float AttackDirection = 0.5f;
    public float DistanceLock = float.MaxValue;
    public float DistanceAttack = 300f;
    public Vector3 BattlePosition;
    public BattleCenter? CenterOfBattle;
    public float FlyDistance = 1000f;
    public AIState AIstate = AIState.Patrol;
    public int WeaponSelected;
    public int AttackRate = 80;

    /// <summary>Metres the pilot keeps above the ground and aims above it, however low its target.</summary>
    public float GroundClearance = 40f;

    /// <summary>Seconds of flight along its path the pilot looks ahead for ground in the way: about the time it
    /// takes to pull out of a dive.</summary>
    public float LookAhead = 2.5f;
    private double timestatetemp;
    private double timetolockcount;
    private FlightSystem? flight;
    private bool attacking;
    private Vector3 directionTurn;
    private TargetBehavior targetHavior = TargetBehavior.Static;
    private Vector3 targetpositionTemp;
    private float dot;

    // the tag look-up fills this every frame instead of making a list
    private readonly List<SceneObject> found = new();

    // the ground's heights, when the scene is built on one, and what the flyer crashes into
    private Terrain? ground;
    private FlightOnHit? crashes;
    private PhysicsBody? body;
    private readonly List<RaycastHit> hits = new();

    /// <summary>Whether the pilot is climbing away from ground in its path this frame.</summary>
    public bool PullingUp { get; private set; }

    public TargetBehavior TargetMotion => targetHavior;

    public Vector3 TurnOffset => directionTurn;

    /// <summary>Whether the target has been in the firing cone and range since the last evasive turn.</summary>
    public bool HasFired => attacking;

    /// <summary>Cosine between the nose and the last point passed to the firing decision.</summary>
    public float LastDot => dot;

    public FlightSystem? Flight => flight;

    private double Now => Session.Clock.Time;

    protected override void OnFirstFrame()
    {
        timetolockcount = Now;
        flight = GetComponent<FlightSystem>();
        if (flight is not null)
            flight.AutoPilot = true;
        timestatetemp = 0;
        CenterOfBattle ??= Scene.FindComponent<BattleCenter>();
        IReadOnlyList<GroundShape> shapes = Scene.Indexed<GroundShape>();
        ground = shapes.Count > 0 ? shapes[0].Terrain : null;
        crashes = GetComponent<FlightOnHit>();
        body = GetComponent<PhysicsBody>();
    }

    protected override void OnFrame()
    {
        if (flight is null)
            return;
        if (HasCentre)
            BattlePosition = CenterOfBattle!.Frame.Position;
        TargetBehaviorCal();
        switch (AIstate)
        {
            case AIState.Idle:
                if (Vector3.Distance(Frame.Position, flight.PositionTarget) <= FlyDistance)
                    Enter(AIState.Patrol);
                break;
            case AIState.Patrol:
                Patrol();
                break;
            case AIState.Attacking:
                Attack();
                break;
            case AIState.TurnPosition:
                Turn();
                break;
        }
        // the attack has just put the goal on the target again; the autopilot must not see it under the floor
        KeepGoalAboveFloor();
        KeepClearOfGround();
    }

    private bool HasCentre => CenterOfBattle is not null && !CenterOfBattle.Owner.IsRemoved;

    private static bool Exists(SceneObject? o) => o is not null && !o.IsRemoved;

    private void Enter(AIState state)
    {
        AIstate = state;
        timestatetemp = Now;
    }

    private void TargetBehaviorCal()
    {
        if (Exists(Target))
        {
            Vector3 position = Target!.Position;
            Vector3 delta = targetpositionTemp - position;
            float oldHeight = targetpositionTemp.Y;
            targetpositionTemp = position;
            if (delta.LengthSquared() < 1e-10f)
                targetHavior = TargetBehavior.Static;
            else if (MathF.Abs(oldHeight - position.Y) > FlyingHeightChange)
                targetHavior = TargetBehavior.Flying;
            else
                targetHavior = TargetBehavior.Moving;
        }
        KeepGoalAboveFloor();
    }

    private void KeepGoalAboveFloor()
    {
        if (HasCentre && CenterOfBattle!.FixedFloor && flight!.PositionTarget.Y < BattlePosition.Y)
            flight.PositionTarget.Y = BattlePosition.Y;
    }

    private float GroundAt(float x, float z) => ground?.Height(x, z) ?? float.NegativeInfinity;

    /// <summary>
    /// The goal is raised to the clearance above the ground beneath it, so a low target is chased from above, not
    /// dived at. Then the path ahead is read: points along the velocity against the ground's heights, and a ray along it
    /// for anything the flyer would crash into. Where the path comes closer than the clearance, the goal moves ahead
    /// and up, above the highest of it; over steeply rising ground heading away from the battle centre it also turns
    /// toward the centre.
    /// </summary>
    private void KeepClearOfGround()
    {
        FlightSystem f = flight!;
        Vector3 goal = f.PositionTarget;
        float floor = GroundAt(goal.X, goal.Z) + GroundClearance;
        if (goal.Y < floor)
            goal.Y = floor;

        Vector3 p = Frame.Position;
        Vector3 v = body?.Velocity ?? Frame.Forward * (f.Speed + f.CurrentMoveSpeed);
        float speed = v.Length();
        float here = GroundAt(p.X, p.Z);
        float shortfall = here + GroundClearance - p.Y;
        float highest = here;
        const int samples = 6;
        for (int i = 1; i <= samples; i++)
        {
            Vector3 q = p + v * (LookAhead * i / samples);
            float g = GroundAt(q.X, q.Z);
            highest = MathF.Max(highest, g);
            shortfall = MathF.Max(shortfall, g + GroundClearance - q.Y);
        }
        if (speed > 1f && SolidAhead(p, v / speed, speed * LookAhead, out Vector3 struck))
        {
            highest = MathF.Max(highest, struck.Y);
            shortfall = MathF.Max(shortfall, struck.Y + GroundClearance - p.Y);
        }
        PullingUp = shortfall > 0f;
        if (PullingUp)
        {
            var flat = new Vector3(v.X, 0f, v.Z);
            flat = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : FlatForward();
            if (highest - here > GroundClearance)
                flat = TowardCentre(flat, p);
            float reach = MathF.Max(speed, f.Speed) * LookAhead;
            goal = p + flat * reach;
            goal.Y = MathF.Max(p.Y, highest + GroundClearance) + GroundClearance;
            // a patrol that has picked nothing yet flies straight: it too must steer now
            f.FollowTarget = true;
        }
        f.PositionTarget = goal;
    }

    private Vector3 FlatForward()
    {
        Vector3 fwd = Frame.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        return flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    /// <summary>A heading turned up to about sixty degrees toward the battle centre, when it points away from it.
    /// </summary>
    private Vector3 TowardCentre(Vector3 flat, Vector3 p)
    {
        var home = new Vector3(BattlePosition.X - p.X, 0f, BattlePosition.Z - p.Z);
        if (home.LengthSquared() < 1f)
            return flat;
        home = Vector3.Normalize(home);
        float along = Vector3.Dot(flat, home);
        if (along > 0.5f)
            return flat;
        Vector3 side = home - flat * along;
        side = side.LengthSquared() > 1e-4f ? Vector3.Normalize(side) : new Vector3(flat.Z, 0f, -flat.X);
        return Vector3.Normalize(flat + side * 1.7f);
    }

    /// <summary>The nearest point along the ray that the flyer would crash into (the ground, towers, scenery).
    /// </summary>
    private bool SolidAhead(Vector3 from, Vector3 direction, float distance, out Vector3 point)
    {
        point = default;
        if (crashes is null)
            return false;
        PhysicsWorld.Of(Scene).RaycastAll(from, direction, distance, hits, new QueryFilter(IgnoreBody: body));
        for (int i = 0; i < hits.Count; i++)
        {
            string tag = hits[i].Object.Tag;
            if (tag != crashes.AirportTag && crashes.Tag.Contains(tag))
            {
                point = hits[i].Point;
                hits.Clear();
                return true;
            }
        }
        hits.Clear();
        return false;
    }

    private void Patrol()
    {
        IRandomSource random = Session.Random;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            found.Clear();
            Scene.FindAllWithTag(TargetTag[t], found);
            for (int i = 0; i < found.Count; i++)
            {
                SceneObject obj = found[i];
                if (obj.IsRemoved)
                    continue;
                if (Now > timetolockcount + TimeToLock
                    && Vector3.Distance(Frame.Position, obj.Position) < DistanceLock
                    && !Exists(Target)
                    && random.Range(0, 100) > PickThreshold)
                {
                    Target = obj;
                    flight!.FollowTarget = true;
                    Enter(AIState.Attacking);
                    WeaponSelected = random.Range(0, LauncherCount);
                }
                shootTarget(obj.Position);
            }
        }
        found.Clear();
    }

    private void Attack()
    {
        if (Exists(Target))
        {
            flight!.PositionTarget = Target!.Position;
            if (!shootTarget(flight.PositionTarget)
                && Now > timestatetemp + (attacking ? GiveUpAfterFiring : GiveUpWithoutFiring))
                turnPosition();
        }
        else
        {
            Target = null;
            Enter(AIState.Patrol);
        }
        if (Vector3.Distance(BattlePosition, Frame.Position) > FlyDistance)
            gotoCenter();
    }

    private void Turn()
    {
        if (Now > timestatetemp + TurnDuration)
            Enter(AIState.Attacking);
        if (Vector3.Distance(BattlePosition, Frame.Position) > FlyDistance)
            gotoCenter();
        FlightSystem f = flight!;
        float h0 = f.PositionTarget.Y;
        Vector3 goal = f.PositionTarget + (Frame.Forward + directionTurn) * f.Speed;
        goal.Y = h0 + f.Speed * 0.5f;
        f.PositionTarget = goal;
    }

    private int LauncherCount => flight!.WeaponControl?.WeaponLists.Count ?? 0;

    /// <summary>The firing decision on a point: false when it is in range but outside the cone.</summary>
    private bool shootTarget(Vector3 targetPos)
    {
        Vector3 to = targetPos - Frame.Position;
        float dist = to.Length();
        dot = Vector3.Dot(Frame.Forward, MathX.SafeNormalize(to));
        if (dist > DistanceAttack)
        {
            flight!.SpeedUp();
            return true;
        }
        IRandomSource random = Session.Random;
        if (dot < AttackDirection)
        {
            WeaponSelected = random.Range(0, LauncherCount);
            return false;
        }
        attacking = true;
        if (random.Range(0, 100) <= AttackRate)
            flight!.WeaponControl?.LaunchWeapon(WeaponSelected);
        if (dist < DistanceAttack / 3f)
            turnPosition();
        return true;
    }

    /// <summary>Turns away hard now, as after a pass (the harder difficulties' answer to a lock on it).</summary>
    public void BreakAway()
    {
        if (flight is not null && AIstate != AIState.Idle)
            turnPosition();
    }

    private void turnPosition()
    {
        IRandomSource random = Session.Random;
        directionTurn = new Vector3(random.Range(-2, 1) + 1, random.Range(-2, 1) + 1, random.Range(-2, 1) + 1);
        Enter(AIState.TurnPosition);
        attacking = false;
    }

    private void gotoCenter()
    {
        flight!.PositionTarget = BattlePosition;
        timestatetemp = Now;
        Target = null;
        AIstate = AIState.Idle;
    }
}
