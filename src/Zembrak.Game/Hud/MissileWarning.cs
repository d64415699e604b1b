using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// On the car at Veteran and Ace: from the moment an enemy's seeker locks on the car, and while one of their missiles
/// homes on it, the screen says so ("MISSILE LOCK", "MISSILE!"), an arrow at the screen's edge flashes toward the
/// launcher and a warble sounds. Hard turns break the seeker's hold; flares (X) may draw the missile away.
/// </summary>
public sealed class MissileWarning : Component
{
    public const string LockText = "MISSILE LOCK";
    public const string IncomingText = "MISSILE!";

    public string EnemyMissileTag = Tags.EnemyMissile;
    public GuiTexture? Arrow;
    public AudioClip? Sound;

    private readonly List<SceneObject> missiles = new();
    private AudioSource? source;
    private double nextSound;
    private GuiStyle? style;
    private string? told;

    /// <summary>What the screen says now; null when nothing has the car.</summary>
    public string? Shown { get; private set; }

    /// <summary>Where the threat is (the locked launcher, or the nearest missile on its way).</summary>
    public Vector3 From { get; private set; }

    protected override void OnFirstFrame() => source = Owner.Add(new AudioSource { Volume = 0.5f });

    protected override void OnFrame()
    {
        Shown = null;
        float nearest = float.MaxValue;
        missiles.Clear();
        Scene.FindAllWithTag(EnemyMissileTag, missiles);
        for (int i = 0; i < missiles.Count; i++)
        {
            SceneObject m = missiles[i];
            if (m.IsRemoved || m.GetComponent<MoverMissile>() is not { EarnedLock: true } mover || mover.Target != Owner)
                continue;
            float d = Vector3.Distance(m.Position, Frame.Position);
            if (d < nearest)
            {
                nearest = d;
                From = m.Position;
                Shown = IncomingText;
            }
        }
        missiles.Clear();
        if (Shown is null)
        {
            IReadOnlyList<SeekerLock> seekers = Scene.Indexed<SeekerLock>();
            for (int i = 0; i < seekers.Count; i++)
            {
                SeekerLock s = seekers[i];
                if (s.IsActive && s.Locked == Owner)
                {
                    From = s.Frame.Position;
                    Shown = LockText;
                    break;
                }
            }
        }
        if (Shown != told)
        {
            told = Shown;
            if (told is not null)
                Session.Log.Debug($"missile warning: {told} at frame {Session.Clock.Frame}");
        }
        if (Shown is null || Indicator.PlayMarksHidden(Scene))
            return;
        double now = Session.Clock.Time;
        if (now >= nextSound && Sound is not null && source is not null)
        {
            source.PlayOneShot(Sound);
            nextSound = now + (Shown == IncomingText ? 0.35f : 0.7f);
        }
    }

    protected override void OnGuiPass()
    {
        if (Shown is not { } text || Indicator.PlayMarksHidden(Scene))
            return;
        // flashes four times a second
        if ((int)(Session.Clock.Time * 4.0) % 2 == 1)
            return;
        ImmediateGui gui = Session.Gui;
        Vector2 screen = gui.ScreenSize;
        style ??= gui.Skin.Label with
        {
            Bold = true, FontSize = 30f, TextColor = new Rgba(255, 200, 40), Align = TextAlign.Center,
        };
        float scale = UiSystem.ScaleFor(screen);
        gui.Label(screen.X / 2f - 200f, screen.Y * 0.22f, 400f, 40f * scale, text, style);
        if (Arrow is not { } arrow || CameraView.Current(Scene) is not { } camera)
            return;
        Vector3 local = camera.Frame.InverseTransformDirection(From - camera.Frame.Position);
        var d = new Vector2(local.X, -local.Y);
        d = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitY;
        Vector2 at = screen / 2f + d * (MathF.Min(screen.X, screen.Y) * 0.36f);
        Matrix3x2 saved = gui.Matrix;
        Rgba tint = gui.Color;
        gui.Color = new Rgba(255, 200, 40);
        gui.RotateAround(MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI, at);
        gui.DrawTexture(at.X - arrow.Width, at.Y - arrow.Height, arrow.Width * 2f, arrow.Height * 2f, arrow);
        gui.Matrix = saved;
        gui.Color = tint;
    }
}
