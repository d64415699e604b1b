using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>The pieces of a menu panel's top bar, in drawing order; its entrance moves them one by one.</summary>
public sealed record MenuTopBar(
    UiPanel Bar, UiButton Exit, UiPanel Divider, UiPanel Coins, UiText CoinText, UiPanel SecondDivider,
    UiButton Settings, UiImage Settings1, UiImage Settings2)
{
    /// <summary>What goes into the panel's children (the coin text is on the counter).</summary>
    public UiElement[] Elements => [Bar, Exit, Divider, Coins, SecondDivider, Settings, Settings1, Settings2];

    /// <summary>Hands the bar's pieces, once they are in the scene, to the panel entrance that flies them in.</summary>
    public T HandTo<T>(T tween) where T : Frontend.TopBarChoreography
    {
        tween.top_Bar = Bar.Owner;
        tween.exit = Exit.Owner;
        tween.divider = Divider.Owner;
        tween.coins = Coins.Owner;
        tween.second_divider = SecondDivider.Owner;
        tween.settings = Settings.Owner;
        tween.settings1 = Settings1.Owner;
        tween.settings2 = Settings2.Owner;
        return tween;
    }
}

/// <summary>A loading screen's widgets.</summary>
public sealed record MenuLoadingPanel(SceneObject Panel, UiSlider Bar, UiText Percent);

/// <summary>The menu's recurring pieces as values, on top of <see cref="Ui"/>, in the game's one look.</summary>
public static class MenuWidgets
{
    /// <summary>Centre height of the top and bottom bars; the panels' entrances slide them in at this height.</summary>
    public const float BarY = 332.6f;

    public const float BarHeight = 56f;

    /// <summary>Where the dividers stand on the bar: the entrances drop them in from above at these x.</summary>
    public const float DividerX = 376.4f;

    public const float SecondDividerX = 564.29f;

    /// <summary>An icon fills this share of its round button.</summary>
    private const float icon_share = 0.56f;

    public static readonly Rgba Clear = Rgba.Clear;

    /// <summary>The reference screen the panels are laid out on (1280 x 720, y up from its centre).</summary>
    public static readonly Vector2 Screen = new(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);

    /// <summary>A dialog card's contents: its heading at the top, its buttons at the bottom, the rest spread
    /// between.</summary>
    public static readonly FlowLayout CardColumn =
        new(FlowDirection.Column, Justify: FlowAlign.Spread, Padding: new UiPadding(0f, 28f, 0f, 36f));

    /// <summary>The big button in the bottom right corner, where the entrances fly PLAY and SELECT in to.</summary>
    public static readonly Vector2 BigButton = new(300f, 92f);

    private static readonly Vector2 barSize = new(1280f, BarHeight);
    private static readonly Vector2 dividerSize = new(3f, 38f);

    /// <summary>
    /// The bar across the top of the main menu, the garage and level selection: the exit or back button on the left,
    /// the coin counter between two dividers and the gear cluster of the settings button on the right. The dividers,
    /// the counter and the gears stand where the entrances' offsets bring them in from.
    /// </summary>
    public static MenuTopBar TopBar(string exitIcon, Rgba exitColor, Action onExit, Action onSettings)
    {
        UiText coinText = Ui.Text("CoinText", "0", default, 116f, 30f, Palette.Title);
        return new MenuTopBar(
            Bar: Ui.Panel("top_Bar", new Vector2(0f, BarY), barSize, Palette.HudBar, 0f,
                    Ui.Text("Brand", "ZEMBRAK", default, 260f, 34f, Palette.Title))
                .Laid(new FlowLayout(FlowDirection.Row, Justify: FlowAlign.Start, Padding: new UiPadding(90f, 0f, 0f, 0f))),
            Exit: IconButton("exit", exitIcon, new Vector2(-590f, 315f), 72f, exitColor, onExit),
            Divider: Ui.Panel("divider", new Vector2(DividerX, BarY), dividerSize, Palette.Divider, 1f),
            // the counter stands midway between the dividers
            Coins: Ui.Panel("coins", new Vector2((DividerX + SecondDividerX) * 0.5f, BarY), new Vector2(170f, 42f),
                    Palette.Well, 21f,
                    Ui.Icon("Coin icon", Sprites.Coin, default, 30f, Palette.Title),
                    coinText)
                .Laid(new FlowLayout(FlowDirection.Row, 4f)),
            CoinText: coinText,
            SecondDivider: Ui.Panel("second_divider", new Vector2(SecondDividerX, BarY), dividerSize, Palette.Divider,
                1f),
            // the gear is the settings button; its two small companions only turn with it. The cluster keeps inside
            // the bar and clear of the window's edge
            Settings: IconButton("settings", Sprites.Gear, new Vector2(598f, 336f), 52f, Clear, onSettings,
                iconSize: 44f),
            Settings1: Ui.Icon("settings1", Sprites.Gear, new Vector2(624f, 315f), 18f, Palette.Muted),
            Settings2: Ui.Icon("settings2", Sprites.Gear, new Vector2(576f, 313f), 14f, Palette.Muted));
    }

    /// <summary>
    /// The panels are laid out on the reference screen; on a taller window their top and bottom bands keep to the
    /// window's edges rather than to a band in its middle. <paramref name="element"/>, a piece as big as the reference
    /// screen (a flow over it), pinned so that its top edge is the window's (or its bottom edge, with
    /// <paramref name="bottom"/>); on the reference screen it stays where it was.
    /// </summary>
    public static T AtTop<T>(T element, bool bottom = false) where T : UiElement
    {
        float edge = bottom ? -0.5f : 0.5f;
        element.Anchor = new Vector2(0f, edge);
        element.Position -= new Vector2(0f, edge * Screen.Y);
        return element;
    }

    public static T AtBottom<T>(T element) where T : UiElement => AtTop(element, bottom: true);

    /// <summary>Pieces placed on the reference screen (the top bar's, which the entrances fly in by their places),
    /// held by the window's top edge.</summary>
    public static UiPanel TopBand(params UiElement[] items) => AtTop(Ui.Holder("Top band", Vector2.Zero, Screen, items));

    /// <summary>Pieces placed on the reference screen, held by the window's bottom edge.</summary>
    public static UiPanel BottomBand(params UiElement[] items) =>
        AtBottom(Ui.Holder("Bottom band", Vector2.Zero, Screen, items));

    public static UiPanel BottomBar() => Ui.Panel("bottom_bar", new Vector2(0f, -BarY), barSize, Palette.HudBar, 0f);

    /// <summary>A round button with an icon on it, and what else <paramref name="more"/> puts on it.</summary>
    public static UiButton IconButton(string name, string icon, Vector2 at, float size, Rgba color, Action onClick,
                                      float? iconSize = null, params UiElement[] more)
    {
        UiButton button = Ui.Button(name, new Vector2(size, size), color, onClick, at, hidden: false,
            [Ui.Icon("Icon", icon, Vector2.Zero, iconSize ?? size * icon_share, Palette.Text), .. more]);
        button.CornerRadius = size * 0.5f;
        return button;
    }

    /// <summary>A row over the whole screen in its bottom left corner: the small round buttons.</summary>
    public static UiPanel BottomLeft(string name, float spacing, params UiElement[] items) =>
        AtBottom(Ui.Area(name, Screen, new FlowLayout(FlowDirection.Row, spacing, FlowAlign.Start, FlowAlign.End,
            new UiPadding(25f, 0f, 0f, 29f)), items));

    /// <summary>A row over the whole screen in its bottom right corner (the big button), or left of
    /// <paramref name="leftOf"/> units of it (what stands beside the big button).</summary>
    public static UiPanel BottomRight(string name, UiElement item, float leftOf = 0f) =>
        AtBottom(Ui.Area(name, Screen, new FlowLayout(FlowDirection.Row, 0f, FlowAlign.End, FlowAlign.End,
            new UiPadding(0f, 0f, 20f + (leftOf > 0f ? leftOf + 14f : 0f), 14f)), item));

    /// <summary>A note standing over the left or right corner's buttons, hidden until something shows it.</summary>
    public static UiPanel CornerNote(string name, string text, float width, Rgba border, bool right)
    {
        // over the big button on the right, centred on it; over the round buttons on the left, flush with the edge
        float side = right ? 20f + (BigButton.X - width) * 0.5f : 20f;
        return AtBottom(Ui.Area(name + " place", Screen, new FlowLayout(FlowDirection.Column, 0f, FlowAlign.End,
                right ? FlowAlign.End : FlowAlign.Start,
                new UiPadding(right ? 0f : side, 0f, right ? side : 0f, 120f)),
            Note(name, text, default, width, border)));
    }

    /// <summary>The panel's hint on the bottom bar, left of the middle, where the panels' bottom banner does not
    /// reach.</summary>
    public static UiPanel Hint(string text) =>
        AtBottom(Ui.Area("Hint place", Screen, new FlowLayout(FlowDirection.Column, 0f, FlowAlign.End,
                FlowAlign.Start, new UiPadding(30f, 0f, 0f, 26.4f)),
            Ui.Text("Hint", text, default, 440f, 24f, Palette.Muted, TextAlign.Left)));

    /// <summary>The panel's title at the top, under the bar, and what follows it down the screen.</summary>
    public static UiPanel TitleColumn(string name, float spacing, params UiElement[] items) =>
        AtTop(Ui.Area(name, Screen, new FlowLayout(FlowDirection.Column, spacing, FlowAlign.Start,
            Padding: new UiPadding(0f, 75f, 0f, 0f)), items));

    /// <summary>A title in the game's accent colour.</summary>
    public static UiText Title(string name, string text, Vector2 at, float size = 46f) =>
        Ui.Text(name, text, at, 900f, size, Palette.Title);

    /// <summary>A small rounded note (a confirmation or a warning), hidden until something shows it.</summary>
    public static UiPanel Note(string name, string text, Vector2 at, float width, Rgba border) =>
        new()
        {
            Name = name, Position = at, Size = new Vector2(width, 50f), Color = Palette.Card, CornerRadius = 25f,
            BorderColor = border, BorderWidth = 2f, BlocksPointer = false, Hidden = true,
            Children = [Ui.Text("Text", text, Vector2.Zero, width - 24f, 24f, Palette.Text)],
        };

    /// <summary>A hidden full-screen overlay: a dim cover that keeps clicks off the menu, and a card on it, its
    /// contents laid out by <see cref="CardColumn"/>.</summary>
    public static UiPanel Dialog(string name, Vector2 cardSize, params UiElement[] card) =>
        Ui.Backdrop(name, hidden: true, Ui.Card(cardSize, Vector2.Zero, card).Laid(CardColumn));


    /// <summary>
    /// A hidden loading screen on <paramref name="canvas"/>: the title, a bar and its percentage on an opaque cover.
    /// The caller adds the loading component that fills it.
    /// </summary>
    public static MenuLoadingPanel LoadingPanel(SceneObject canvas, string name, string heading, string tip,
                                                float barWidth)
    {
        var bar = new UiSlider
        {
            Name = "progressBar", Position = new Vector2(0f, -60f), Size = new Vector2(barWidth, 18f),
            FillColor = Palette.Primary, BackgroundColor = Palette.Track,
        };
        UiText percent = Ui.Text("progressText", "0 %", new Vector2(0f, -100f), 300f, UiKit.SmallSize, Palette.Text);
        UiPanel panel = Ui.Add(canvas, Ui.Screen(name, hidden: true,
        [
            Ui.Icon("Glow", Sprites.Glow, new Vector2(0f, 110f), 420f, Palette.FaintGlow),
            Ui.Text("Logo", "ZEMBRAK", new Vector2(0f, 110f), 900f, 104f, Palette.Title),
            Ui.Text("Heading", heading, new Vector2(0f, 30f), 900f, 30f, Palette.Muted),
            bar,
            percent,
            .. tip.Length > 0
                ? [Ui.Text("Tip", tip, new Vector2(0f, -250f), 1100f, 26f, Palette.Muted)]
                : (UiElement[])[],
        ]));
        return new MenuLoadingPanel(panel.Owner, bar, percent);
    }
}
