using System.Numerics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>Where on the screen the radar sits.</summary>
public enum Alignment
{
    None = 0,
    LeftTop = 1,
    RightTop = 2,
    LeftBot = 3,
    RightBot = 4,
    MiddleTop = 5,
    MiddleBot = 6,
}

/// <summary>
/// A square radar around the player: every object of the listed tags within range is a blip, world x to the right
/// and world z up the screen, under a background and with a compass in the middle; north-up, or heading-up when
/// <see cref="MapRotation"/> is set.
/// </summary>
public sealed class RadarSystem : Component
{
    public Vector2 inposition;
    public float Size = 400f;
    public float Distance = 100f;
    public float Alpha = 0.5f;
    public GuiTexture?[] Navtexture = [];
    public string[] EnemyTag = [];
    public GuiTexture? NavCompass;
    public GuiTexture? NavBG;
    public Vector2 PositionOffset;

    /// <summary>World units per radar pixel.</summary>
    public float Scale = 1f;

    public Alignment PositionAlignment = Alignment.None;
    public bool MapRotation;
    public SceneObject? Player;
    public bool Show = true;
    public Rgba ColorMult = Rgba.White;

    /// <summary>
    /// Size and offset are in the canvas's reference units and scale with its fit, so the radar keeps its place
    /// beside the canvas's buttons on any window; off, they are screen pixels.
    /// </summary>
    public bool FollowCanvas;

    /// <summary>Screen pixels per radar unit this frame (1 unless <see cref="FollowCanvas"/>).</summary>
    public float PixelScale { get; private set; } = 1f;

    private readonly List<SceneObject> found = new();

    protected override void OnFrame()
    {
        Player ??= Owner;
        if (!(Scale > 0f))
            Scale = 1f;
        // in a window shared by players, the radar's own player's part
        Vector2 screen = ScreenSplit.Size(Owner.SeatInTree, Scene.Seats, Session.Device.ScreenSize);
        PixelScale = FollowCanvas ? UiSystem.ScaleFor(screen) : 1f;
        Anchor(screen / PixelScale);
    }

    /// <summary>Places the square on a screen of this size by <see cref="PositionAlignment"/>.</summary>
    public void Anchor(Vector2 screen)
    {
        float w = screen.X, h = screen.Y;
        switch (PositionAlignment)
        {
            case Alignment.None:
                inposition = PositionOffset;
                break;
            case Alignment.LeftTop:
                inposition = PositionOffset;
                break;
            case Alignment.RightTop:
                inposition = new Vector2(w - Size, 0f) + PositionOffset;
                break;
            case Alignment.LeftBot:
                inposition = new Vector2(0f, h - Size) + PositionOffset;
                break;
            case Alignment.RightBot:
                inposition = new Vector2(w - Size, h - Size) + PositionOffset;
                break;
            case Alignment.MiddleTop:
                inposition = new Vector2((int)w / 2 - Size / 2, Size) + PositionOffset;
                break;
            case Alignment.MiddleBot:
                inposition = new Vector2((int)w / 2 - Size / 2, h - Size) + PositionOffset;
                break;
        }
    }

    /// <summary>Where a world position lands on the radar, in GUI pixels; heights are ignored.</summary>
    public Vector2 ConvertToNavPosition(Vector3 pos)
    {
        if (Player is null || Player.IsRemoved)
            return Vector2.Zero;
        Vector3 p = Player.Frame.Position;
        float k = Size * Scale * 0.5f;
        return new Vector2(inposition.X + ((pos.X - p.X) + k) / Scale, inposition.Y + (k - (pos.Z - p.Z)) / Scale);
    }

    /// <summary>A blip for each object in range whose blip lies wholly inside the radar's circle.</summary>
    public void DrawNav(List<SceneObject> objects, GuiTexture? navtexture)
    {
        if (Player is null || Player.IsRemoved || navtexture is null)
            return;
        ImmediateGui gui = Session.Gui;
        Vector3 centreWorld = Player.Frame.Position;
        Vector2 centre = inposition + new Vector2(Size / 2f, Size / 2f);
        float s = MathF.Max(Scale, 1f);
        float w = navtexture.Width / s, h = navtexture.Height / s;
        for (int i = 0; i < objects.Count; i++)
        {
            Vector3 at = objects[i].Frame.Position;
            if (Vector3.Distance(at, centreWorld) > Distance * Scale)
                continue;
            Vector2 p = ConvertToNavPosition(at);
            float r = Vector2.Distance(p, centre);
            if (r + navtexture.Width / 2 < Size * 0.5f)
                gui.DrawTexture(p.X - w / 2f, p.Y - h / 2f, w, h, navtexture);
        }
    }

    /// <summary>Whether the radar shows a blip for an object of tag <paramref name="tagIndex"/> at
    /// <paramref name="pos"/> now, as <see cref="DrawNav"/> decides it.</summary>
    public bool Shows(Vector3 pos, int tagIndex)
    {
        if (!Show || !IsActive || Player is null || Player.IsRemoved || tagIndex < 0 || tagIndex >= Navtexture.Length
            || Navtexture[tagIndex] is not { } blip)
            return false;
        if (Vector3.Distance(pos, Player.Frame.Position) > Distance * Scale)
            return false;
        Vector2 centre = inposition + new Vector2(Size / 2f, Size / 2f);
        return Vector2.Distance(ConvertToNavPosition(pos), centre) + blip.Width / 2 < Size * 0.5f;
    }

    protected override void OnGuiPass()
    {
        if (!Show || Indicator.PlayMarksHidden(Scene))
            return;
        ImmediateGui gui = Session.Gui;
        Matrix3x2 saved = gui.Matrix;
        // everything below in radar units; the scale applies last
        if (PixelScale != 1f)
            gui.Matrix = Matrix3x2.CreateScale(PixelScale) * saved;
        gui.Color = ColorMult with { A = (byte)MathF.Round(MathX.Clamp01(Alpha) * 255f) };
        Vector2 centre = inposition + new Vector2(Size / 2f, Size / 2f);
        float heading = Frame.EulerAngles.Y;
        if (MapRotation)
            gui.RotateAround(-heading, centre);
        for (int i = 0; i < EnemyTag.Length; i++)
        {
            found.Clear();
            Scene.FindAllWithTag(EnemyTag[i], found);
            DrawNav(found, i < Navtexture.Length ? Navtexture[i] : null);
        }
        found.Clear();
        if (NavBG is not null)
            gui.DrawTexture(inposition.X, inposition.Y, Size, Size, NavBG);
        gui.RotateAround(heading, centre);
        if (NavCompass is { } compass)
        {
            gui.DrawTexture(centre.X - compass.Width / 2, centre.Y - compass.Height / 2, compass.Width,
                compass.Height, compass);
        }
        gui.Matrix = saved;
        gui.Color = Rgba.White;
    }
}
