using System.Numerics;
using Zembrak.Game.Ai;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Weapons;

/// <summary>
/// On the player's car at Veteran and Ace (never at Classic, where enemy fire costs nothing): each enemy hit takes
/// the car's health on the level controller, by the enemy kind's damage for a round or a missile times the
/// difficulty's scale (a turret's flak by the difficulty's own number), and marks the screen's edge toward the shooter
/// for a moment. The hit that takes the last of it shoots the car down: it goes up as in a crash and the level fails
/// with "Shot Down!". Nothing gives health back during a level.
/// </summary>
public sealed class CarArmour : Component, IDamageReceiver
{
    /// <summary>How long the mark toward a shooter shows, seconds.</summary>
    public const float MarkSeconds = 1.2f;

    [Required] public LevelController Manager = null!;
    [Required] public FightTuning Fight = null!;

    /// <summary>The models hidden and the blast left when the car is shot down (the crash's own).</summary>
    public SceneObject[] Models = [];
    public Template? Wreck;
    public GuiTexture? Mark;

    private Vector3 from;
    private double lastBlastAt = double.NaN;
    private SceneObject? lastBlastBy;
    private double markedAt = double.NegativeInfinity;

    /// <summary>Health taken so far in this level.</summary>
    public float Taken { get; private set; }

    /// <summary>What one hit of <paramref name="package"/> takes from the car; 0 for anything but enemy fire.</summary>
    public float DamageOf(in DamagePackage package)
    {
        if (package.Owner is not { } shooter || shooter == Owner || shooter.Tag != Tags.Enemy)
            return 0f;
        if (shooter.GetComponent<EnemyUnit>() is { } unit)
        {
            EnemyFight fight = unit.Kind.Fight;
            return (package.Kind == HitKind.Missile ? fight.MissileDamage : fight.GunDamage) * Fight.DamageScale;
        }
        return Fight.FlakDamage;
    }

    public void ApplyDamage(DamagePackage package)
    {
        float damage = DamageOf(package);
        // a crash has emptied the health already: it wins over a hit in the same frame
        if (!(damage > 0f) || !(Manager.healthvalue > 0f))
            return;
        // a blast reaches each of the car's colliders: it hurts once
        double now = Session.Clock.Time;
        if (package.Kind == HitKind.Missile)
        {
            if (now == lastBlastAt && package.Owner == lastBlastBy)
                return;
            (lastBlastAt, lastBlastBy) = (now, package.Owner);
        }
        Taken += damage;
        from = package.Owner!.Position;
        markedAt = now;
        Manager.healthvalue = MathF.Max(Manager.healthvalue - damage, 0f);
        if (Manager.healthvalue > 0f)
            return;
        Manager.ShotDown = true;
        CarCrash.HideCar(Models);
        if (Wreck is not null)
            CarCrash.Wreck(this, Wreck);
    }

    protected override void OnGuiPass()
    {
        double age = Session.Clock.Time - markedAt;
        if (Mark is not { } mark || age > MarkSeconds || Indicator.PlayMarksHidden(Scene)
            || CameraView.Current(Scene) is not { } camera)
            return;
        ImmediateGui gui = Session.Gui;
        Vector2 screen = gui.ScreenSize;
        Vector3 local = camera.Frame.InverseTransformDirection(from - camera.Frame.Position);
        var d = new Vector2(local.X, -local.Y);
        // straight ahead or behind: the mark stands below, where a hit from behind is read
        d = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitY;
        float reach = MathF.Min(screen.X, screen.Y) * 0.42f;
        Vector2 at = screen / 2f + d * reach;
        float degrees = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        Matrix3x2 saved = gui.Matrix;
        gui.Color = new Rgba(255, 255, 255, (byte)(255f * (1f - (float)age / MarkSeconds)));
        gui.RotateAround(degrees, at);
        gui.DrawTexture(at.X - mark.Width / 2, at.Y - mark.Height / 2, mark.Width, mark.Height, mark);
        gui.Matrix = saved;
        gui.Color = Rgba.White;
    }
}
