using System.Numerics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Camera;

/// <summary>
/// The missile camera. While a missile flies within <see cref="TakeOverDistance"/> of the enemy nearest to this
/// camera, it takes the view and follows the missile from behind; otherwise it gives the view back to the player's
/// camera rig. Every frame it lists the enemies, which the homing missiles choose their target from.
/// </summary>
public sealed class SmoothFollow : Component
{
    public const string Tag = "missilecamera";
    public const string MissileTag = "missile";
    public const string EnemyTag = "Enemy";

    /// <summary>A missile nearer than this to the enemy nearest the camera is worth watching.</summary>
    public const float TakeOverDistance = 500f;

    /// <summary>What the camera follows: the flying missile, or <see cref="dummytarget"/>.</summary>
    public ObjectFrame? target;

    /// <summary>The parking frame that stands for no missile.</summary>
    public ObjectFrame? dummytarget;

    /// <summary>The player's camera rig, switched off while the missile view is on.</summary>
    public SceneObject? playercam;

    /// <summary>How the view is shown while it watches: the whole view, a corner window with the player's rig still
    /// on, or not at all. The camera moves the same in each, so the missiles choose the same targets.</summary>
    public MissileViewMode mode = MissileViewMode.Full;

    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping;
    public float heightDamping;

    /// <summary>The frames of every enemy now, rebuilt every frame. A list kept from frame to frame rather than a
    /// new array each time, so the rebuild costs no garbage.</summary>
    public readonly List<ObjectFrame> respawns = new();

    private readonly List<SceneObject> found = new();
    private CameraView? view;
    private DrawnAlong? drawnAlong;

    protected override void OnCreated()
    {
        view = GetComponent<CameraView>();
        // placed from the missile's step pose, it is drawn moved as the missile is, so the missile holds still in view
        drawnAlong = GetComponent<DrawnAlong>() ?? Owner.Add(new DrawnAlong());
    }

    /// <summary>The entry nearest to this camera; the first of equally near ones; none for an empty list.</summary>
    public ObjectFrame? GetClosestEnemy(IReadOnlyList<ObjectFrame> enemies)
    {
        ObjectFrame? closest = null;
        float best = float.PositiveInfinity;
        Vector3 from = Frame.Position;
        for (int i = 0; i < enemies.Count; i++)
        {
            ObjectFrame e = enemies[i];
            // a list read before this frame's rebuild may still hold an enemy shot down last frame
            if (e.Owner.IsRemoved)
                continue;
            float d = Vector3.Distance(e.Position, from);
            if (d < best)
            {
                best = d;
                closest = e;
            }
        }
        return closest;
    }

    /// <summary>Whether the missile view is on this frame.</summary>
    public bool Watching { get; private set; }

    /// <summary>In a window shared by players: only this aircraft's own missiles are followed.</summary>
    public SceneObject? Shooter;

    /// <summary>What else its missiles fly at (the rival in versus).</summary>
    public string? AlsoTarget;

    protected override void OnFrame()
    {
        respawns.Clear();
        found.Clear();
        Scene.FindAllWithTag(EnemyTag, found);
        if (AlsoTarget is not null)
            Scene.FindAllWithTag(AlsoTarget, found);
        for (int i = 0; i < found.Count; i++)
            respawns.Add(found[i].Frame);
        found.Clear();

        if (Shooter is not null)
            target = OwnMissile()?.Frame ?? target;
        else if (Scene.FindWithTag(MissileTag) is { } missile)
            target = missile.Frame;
        if (target is null || target.Owner.IsRemoved)
            target = dummytarget;
        if (target is null || target == dummytarget || respawns.Count == 0)
        {
            HandBack();
            return;
        }

        ObjectFrame? closest = GetClosestEnemy(respawns);
        if (closest is null || Vector3.Distance(closest.Position, target.Position) >= TakeOverDistance)
        {
            HandBack();
            return;
        }

        Watching = true;
        playercam?.SetActive(mode != MissileViewMode.Full);
        if (view is not null)
        {
            view.Inset = mode == MissileViewMode.Corner;
            view.Enabled = mode != MissileViewMode.Off;
        }
        float dt = Session.Clock.DeltaTime;
        float wantedHeading = target.EulerAngles.Y;
        float wantedHeight = target.Position.Y + height;
        float heading = MathX.LerpAngle(Frame.EulerAngles.Y, wantedHeading, rotationDamping * dt);
        float y = MathX.Lerp(Frame.Position.Y, wantedHeight, heightDamping * dt);
        Vector3 behind = Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(heading, Vector3.UnitY));
        Vector3 position = target.Position - behind * distance;
        position.Y = y;
        Frame.Position = position;
        Frame.Rotation = MathX.LookRotation(target.Position - position, Vector3.UnitY);
        drawnAlong?.Anchor = target;
    }

    private SceneObject? OwnMissile()
    {
        found.Clear();
        Scene.FindAllWithTag(MissileTag, found);
        SceneObject? own = null;
        for (int i = 0; i < found.Count && own is null; i++)
        {
            SceneObject? by = found[i].GetComponent<Weapons.DamageBase>()?.Shooter
                ?? found[i].GetComponent<Weapons.WeaponBase>()?.Shooter;
            if (by == Shooter)
                own = found[i];
        }
        found.Clear();
        return own;
    }

    private void HandBack()
    {
        Watching = false;
        drawnAlong?.Anchor = null;
        if (view is not null)
            view.Enabled = false;
        playercam?.SetActive(true);
    }
}

/// <summary>How the missile camera's view is shown while a missile flies.</summary>
public enum MissileViewMode
{
    Full,
    Corner,
    Off,
}
