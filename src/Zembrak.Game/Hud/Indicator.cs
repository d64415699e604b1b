using System.Numerics;
using Zembrak.Game.Flight;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>Which view the flight HUD draws for.</summary>
public enum NavMode
{
    Third = 0,
    Cockpit = 1,
    None = 2,
}

/// <summary>
/// The aircraft's flight HUD: a crosshair, and a marker over every target of the listed tags that lies ahead of the
/// aircraft and in view. It draws the third-person crosshair or the cockpit one by which camera is live.
/// </summary>
public class Indicator : Component
{
    /// <summary>Targets need at least this cosine to the aircraft's nose to get a marker.</summary>
    public const float NoseCone = 0.7f;

    /// <summary>And more than this cosine to the camera's axis.</summary>
    public const float CameraCone = 0.5f;

    public string[] TargetTag = [];
    public GuiTexture?[] NavTexture = [];
    public GuiTexture? Crosshair;
    public GuiTexture? Crosshair_in;
    public Vector2 CrosshairOffset;
    public Vector2 CrosshairOffset_in;
    public float DistanceSee = 800f;
    public float Alpha = 0.7f;
    public CameraView?[] CockpitCamera = [];
    public int PrimaryCameraIndex;
    public bool Show = true;
    public NavMode Mode = NavMode.Third;
    public FlightSystem? flight;
    public CameraView? CurrentCamera;

    private readonly List<SceneObject> found = new();

    protected override void OnCreated()
    {
        if (CockpitCamera.Length == 0)
        {
            var cameras = new List<CameraView>();
            Owner.GetComponentsInChildren(cameras);
            if (cameras.Count > 0)
                CockpitCamera = [.. cameras];
        }
        flight = GetComponent<FlightSystem>();
    }

    protected override void OnFrame()
    {
        CameraView? drawn = CameraView.Of(Owner);
        if (CurrentCamera is null || CurrentCamera.Owner.IsRemoved)
            CurrentCamera = drawn;
        if (drawn is not null && drawn != CurrentCamera)
            CurrentCamera = drawn;
        Mode = NavMode.Third;
        for (int i = 0; i < CockpitCamera.Length; i++)
        {
            CameraView? cam = CockpitCamera[i];
            if (cam is not null && !cam.Owner.IsRemoved && cam.Enabled && i == PrimaryCameraIndex)
                Mode = NavMode.Cockpit;
        }
    }

    protected override void OnGuiPass()
    {
        if (!Show)
            return;
        ImmediateGui gui = Session.Gui;
        gui.Color = new Rgba(255, 255, 255, ToByte(Alpha));
        switch (Mode)
        {
            case NavMode.Third:
                if (!CrosshairHidden())
                    DrawCentred(gui, Crosshair, CrosshairOffset);
                DrawNavEnemy();
                break;
            case NavMode.Cockpit:
                if (!CrosshairHidden())
                    DrawCentred(gui, Crosshair_in, CrosshairOffset_in);
                DrawNavEnemy();
                break;
        }
        gui.Color = Rgba.White;
    }

    /// <summary>A marker over each target ahead of the aircraft and nearer than <see cref="DistanceSee"/>.</summary>
    public void DrawNavEnemy()
    {
        if (CrosshairHidden())
            return;
        ObjectFrame aircraft = Frame;
        Vector3 nose = aircraft.Forward;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            found.Clear();
            Scene.FindAllWithTag(TargetTag[t], found);
            for (int i = 0; i < found.Count; i++)
            {
                ObjectFrame target = found[i].Frame;
                Vector3 to = target.Position - aircraft.Position;
                float distance = to.Length();
                if (!(distance > 0f))
                    continue;
                if (Vector3.Dot(nose, to / distance) >= NoseCone && distance < DistanceSee)
                    DrawTargetLockon(target, t);
            }
        }
        found.Clear();
    }

    /// <summary>The marker of one target, where the camera sees it, when it lies well inside the camera's view.</summary>
    public void DrawTargetLockon(ObjectFrame aimtarget, int type)
    {
        if (CurrentCamera is not { } camera || camera.Owner.IsRemoved)
            return;
        Vector3 to = aimtarget.Position - camera.Frame.Position;
        float distance = to.Length();
        if (!(distance > 0f) || Vector3.Dot(camera.Frame.Forward, to / distance) <= CameraCone)
            return;
        ImmediateGui gui = Session.Gui;
        if (camera.WorldToScreen(aimtarget.Position, gui.ScreenSize) is not { } p)
            return;
        if (type < 0 || type >= NavTexture.Length || NavTexture[type] is not { } tex)
            return;
        p = gui.BelowTopInset(p, tex.Height / 2f);
        gui.DrawTexture(p.X - tex.Width / 2, p.Y - tex.Height / 2, tex.Width, tex.Height, tex);
    }

    /// <summary>The aircraft's speed: its rigid body's, else none.</summary>
    protected float AircraftSpeed => GetComponent<PhysicsBody>() is { } body ? body.Velocity.Length() : 0f;

    protected void DrawCentred(ImmediateGui gui, GuiTexture? texture, Vector2 offset)
    {
        if (texture is null)
            return;
        Vector2 screen = gui.ScreenSize;
        int w = texture.Width, h = texture.Height;
        gui.DrawTexture(offset.X + Half(screen.X) - w / 2, offset.Y + Half(screen.Y) - h / 2, w, h, texture);
    }

    protected static int Half(float pixels) => (int)pixels / 2;

    /// <summary>
    /// In a level, the crosshair goes with the weapons' marks: hidden while the level controller hides them (an
    /// instruction card, the briefing, the pause and end panels), so it never sits on a card.
    /// </summary>
    protected bool CrosshairHidden() => PlayMarksHidden(Scene);

    /// <summary>
    /// The one rule for every HUD mark (crosshair, target markers, radar, edge arrows): hidden while the level
    /// controller hides the weapons' marks; a scene with no level controller keeps them.
    /// </summary>
    public static bool PlayMarksHidden(Scene scene) =>
        scene.FindWithTag(Weapons.LevelRules.ManagerTag) is not null && Weapons.LevelRules.HidesWeaponMarks(scene);

    protected static byte ToByte(float alpha) => (byte)MathF.Round(MathX.Clamp01(alpha) * 255f);
}

/// <summary>
/// A cockpit HUD in green: the crosshair and the markers, a horizon line that banks with the aircraft, a pitch
/// ladder that scrolls with its height, and its speed.
/// </summary>
public sealed class ModernIndicator : Indicator
{
    public GuiTexture? HlineTexture;
    public GuiTexture? HlineStepTexture;

    private static readonly GuiStyle speedStyle = GuiStyle.Label with { Align = TextAlign.Left, FontSize = 20f };

    private string? speedText;
    private int speedShown = -1;

    protected override void OnGuiPass()
    {
        // the horizon, ladder and speed go with the marks: nothing of it over a panel or a card
        if (!Show || Mode != NavMode.Cockpit || CrosshairHidden())
            return;
        ImmediateGui gui = Session.Gui;
        gui.Color = new Rgba(0, 255, 0, 255);
        DrawCentred(gui, Crosshair_in, CrosshairOffset);
        DrawNavEnemy();

        Vector2 screen = gui.ScreenSize;
        int cx = Half(screen.X), cy = Half(screen.Y);
        Matrix3x2 saved = gui.Matrix;
        gui.RotateAround(Frame.EulerAngles.Z, new Vector2(cx, cy));
        if (HlineTexture is { } line)
            gui.DrawTexture(cx - line.Width / 2, cy - line.Height / 2, line.Width, line.Height, line);
        if (HlineStepTexture is { } ladder)
        {
            gui.DrawTextureWithTexCoords(cx - ladder.Width / 2, cy - 200, ladder.Width, 400, ladder,
                new Vector4(1f, Frame.Position.Y * 0.01f, 1f, 5f));
        }
        gui.Matrix = saved;

        gui.Label(cx - 170, cy - 150, 400, 30, SpeedText(AircraftSpeed), speedStyle);
        gui.Color = Rgba.White;
    }

    // whole km/h like the play screen's readout; written again only when the shown number changes, so a steady
    // HUD makes no garbage
    private string SpeedText(float speed)
    {
        int kmh = float.IsFinite(speed) ? Math.Clamp((int)MathF.Round(speed * 3.6f), 0, 9999) : 0;
        if (speedText is null || kmh != speedShown)
        {
            speedShown = kmh;
            speedText = FlightReadout.SpeedLabel(kmh);
        }
        return speedText;
    }
}
