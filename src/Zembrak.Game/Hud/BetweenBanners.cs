using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// Keeps a tall card (the end panels') clear of the banner strips the ad layer shows at the top and the bottom of
/// the screen: while a strip would lie on the card, the card moves and shrinks into the room between them; when the
/// strips go it goes back to its place and size.
/// </summary>
public sealed class BetweenBanners : Component
{
    /// <summary>The cards, each a child of a panel that fills the canvas.</summary>
    public UiElement[] cards = [];

    /// <summary>Room left between a strip and the card, canvas units.</summary>
    public float Gap = 8f;

    private const int most_strips = 8;

    private Vector2[] home = [];
    private readonly Vector4[] strips = new Vector4[most_strips];

    protected override void OnFirstFrame()
    {
        home = new Vector2[cards.Length];
        for (int i = 0; i < cards.Length; i++)
            home[i] = cards[i].Position;
    }

    protected override void OnFrame()
    {
        Vector2 screen = Session.Device.ScreenSize;
        float scale = UiSystem.ScaleFor(screen);
        int count = Strips(Session.Get<AdScreen>(), screen, scale, strips);
        for (int i = 0; i < cards.Length; i++)
        {
            UiElement card = cards[i];
            if (!card.IsActive)
                continue;
            // pixels per unit of the card's panel: the layout scaled the card by its own scale on top
            float shrunk = card.Frame.LocalScale.X;
            float unit = shrunk > 0f ? card.ScreenScale / shrunk : 0f;
            if (unit <= 0f)
                continue;
            Vector2 half = card.Size * unit * 0.5f;
            float centreX = card.ScreenCenter.X;
            // where its centre stands at home: the layout placed it where its position was
            float centreY = card.ScreenCenter.Y + (card.Position.Y - home[i].Y) * unit;
            (float fit, float down) = Fit(centreX, centreY, half, strips.AsSpan(0, count), screen.Y, Gap * scale);
            card.Frame.LocalScale = new Vector3(fit, fit, 1f);
            card.Position = home[i] - new Vector2(0f, down / unit);
        }
    }

    protected override void OnDeactivated()
    {
        for (int i = 0; i < home.Length; i++)
        {
            cards[i].Position = home[i];
            cards[i].Frame.LocalScale = Vector3.One;
        }
    }

    /// <summary>The banner strips shown (left, top, right, bottom in pixels) into <paramref name="into"/>; how many.
    /// The medium rectangles stand beside the cards in a corner and are left to them.</summary>
    public static int Strips(AdScreen? ads, Vector2 screen, float scale, Span<Vector4> into) =>
        BannerRects.Collect(ads, screen, scale, into, static b => b.Size == AdSize.SmallBanner);

    /// <summary>
    /// How much a card centred at (<paramref name="centreX"/>, <paramref name="centreY"/>) pixels with
    /// <paramref name="half"/> its size shrinks (1: not at all) and how far down (pixels) it moves to lie between the
    /// strips above and below the screen's middle that it crosses, <paramref name="gap"/> from each.
    /// </summary>
    public static (float Fit, float Down) Fit(float centreX, float centreY, Vector2 half, ReadOnlySpan<Vector4> taken,
                                              float screenHeight, float gap)
    {
        float top = 0f, bottom = screenHeight;
        for (int i = 0; i < taken.Length; i++)
        {
            Vector4 t = taken[i];
            if (t.X >= centreX + half.X || t.Z <= centreX - half.X)
                continue;
            if ((t.Y + t.W) * 0.5f < screenHeight * 0.5f)
                top = MathF.Max(top, t.W + gap);
            else
                bottom = MathF.Min(bottom, t.Y - gap);
        }
        if (centreY - half.Y >= top && centreY + half.Y <= bottom)
            return (1f, 0f);
        float room = MathF.Max(bottom - top, 0f);
        float fit = Math.Clamp(room / (2f * half.Y), 0.1f, 1f);
        float h = half.Y * fit;
        // as near its place as the room allows
        float centre = room >= 2f * h ? Math.Clamp(centreY, top + h, bottom - h) : (top + bottom) * 0.5f;
        return (fit, centre - centreY);
    }
}
