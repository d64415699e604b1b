using System.Numerics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Services;

public enum FullScreenAdKind
{
    Interstitial,
    Video,
    RewardedVideo,
}

/// <summary>
/// One full-screen ad on screen: an interstitial that can be closed at once, or a video with a countdown that can
/// be skipped until it has played and closed after.
/// </summary>
public sealed class FullScreenAd
{
    private readonly Action<FullScreenAd, bool> end;

    internal FullScreenAd(FullScreenAdKind kind, double startedAt, double seconds, Action<FullScreenAd, bool> end)
    {
        Kind = kind;
        StartedAt = startedAt;
        Seconds = seconds;
        this.end = end;
    }

    public FullScreenAdKind Kind { get; }

    public bool IsVideo => Kind != FullScreenAdKind.Interstitial;

    /// <summary>When it began, on the ad layer's own clock (seconds).</summary>
    public double StartedAt { get; }

    /// <summary>How long a video plays before it counts as watched.</summary>
    public double Seconds { get; }

    /// <summary>The video has played to its end (set on the main thread).</summary>
    public bool Finished { get; internal set; }

    public bool IsOpen { get; internal set; } = true;

    /// <summary>Whether the video's outcome is settled (watched, skipped or closed); guarded by locking the ad,
    /// since the countdown ends on a worker thread.</summary>
    internal bool Decided { get; set; }

    /// <summary>Whole seconds left of the video's countdown at <paramref name="now"/>, at least 0.</summary>
    public int RemainingSeconds(double now) =>
        Finished ? 0 : Math.Max(0, (int)Math.Ceiling(Seconds - (now - StartedAt) - 1e-6));

    /// <summary>Whether the close button is offered: interstitials at once, videos once they have played.</summary>
    public bool CanClose => !IsVideo || Finished;

    /// <summary>Whether the skip button is offered: videos that have not finished.</summary>
    public bool CanSkip => IsVideo && !Finished;

    /// <summary>The player closes the ad (main thread); ignored while only skipping is offered.</summary>
    public void Close()
    {
        if (IsOpen && CanClose)
            end(this, false);
    }

    /// <summary>The player skips the video (main thread): it ends unwatched.</summary>
    public void Skip()
    {
        if (IsOpen && CanSkip)
            end(this, true);
    }
}

/// <summary>
/// What the local ad layer has on screen, for the host to draw: banners in their slots and at most one full-screen
/// ad. Changed on the main thread only. While a full-screen ad is up the game's time stands still (the clock is
/// suspended) and the canvas
/// gets no pointer.
/// </summary>
public sealed class AdScreen
{
    private readonly List<LocalBanner> banners = new();
    private readonly GameSession session;
    private bool pausing;

    private readonly Func<double> clock;

    public AdScreen(GameSession session, Func<double> clock)
    {
        this.session = session;
        this.clock = clock;
    }

    /// <summary>Seconds on the ad layer's own clock, which the countdowns use.</summary>
    public double Now => clock();

    /// <summary>Every banner the network holds, shown or not; draw those with <see cref="LocalBanner.IsVisible"/>.</summary>
    public IReadOnlyList<LocalBanner> Banners => banners;

    public FullScreenAd? FullScreen { get; private set; }

    public int VisibleBannerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < banners.Count; i++)
                n += banners[i].IsVisible ? 1 : 0;
            return n;
        }
    }

    /// <summary>The full-screen ad's card (left, top, width, height in pixels) on a screen of that size.</summary>
    public static (Vector2 Position, Vector2 Size) CardRect(Vector2 screen, float scale)
    {
        var size = new Vector2(MathF.Min(screen.X * 0.7f, 760f * scale), MathF.Min(screen.Y * 0.6f, 380f * scale));
        return ((screen - size) * 0.5f, size);
    }

    /// <summary>The full-screen ad's button (left, top, width, height in pixels) on a screen of that size: inside the
    /// card's top right corner, so it is plainly the ad's own and never lies on a banner dimmed behind it.</summary>
    public static (Vector2 Position, Vector2 Size) ButtonRect(Vector2 screen, float scale)
    {
        (Vector2 card, Vector2 cardSize) = CardRect(screen, scale);
        var size = new Vector2(150f, 54f) * scale;
        float inset = 16f * scale;
        return (new Vector2(card.X + cardSize.X - size.X - inset, card.Y + inset), size);
    }

    /// <summary>The keys that close an ad whose close is offered: Esc (or P, or the pad's Start) and the menus' Back
    /// (Backspace, the pad's Back).</summary>
    private static readonly GameKey[] closing_keys = [GameKey.Pause, GameKey.Back];

    private bool pointerWasDown;

    /// <summary>
    /// The host's input of a frame, once it is recorded and before it runs: while a full-screen ad is up it takes the keys
    /// (the screens under it get none) and a press of the session's pointer, so a replay clicks where the player did.
    /// </summary>
    public void TakeInput()
    {
        bool down = session.Ui.PointerDown;
        bool pressed = down && !pointerWasDown;
        pointerWasDown = down;
        if (FullScreen is not FullScreenAd ad)
            return;
        GameKey? closer = null;
        foreach (GameKey key in closing_keys)
        {
            if (session.Input.GetKeyDown(key))
                closer = key;
        }
        session.Input.DropKeys();
        if (closer is GameKey k && ad.CanClose)
        {
            ad.Close();
            // the key that closed the ad does not go on to pause the game or leave the menu under it
            session.Input.KeepHeld(k);
            return;
        }
        if (pressed)
        {
            Vector2 screen = session.Device.ScreenSize;
            Click(session.Ui.PointerPosition, screen, Ui.UiSystem.ScaleFor(screen));
        }
    }

    /// <summary>A run with no hand to close a full-screen ad (the pilot, or a replay of its run): it goes at once,
    /// unwatched.</summary>
    public void SkipAtOnce()
    {
        if (FullScreen is FullScreenAd ad)
        {
            ad.Skip();
            ad.Close();
        }
    }

    /// <summary>A click of the host at a screen point: the full-screen ad's button takes it. True if an ad is up
    /// (so the click belongs to the ad wherever it landed).</summary>
    public bool Click(Vector2 point, Vector2 screen, float scale)
    {
        FullScreenAd? ad = FullScreen;
        if (ad is null)
            return false;
        (Vector2 p, Vector2 s) = ButtonRect(screen, scale);
        if (point.X >= p.X && point.X <= p.X + s.X && point.Y >= p.Y && point.Y <= p.Y + s.Y)
        {
            if (ad.CanSkip)
                ad.Skip();
            else
                ad.Close();
        }
        return true;
    }

    internal void Add(LocalBanner banner) => banners.Add(banner);

    internal void Remove(LocalBanner banner) => banners.Remove(banner);

    internal bool Open(FullScreenAd ad, bool pauseGame)
    {
        if (FullScreen is not null)
            return false;
        FullScreen = ad;
        session.Ui.PointerBlocked = true;
        if (pauseGame)
        {
            pausing = true;
            session.Clock.Suspended = true;
        }
        return true;
    }

    internal void CloseFullScreen(FullScreenAd ad)
    {
        if (FullScreen != ad)
            return;
        ad.IsOpen = false;
        FullScreen = null;
        session.Ui.PointerBlocked = false;
        if (pausing)
        {
            pausing = false;
            session.Clock.Suspended = false;
        }
    }
}
