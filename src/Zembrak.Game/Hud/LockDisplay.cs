using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// What the car's earned lock shows and sounds like (Veteran and Ace): a ring that closes on the candidate's mark as
/// the lock builds, with beeps that come faster and higher, then the locked mark, "LOCKED" and a steady tone while the
/// lock holds.
/// </summary>
public sealed class LockDisplay : Component
{
    /// <summary>The ring's size when the lock begins, times its size when it completes.</summary>
    public const float OpenRing = 3f;

    public const string LockedText = "LOCKED";

    [Required] public SeekerLock Seeker = null!;
    public GuiTexture? Ring;
    public GuiTexture? LockedMark;
    public AudioClip? Beep;
    public AudioClip? Steady;

    private AudioSource? tone;
    private double nextSound;
    private GuiStyle? style;
    private SceneObject? told;

    protected override void OnFirstFrame() => tone = Owner.Add(new AudioSource { Volume = 0.35f });

    protected override void OnFrame()
    {
        // said once a candidate, in the log file only (the screenshot script waits for it)
        if (Seeker.Candidate != told)
        {
            told = Seeker.Candidate;
            if (told is not null)
                Session.Log.Debug($"lock: the ring closes on {told.Name} at frame {Session.Clock.Frame}");
        }
        if (tone is null || Seeker.Candidate is null || Indicator.PlayMarksHidden(Scene))
            return;
        double now = Session.Clock.Time;
        if (now < nextSound)
            return;
        if (Seeker.Locked is not null)
        {
            tone.Pitch = 1f;
            tone.PlayOneShot(Steady);
            nextSound = now + (Steady?.Length ?? 0.25f);
        }
        else
        {
            float p = Seeker.Progress;
            tone.Pitch = 0.8f + 0.6f * p;
            tone.PlayOneShot(Beep);
            nextSound = now + 0.28f - 0.18f * p;
        }
    }

    protected override void OnGuiPass()
    {
        if (Seeker.Candidate is not { } target || Indicator.PlayMarksHidden(Scene)
            || CameraView.Current(Scene) is not { } camera)
            return;
        ImmediateGui gui = Session.Gui;
        Vector3 from = target.Position - camera.Frame.Position;
        if (Vector3.Dot(from, camera.Frame.Forward) <= 0f || camera.WorldToScreen(target.Position, gui.ScreenSize) is not { } at)
            return;
        Rgba saved = gui.Color;
        if (Seeker.Locked is not null && LockedMark is { } mark)
        {
            gui.Color = new Rgba(255, 70, 50);
            gui.DrawTexture(at.X - mark.Width / 2, at.Y - mark.Height / 2, mark.Width, mark.Height, mark);
            style ??= gui.Skin.Label with
            {
                Bold = true, FontSize = 18f, TextColor = new Rgba(255, 70, 50), Align = TextAlign.Center,
            };
            gui.Label(at.X - 60f, at.Y + mark.Height / 2f + 2f, 120f, 24f, LockedText, style);
        }
        else if (Ring is { } ring)
        {
            float scale = OpenRing + (1f - OpenRing) * Seeker.Progress;
            float w = ring.Width * scale, h = ring.Height * scale;
            gui.Color = new Rgba(255, 210, 80, 220);
            gui.DrawTexture(at.X - w / 2f, at.Y - h / 2f, w, h, ring);
        }
        gui.Color = saved;
    }
}
