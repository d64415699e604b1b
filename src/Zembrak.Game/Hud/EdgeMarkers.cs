using System.Globalization;
using System.Numerics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// Arrows at the edge of the screen toward the targets that are out of view (beside, above or behind the camera),
/// so the player can turn to find them. Targets in view are the flight HUD's business. One beyond the radar's reach
/// carries its distance, so an arrow never points at nothing the player can see on the radar without saying why.
/// </summary>
public sealed class EdgeMarkers : Component
{
    public string[] TargetTag = [];
    public GuiTexture? Arrow;

    /// <summary>Targets farther than this get no arrow.</summary>
    public float Range = 3000f;

    /// <summary>How far inside the screen's edge the arrows sit, pixels.</summary>
    public float Margin = 36f;

    public float Alpha = 0.85f;

    /// <summary>The radar beside the arrows: a target it shows no blip for has its distance written by its arrow.
    /// None for no distances.</summary>
    public RadarSystem? radar;

    /// <summary>
    /// The corner of the screen's top left that the arrows keep out of, canvas units (the radar and the view button
    /// stand there): an arrow that would sit in it moves along its edge to just past it. Zero for none.
    /// </summary>
    public Vector2 TopLeftKeepOut;

    /// <summary>
    /// The group of play controls: the arrows keep off each control standing directly in it (the fire buttons, the
    /// pads, the readouts, the turn-back warning), where and while it is drawn, sliding along their edge past it.
    /// </summary>
    public SceneObject? keepOffControlsOf;

    private const int most_keep_outs = 96;

    /// <summary>Targets whose arrows would lie closer than this (canvas units) share one arrow, the nearest's, with
    /// their number: a wing off to one side is one arrow, not a column of them. 0 for an arrow each.</summary>
    public float MergeSpacing = 110f;

    private const int most_targets = 256;
    private readonly (Vector2 Position, float Degrees)[] places = new (Vector2, float)[most_targets];
    private readonly float[] distances = new float[most_targets];
    private readonly bool[] offRadar = new bool[most_targets];
    private readonly bool[] merged = new bool[most_targets];
    private readonly int[] order = new int[most_targets];
    private readonly Dictionary<long, string> groupTexts = new();

    private readonly List<SceneObject> found = new();
    private readonly Dictionary<int, string> distanceTexts = new();
    private GuiStyle? labelStyle;
    private static readonly GuiStyle tabStyle = GuiStyle.Label with { Background = new Rgba(16, 20, 30, 200) };
    private readonly Vector4[] tabs = new Vector4[most_keep_outs];
    private int tabCount;
    private float labelScale;

    /// <summary>This pass's keep-out rectangles (left, top, right, bottom), pixels.</summary>
    private readonly Vector4[] keepOut = new Vector4[most_keep_outs];
    private int keepOuts;

    protected override void OnGuiPass()
    {
        if (Arrow is not { } arrow || CameraView.Current(Scene) is not { } camera || Indicator.PlayMarksHidden(Scene))
            return;
        ImmediateGui gui = Session.Gui;
        Vector2 screen = gui.ScreenSize;
        Matrix3x2 saved = gui.Matrix;
        gui.Color = new Rgba(255, 255, 255, (byte)MathF.Round(MathX.Clamp01(Alpha) * 255f));
        float half = MathF.Max(arrow.Width, arrow.Height) / 2f;
        float scale = UiSystem.ScaleFor(screen);
        Vector2 corner = TopLeftKeepOut * scale;
        Vector3 eye = camera.Frame.Position;
        CollectKeepOuts(corner, screen);
        tabCount = 0;
        int count = Gather(camera, screen, eye);
        float merge = MergeSpacing * scale;
        for (int k = 0; k < count; k++)
        {
            int lead = order[k];
            if (merged[lead])
                continue;
            // the nearest of a bunch pointing the same way stands for it, with how many it is
            int members = 1;
            for (int m = k + 1; m < count; m++)
            {
                int other = order[m];
                if (!merged[other] && merge > 0f && Vector2.Distance(places[lead].Position, places[other].Position) <= merge)
                {
                    merged[other] = true;
                    members++;
                }
            }
            (Vector2 Position, float Degrees) at = places[lead];
            bool onSide = MathF.Abs(at.Position.X - Margin) < 1f || MathF.Abs(at.Position.X - (screen.X - Margin)) < 1f;
            at.Position = gui.BelowTopInset(at.Position, arrow.Height / 2f);
            at.Position = OutOfTopLeft(at.Position, corner, half);
            ReadOnlySpan<Vector4> taken = keepOut.AsSpan(0, keepOuts);
            Vector2 along = Slide(at.Position, taken, half, alongY: onSide, screen);
            // an edge full from end to end: the arrow steps in from it, beside what fills it
            at.Position = Free(along.Y, along.X, taken, half, alongY: true)
                ? along
                : Slide(at.Position, taken, half, alongY: !onSide, screen);
            // the arrows drawn keep the next ones off them
            if (keepOuts < most_keep_outs)
            {
                keepOut[keepOuts++] = new Vector4(at.Position.X - half, at.Position.Y - half, at.Position.X + half,
                    at.Position.Y + half);
            }
            gui.Matrix = saved;
            gui.RotateAround(at.Degrees, at.Position);
            gui.DrawTexture(at.Position.X - arrow.Width / 2, at.Position.Y - arrow.Height / 2, arrow.Width,
                arrow.Height, arrow);
            if (offRadar[lead] || members > 1)
            {
                gui.Matrix = saved;
                DrawDistance(gui, at, half, offRadar[lead] ? distances[lead] : -1f, members, scale);
            }
        }
        found.Clear();
        gui.Matrix = saved;
        gui.Color = Rgba.White;
    }

    /// <summary>Every target out of view gets its arrow's place, its distance and whether the radar leaves it
    /// out; <see cref="order"/> lists them nearest first.</summary>
    private int Gather(CameraView camera, Vector2 screen, Vector3 eye)
    {
        int count = 0;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            int onRadar = radar is null ? -1 : Array.IndexOf(radar.EnemyTag, TargetTag[t]);
            found.Clear();
            Scene.FindAllWithTag(TargetTag[t], found);
            for (int i = 0; i < found.Count && count < most_targets; i++)
            {
                Vector3 target = found[i].Frame.Position;
                if (Place(camera, target, screen, Margin, Range) is not { } at)
                    continue;
                places[count] = at;
                distances[count] = Vector3.Distance(target, eye);
                offRadar[count] = radar is not null && !radar.Shows(target, onRadar);
                merged[count] = false;
                // insertion by distance: a few dozen at most
                int k = count;
                while (k > 0 && distances[order[k - 1]] > distances[count])
                {
                    order[k] = order[k - 1];
                    k--;
                }
                order[k] = count;
                count++;
            }
        }
        found.Clear();
        return count;
    }

    /// <summary>"×3", "×3 · 850 m", or the distance alone (<paramref name="metres"/> below 0 for none).</summary>
    public string TabText(float metres, int members)
    {
        if (members <= 1)
            return metres < 0f ? "" : DistanceText(metres);
        int key = metres < 0f ? -1 : DistanceKey(metres);
        long id = ((long)members << 32) | (uint)key;
        if (!groupTexts.TryGetValue(id, out string? text))
        {
            string count = "\u00d7" + members.ToString(CultureInfo.InvariantCulture);
            text = metres < 0f ? count : count + " \u00b7 " + DistanceText(metres);
            groupTexts[id] = text;
        }
        return text;
    }

    // the distance (and a bunch's number) on a dark tab just inside the arrow, toward the middle of the screen
    private void DrawDistance(ImmediateGui gui, (Vector2 Position, float Degrees) at, float half, float metres,
                              int members, float scale)
    {
        if (labelStyle is null || labelScale != scale)
        {
            labelScale = scale;
            labelStyle = gui.Skin.Label with
            {
                Bold = true, FontSize = 15f * scale, Align = TextAlign.Center, TextColor = Rgba.White,
            };
        }
        float r = at.Degrees * MathX.Deg2Rad;
        var outward = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        var sideways = new Vector2(-outward.Y, outward.X);
        float w = (members <= 1 ? 64f : metres < 0f ? 40f : 104f) * scale, h = 22f * scale, gap = 4f * scale;
        // far enough that the tab's nearest side clears the arrow whichever way it points
        float inward = half + 0.5f * (MathF.Abs(outward.X) * w + MathF.Abs(outward.Y) * h) + gap;
        float aside = half + 0.5f * (MathF.Abs(sideways.X) * w + MathF.Abs(sideways.Y) * h) + gap;
        // inside the arrow toward the middle, else beside it along the edge; where all three lie on a control, an
        // arrow or another tab, the tab is left out and its arrow still points
        Vector4 box = default;
        bool placed = false;
        for (int k = 0; k < 3 && !placed && tabCount < tabs.Length; k++)
        {
            Vector2 c = k == 0 ? at.Position - outward * inward : at.Position + sideways * (k == 1 ? aside : -aside);
            box = new Vector4(c.X - w / 2f, c.Y - h / 2f, c.X + w / 2f, c.Y + h / 2f);
            placed = box.X >= 0f && box.Y >= 0f && box.Z <= gui.ScreenSize.X && box.W <= gui.ScreenSize.Y
                && !Overlaps(box, keepOut.AsSpan(0, keepOuts)) && !Overlaps(box, tabs.AsSpan(0, tabCount));
        }
        if (!placed)
            return;
        tabs[tabCount++] = box;
        Rgba color = gui.Color;
        gui.Color = Rgba.White;
        gui.Box(box.X, box.Y, w, h, tabStyle);
        gui.Label(box.X, box.Y, w, h, TabText(metres, members), labelStyle);
        gui.Color = color;
    }

    private static bool Overlaps(Vector4 box, ReadOnlySpan<Vector4> rects)
    {
        for (int i = 0; i < rects.Length; i++)
        {
            Vector4 r = rects[i];
            if (box.X < r.Z && box.Z > r.X && box.Y < r.W && box.W > r.Y)
                return true;
        }
        return false;
    }

    /// <summary>"850 m" to the nearest 10 m, "1.2 km" to the nearest 100 m from a kilometre on.</summary>
    public string DistanceText(float metres)
    {
        int key = DistanceKey(metres);
        if (!distanceTexts.TryGetValue(key, out string? text))
        {
            text = key >= 1000
                ? (key / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " km"
                : key.ToString(CultureInfo.InvariantCulture) + " m";
            distanceTexts[key] = text;
        }
        return text;
    }

    private static int DistanceKey(float metres) =>
        metres >= 1000f ? (int)MathF.Round(metres / 100f) * 100 : (int)MathF.Round(metres / 10f) * 10;

    private void CollectKeepOuts(Vector2 corner, Vector2 screen)
    {
        keepOuts = 0;
        if (corner.X > 0f && corner.Y > 0f)
            keepOut[keepOuts++] = new Vector4(0f, 0f, corner.X, corner.Y);
        if (keepOffControlsOf is not { ActiveInHierarchy: true } group)
            return;
        for (int i = 0; i < group.ChildCount && keepOuts < most_keep_outs; i++)
        {
            SceneObject child = group.GetChild(i);
            if (!child.ActiveInHierarchy || child.GetComponent<UiElement>() is not { ResolvedAlpha: > 0.01f } e)
                continue;
            Vector2 min = e.ScreenCenter - e.ScreenSize * 0.5f, max = e.ScreenCenter + e.ScreenSize * 0.5f;
            // a group spread over the whole screen holds controls rather than being one
            if (max.X - min.X >= screen.X * 0.9f && max.Y - min.Y >= screen.Y * 0.9f)
                continue;
            keepOut[keepOuts++] = new Vector4(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>
    /// An arrow's centre moved along its edge (down or up the screen's side when <paramref name="alongY"/>, else
    /// across) to the nearest place where its box of half size <paramref name="half"/> lies on none of the
    /// rectangles (left, top, right, bottom); unmoved if it lies on none, or if no place on screen is free.
    /// </summary>
    public static Vector2 Slide(Vector2 at, ReadOnlySpan<Vector4> rects, float half, bool alongY, Vector2 screen)
    {
        float c = alongY ? at.Y : at.X;
        float across = alongY ? at.X : at.Y;
        float low = half, high = (alongY ? screen.Y : screen.X) - half;
        if (Free(c, across, rects, half, alongY))
            return at;
        float best = float.NaN;
        for (int i = 0; i < rects.Length; i++)
        {
            if (!Crosses(rects[i], across, half, alongY))
                continue;
            (float lo, float hi) = alongY ? (rects[i].Y, rects[i].W) : (rects[i].X, rects[i].Z);
            foreach (float candidate in (ReadOnlySpan<float>)[lo - half, hi + half])
            {
                if (candidate < low || candidate > high || !Free(candidate, across, rects, half, alongY))
                    continue;
                if (float.IsNaN(best) || MathF.Abs(candidate - c) < MathF.Abs(best - c))
                    best = candidate;
            }
        }
        if (float.IsNaN(best))
            return at;
        return alongY ? at with { Y = best } : at with { X = best };
    }

    private static bool Crosses(Vector4 r, float across, float half, bool alongY) =>
        alongY ? across + half > r.X && across - half < r.Z : across + half > r.Y && across - half < r.W;

    private static bool Free(float c, float across, ReadOnlySpan<Vector4> rects, float half, bool alongY)
    {
        for (int i = 0; i < rects.Length; i++)
        {
            Vector4 r = rects[i];
            (float lo, float hi) = alongY ? (r.Y, r.W) : (r.X, r.Z);
            // touching is clear: a candidate sits exactly at a rectangle's side plus the half size
            if (Crosses(r, across, half, alongY) && c + half > lo + 0.01f && c - half < hi - 0.01f)
                return false;
        }
        return true;
    }

    /// <summary>
    /// An arrow's centre moved out of the corner <paramref name="keepOut"/> (pixels from the top-left, empty for
    /// none), with its own half size clear: down past it from the left edge, right past it from the top edge.
    /// </summary>
    public static Vector2 OutOfTopLeft(Vector2 at, Vector2 keepOut, float half)
    {
        if (!(keepOut.X > 0f && keepOut.Y > 0f) || at.X - half >= keepOut.X || at.Y - half >= keepOut.Y)
            return at;
        // an arrow on the left edge stays on it, one on the top edge too
        return at.X <= at.Y
            ? at with { Y = keepOut.Y + half }
            : at with { X = keepOut.X + half };
    }

    /// <summary>
    /// Where the arrow for a world point goes: on the rectangle <paramref name="margin"/> inside the screen, in the
    /// point's direction from the screen's centre, turned clockwise from pointing up by the angle given; none when
    /// the point is on screen or out of range.
    /// </summary>
    public static (Vector2 Position, float Degrees)? Place(CameraView camera, Vector3 world, Vector2 screen,
                                                           float margin, float range)
    {
        Vector3 local = camera.Frame.InverseTransformDirection(world - camera.Frame.Position);
        if (local.LengthSquared() > range * range)
            return null;
        if (camera.WorldToScreen(world, screen) is { } p &&
            p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y)
            return null;
        // the direction across the screen (y down); behind, it is the way to turn: a target behind and to the left
        // sits on the left edge (straight behind, the right one), not down between the pads and the readouts
        var d = new Vector2(local.X, -local.Y);
        if (local.Z < 0f)
            d.X = (local.X < 0f ? -1f : 1f) * MathF.Max(MathF.Abs(local.X), -local.Z);
        if (d.LengthSquared() < 1e-12f)
            return null;
        d = Vector2.Normalize(d);
        Vector2 centre = screen / 2f;
        Vector2 half = centre - new Vector2(margin);
        float sx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.PositiveInfinity;
        float sy = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
        Vector2 position = centre + d * MathF.Min(sx, sy);
        float degrees = MathF.Atan2(d.X, -d.Y) * MathX.Rad2Deg;
        return (position, degrees);
    }
}
