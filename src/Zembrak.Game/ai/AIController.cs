using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Game.Weapons;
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
/// a straying aircraft home. Every random draw comes from the session's source, so a seeded run repeats.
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
