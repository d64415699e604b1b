using System.Globalization;
using System.Numerics;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Input;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// What every hit tells the player, at every difficulty: a mark on the gun sight when the car's rounds strike, a
/// short "+100" by a kill with its ding, "MISSED" or "DECOYED" when a missile goes wide, and the missile rack's
/// cool-down beside the sight with a soft refusal when the missile key is pressed before the rack is ready. It only
/// watches and shows: it draws no random number and changes nothing the rules keep, and its sounds come from its own
/// source, which the sound switch mutes with the rest of the scene.
/// </summary>
public sealed class FightFeedback : Component
{
    public const string MissedText = "MISSED";
    public const string DecoyedText = "DECOYED";

    public const float HitMarkSeconds = 0.18f;
    public const float KillSeconds = 1.1f;
    public const float MissSeconds = 1.3f;

    /// <summary>How long a refused missile press shows, while the rack is not ready yet: the cool-down's bar blinks
    /// red with this under it.</summary>
    public const float RefusedSeconds = 0.8f;
    public const string ReloadingText = "RELOADING";

    /// <summary>The car's weapons: where the sight is and how full the rack's cool-down is.</summary>
    [Required] public WeaponController Weapons = null!;
    public GuiTexture? HitMark;
    public AudioClip? KillSound;
    public AudioClip? HitSound;
    public AudioClip? RefusedSound;

    /// <summary>Where there is no on-screen missile button to read the cool-down from (the arena), the rack itself.
    /// </summary>
    public WeaponLauncher? Rack;

    private const int kill_slots = 4;

    private readonly (Vector3 At, double When, string Text)[] kills = new (Vector3, double, string)[kill_slots];
    private int nextKill;
    private double hitAt = double.NegativeInfinity;
    private double lastTick = double.NegativeInfinity;
    private double missAt = double.NegativeInfinity;
    private string missText = MissedText;
    private double missileKillAt = double.NegativeInfinity;
    private AudioSource? source;
    private GuiStyle? bigStyle;
    private GuiStyle? pointStyle;
    private readonly Dictionary<int, string> pointTexts = new();

    /// <summary>Hits, kills, misses and decoys told so far.</summary>
    public int Hits { get; private set; }
    public int Kills { get; private set; }
    public int Misses { get; private set; }
    public int Decoys { get; private set; }

    /// <summary>Kills by the car's missiles, and by its guns and cannon.</summary>
    public int MissileKills { get; private set; }
    public int GunKills { get; private set; }

    /// <summary>Missile presses refused because the rack was not ready.</summary>
    public int Refusals { get; private set; }

    protected override void OnFirstFrame()
    {
        source = Owner.Add(new AudioSource { Volume = 0.6f });
        for (int i = 0; i < kill_slots; i++)
            kills[i].When = double.NegativeInfinity;
    }

    /// <summary>A round of the car's struck an enemy.</summary>
    public void RoundHit()
    {
        Hits++;
        double now = Session.Clock.Time;
        hitAt = now;
        // a burst ticks a few times a second, not once a round
        if (now >= lastTick + 0.08 && HitSound is not null)
        {
            source?.PlayOneShot(HitSound);
            lastTick = now;
        }
    }

    /// <summary>The car downed an enemy at <paramref name="at"/> worth <paramref name="points"/>.</summary>
    public void Kill(Vector3 at, int points, HitKind kind)
    {
        Kills++;
        double now = Session.Clock.Time;
        hitAt = now;
        if (kind == HitKind.Missile)
        {
            missileKillAt = now;
            MissileKills++;
        }
        else
        {
            GunKills++;
        }
        if (!pointTexts.TryGetValue(points, out string? text))
            pointTexts[points] = text = "+" + points.ToString(CultureInfo.InvariantCulture);
        kills[nextKill] = (at, now, text);
        nextKill = (nextKill + 1) % kill_slots;
        if (KillSound is not null)
            source?.PlayOneShot(KillSound);
    }

    /// <summary>How ready the rack is, 0 to 1: the missile button's fill, else the rack's reload and fire rate.</summary>
    public float Readiness
    {
        get
        {
            if (Rack is not { } rack)
                return Weapons.MissileReadiness;
            if (rack.Reloading)
                return Math.Clamp(1f - rack.ReloadingProcess, 0f, 1f);
            if (!rack.InfinityAmmo && rack.Ammo <= 0)
                return 0f;
            // a shot moves the gate two fire rates on: it opens one fire rate past the shot's own mark
            double wait = rack.nextFireTime + rack.FireRate - Session.Clock.Time;
            return rack.FireRate > 0f ? Math.Clamp(1f - (float)(wait / (2f * rack.FireRate)), 0f, 1f) : 1f;
        }
    }

    /// <summary>Whether a missile of the car's downed something in this frame.</summary>
    public bool MissileKilledNow => missileKillAt == Session.Clock.Time;

    /// <summary>A missile of the car's went off without a kill (drawn off by a flare: <paramref name="decoyed"/>).
    /// </summary>
    public void MissileMissed(bool decoyed)
    {
        if (decoyed)
            Decoys++;
        else
            Misses++;
        missAt = Session.Clock.Time;
        missText = decoyed ? DecoyedText : MissedText;
    }

    protected override void OnFrame()
    {
        // the rack as it stood before this frame: a press that launches empties it in the same frame
        if (Session.Input.GetButtonDown(TouchControls.Fire1) && readinessBefore < 1f
            && !Indicator.PlayMarksHidden(Scene))
        {
            Refusals++;
            refusedAt = Session.Clock.Time;
            if (RefusedSound is not null)
                source?.PlayOneShot(RefusedSound);
        }
        readinessBefore = Readiness;
    }

    private float readinessBefore = 1f;
    private double refusedAt = double.NegativeInfinity;
    private GuiStyle? refusedStyle;
    private float refusedScale;

    protected override void OnGuiPass()
    {
        if (Indicator.PlayMarksHidden(Scene) || CameraView.Current(Scene) is not { } camera)
            return;
        ImmediateGui gui = Session.Gui;
        Vector2 screen = gui.ScreenSize;
        float scale = UiSystem.ScaleFor(screen);
        double now = Session.Clock.Time;
        Rgba saved = gui.Color;
        bigStyle ??= gui.Skin.Label with
        {
            Bold = true, FontSize = 34f, TextColor = new Rgba(255, 236, 150), Align = TextAlign.Center,
        };
        pointStyle ??= gui.Skin.Label with
        {
            Bold = true, FontSize = 24f, TextColor = new Rgba(255, 214, 90), Align = TextAlign.Center,
        };
        // the sight: where the guns point, some way ahead of the nose
        Vector3 ahead = Weapons.Frame.Position + Weapons.Frame.Forward * 300f;
        Vector2 sight = camera.WorldToScreen(ahead, screen) ?? screen / 2f;
        // a view away from the car (the missile's camera) has the sight off the screen: the middle then, so the
        // rack's cool-down and a refused press still show
        if (!InView(camera, Weapons.Frame.Position, screen) || !InView(camera, ahead, screen))
            sight = screen / 2f;
        if (now - hitAt < HitMarkSeconds && HitMark is { } mark)
        {
            gui.Color = new Rgba(255, 255, 255);
            gui.DrawTexture(sight.X - mark.Width / 2, sight.Y - mark.Height / 2, mark.Width, mark.Height, mark);
        }
        DrawCoolDown(gui, sight, scale, now);
        for (int i = 0; i < kill_slots; i++)
        {
            (Vector3 at, double when, string text) = kills[i];
            double age = now - when;
            if (age > KillSeconds || camera.WorldToScreen(at, screen) is not { } p
                || Vector3.Dot(at - camera.Frame.Position, camera.Frame.Forward) <= 0f)
                continue;
            float rise = (float)age * 40f * scale;
            gui.Color = new Rgba(255, 255, 255, (byte)(255 * (1.0 - age / KillSeconds)));
            gui.Label(p.X - 60f * scale, p.Y - 40f * scale - rise, 120f * scale, 30f * scale, text, pointStyle);
        }
        if (now - missAt < MissSeconds)
        {
            gui.Color = Rgba.White;
            gui.Label(screen.X / 2f - 200f * scale, screen.Y * 0.3f, 400f * scale, 44f * scale, missText, bigStyle);
        }
        gui.Color = saved;
    }

    private static bool InView(CameraView camera, Vector3 at, Vector2 screen) =>
        Vector3.Dot(at - camera.Frame.Position, camera.Frame.Forward) > 0f && camera.WorldToScreen(at, screen) is { } p
        && p.X >= 0f && p.Y >= 0f && p.X <= screen.X && p.Y <= screen.Y;

    /// <summary>A short bar under the sight that fills as the rack gets ready; green when it is.</summary>
    private void DrawCoolDown(ImmediateGui gui, Vector2 sight, float scale, double now)
    {
        float ready = Math.Clamp(Readiness, 0f, 1f);
        float w = 64f * scale, h = 6f * scale;
        float x = sight.X - w / 2f, y = sight.Y + 34f * scale;
        double sinceRefused = now - refusedAt;
        if (sinceRefused < RefusedSeconds && ready < 1f)
        {
            // a press too soon: the bar blinks red a few times and says why nothing flew
            if ((int)(sinceRefused / 0.13) % 2 == 0)
            {
                gui.Color = new Rgba(235, 60, 50, 235);
                gui.DrawTexture(x - 4f * scale, y - 4f * scale, w + 8f * scale, h + 8f * scale, HudTextures.Solid);
            }
            if (refusedStyle is null || refusedScale != scale)
            {
                refusedScale = scale;
                refusedStyle = gui.Skin.Label with
                {
                    Bold = true, FontSize = 18f * scale, TextColor = new Rgba(255, 120, 100), Align = TextAlign.Center,
                    Background = new Rgba(16, 20, 30, 190),
                };
            }
            gui.Color = Rgba.White;
            gui.Label(sight.X - 70f * scale, y + h + 8f * scale, 140f * scale, 26f * scale, ReloadingText,
                refusedStyle);
        }
        gui.Color = new Rgba(0, 0, 0, 140);
        gui.DrawTexture(x - 1f, y - 1f, w + 2f, h + 2f, HudTextures.Solid);
        gui.Color = ready >= 1f ? new Rgba(110, 230, 120, 230) : new Rgba(255, 200, 80, 230);
        gui.DrawTexture(x, y, w * ready, h, HudTextures.Solid);
    }
}
