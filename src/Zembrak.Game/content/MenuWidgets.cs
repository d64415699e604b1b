using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Content;

/// <summary>The pieces of a menu panel's top bar that its entrance moves one by one.</summary>
public sealed record MenuTopBar(
    SceneObject Bar, SceneObject Exit, SceneObject Divider, SceneObject Coins, UiText CoinText,
    SceneObject SecondDivider, SceneObject Settings, SceneObject Settings1, SceneObject Settings2)
{
    /// <summary>Hands the bar's pieces to a panel entrance that flies them in.</summary>
    public void HandTo(Frontend.TopBarChoreography tween)
    {
        tween.top_Bar = Bar;
        tween.exit = Exit;
        tween.divider = Divider;
        tween.coins = Coins;
        tween.second_divider = SecondDivider;
        tween.settings = Settings;
        tween.settings1 = Settings1;
        tween.settings2 = Settings2;
    }
}

/// <summary>A loading screen's widgets.</summary>
public sealed record MenuLoadingPanel(SceneObject Panel, UiSlider Bar, UiText Percent);

/// <summary>Builders for the menu's recurring pieces, on top of <see cref="UiKit"/>, in the game's one look.</summary>
public static class MenuWidgets
{
    /// <summary>Centre height of the top and bottom bars; the panels' entrances slide them in at this height.</summary>
    public const float BarY = 332.6f;

    public const float BarHeight = 56f;

    /// <summary>An icon fills this share of its round button.</summary>
    private const float IconShare = 0.56f;

    public static readonly Rgba Clear = Rgba.Clear;

    /// <summary>
    /// The bar across the top of the main menu, the garage and level selection: the exit or back button on the left,
    /// the coin counter between two dividers and the gear cluster of the settings button on the right.
    /// </summary>
    public static MenuTopBar TopBar(Scene scene, SceneObject panel, string exitIcon, Rgba exitColor, Action onExit,
                                    Action onSettings)
    {
        UiPanel bar = UiKit.Panel(scene, panel, "top_Bar", new Vector2(0f, BarY), new Vector2(1280f, BarHeight),
            Palette.HudBar, 0f);
        UiKit.Text(scene, bar.Owner, "Brand", "ZEMBRAK", new Vector2(-420f, 0f), 260f, 34f, Palette.Title);

        UiButton exit = IconButton(scene, panel, "exit", exitIcon, new Vector2(-590f, 315f), 72f, exitColor, onExit);

        UiPanel divider = UiKit.Panel(scene, panel, "divider", new Vector2(376.4f, BarY), new Vector2(3f, 38f),
            Palette.Divider, 1f);
        UiPanel coins = UiKit.Panel(scene, panel, "coins", new Vector2(470f, BarY), new Vector2(170f, 42f),
            Palette.Well, 21f);
        UiKit.Icon(scene, coins.Owner, "Coin icon", Sprites.Coin, new Vector2(-60f, 0f), 30f, Palette.Title);
        UiText coinText = UiKit.Text(scene, coins.Owner, "CoinText", "0", new Vector2(16f, 0f), 116f, 30f,
            Palette.Title);
        UiPanel second = UiKit.Panel(scene, panel, "second_divider", new Vector2(564.29f, BarY),
            new Vector2(3f, 38f), Palette.Divider, 1f);

        // the gear is the settings button; its two small companions only turn with it
        UiButton gear = IconButton(scene, panel, "settings", Sprites.Gear, new Vector2(603f, 332f), 54f, Clear,
            onSettings);
        gear.Owner.FindChild("Icon")!.GetComponent<UiImage>()!.Size = new Vector2(50f, 50f);
        UiImage small = UiKit.Icon(scene, panel, "settings1", Sprites.Gear, new Vector2(627f, 305f), 24f,
            Palette.Muted);
        UiImage tiny = UiKit.Icon(scene, panel, "settings2", Sprites.Gear, new Vector2(585f, 304f), 18f,
            Palette.Muted);
        return new MenuTopBar(bar.Owner, exit.Owner, divider.Owner, coins.Owner, coinText, second.Owner, gear.Owner,
            small.Owner, tiny.Owner);
    }

    public static UiPanel BottomBar(Scene scene, SceneObject panel) =>
        UiKit.Panel(scene, panel, "bottom_bar", new Vector2(0f, -BarY), new Vector2(1280f, BarHeight),
            Palette.HudBar, 0f);

    /// <summary>
    /// An invisible rectangle that only places its children: unlike a bare object, it has a position of its own in
    /// the layout, so moving it (by a tween too) moves what is on it.
    /// </summary>
    public static SceneObject Holder(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        UiPanel holder = UiKit.Panel(scene, parent, name, position, size, Clear, 0f);
        holder.BlocksPointer = false;
        return holder.Owner;
    }

    /// <summary>A round button with only an icon on it.</summary>
    public static UiButton IconButton(Scene scene, SceneObject parent, string name, string icon, Vector2 position,
                                      float size, Rgba color, Action onClick)
    {
        UiButton button = UiKit.Button(scene, parent, name, "", null, position, new Vector2(size, size), color,
            onClick);
        button.CornerRadius = size * 0.5f;
        UiKit.Icon(scene, button.Owner, "Icon", icon, Vector2.Zero, size * 0.56f, Palette.Text);
        return button;
    }

    /// <summary>A title in the game's accent colour.</summary>
    public static UiText Title(Scene scene, SceneObject parent, string name, string text, Vector2 position,
                               float size = 46f) =>
        UiKit.Text(scene, parent, name, text, position, 900f, size, Palette.Title);

    /// <summary>A small rounded note (a confirmation or a warning), hidden until something shows it.</summary>
    public static SceneObject Note(Scene scene, SceneObject parent, string name, string text, Vector2 position,
                                   float width, Rgba border)
    {
        UiPanel pill = UiKit.Panel(scene, parent, name, position, new Vector2(width, 50f), Palette.Card, 25f);
        pill.BorderColor = border;
        pill.BorderWidth = 2f;
        pill.BlocksPointer = false;
        UiKit.Text(scene, pill.Owner, "Text", text, Vector2.Zero, width - 24f, 24f, Palette.Text);
        pill.Owner.SetActive(false);
        return pill.Owner;
    }

    /// <summary>A hidden full-screen overlay: a dim cover that keeps clicks off the menu, and a card on it.</summary>
    public static (SceneObject Overlay, SceneObject Card) Dialog(Scene scene, SceneObject parent, string name,
                                                                  Vector2 cardSize, Vector2 cardPosition = default)
    {
        SceneObject overlay = UiKit.Backdrop(scene, parent, name).Owner;
        UiPanel card = UiKit.Card(scene, overlay, cardSize);
        card.Position = cardPosition;
        overlay.SetActive(false);
        return (overlay, card.Owner);
    }

    /// <summary>A round button with an icon on it, and what else <paramref name="more"/> puts on it.</summary>
    public static UiButton IconButton(string name, string icon, Vector2 at, float size, Rgba color, Action onClick,
                                      float? iconSize = null, params UiElement[] more)
    {
        UiButton button = Ui.Button(name, new Vector2(size, size), color, onClick, at, hidden: false,
            [Ui.Icon("Icon", icon, Vector2.Zero, iconSize ?? size * IconShare, Palette.Text), .. more]);
        button.CornerRadius = size * 0.5f;
        return button;
    }

    /// <summary>A title in the game's accent colour.</summary>
    public static UiText Title(string name, string text, Vector2 at, float size = 46f) =>
        Ui.Text(name, text, at, 900f, size, Palette.Title);

    /// <summary>A hidden full-screen overlay: a dim cover that keeps clicks off the menu, and a card on it.</summary>
    public static UiPanel Dialog(string name, Vector2 cardSize, params UiElement[] card) =>
        Ui.Backdrop(name, hidden: true, Ui.Card(cardSize, Vector2.Zero, card));

    /// <summary>
    /// A hidden loading screen: the title, a bar and its percentage on an opaque cover. The caller adds the loading
    /// component that fills it.
    /// </summary>
    public static MenuLoadingPanel LoadingPanel(Scene scene, SceneObject canvas, string name, string heading,
                                                string tip, float barWidth)
    {
        SceneObject panel = UiKit.Backdrop(scene, canvas, name, Palette.Screen).Owner;
        UiKit.Icon(scene, panel, "Glow", Sprites.Circle, new Vector2(0f, 110f), 420f, Palette.FaintGlow);
        UiKit.Text(scene, panel, "Logo", "ZEMBRAK", new Vector2(0f, 110f), 900f, 104f, Palette.Title);
        UiKit.Text(scene, panel, "Heading", heading, new Vector2(0f, 30f), 900f, 30f, Palette.Muted);
        UiSlider bar = scene.CreateObject("progressBar", panel).Add(new UiSlider
        {
            Size = new Vector2(barWidth, 18f), FillColor = Palette.Primary, BackgroundColor = Palette.Track,
        });
        bar.Position = new Vector2(0f, -60f);
        UiText percent = UiKit.Text(scene, panel, "progressText", "0 %", new Vector2(0f, -100f), 300f,
            UiKit.SmallSize, Palette.Text);
        if (tip.Length > 0)
            UiKit.Text(scene, panel, "Tip", tip, new Vector2(0f, -250f), 1100f, 26f, Palette.Muted);
        panel.SetActive(false);
        return new MenuLoadingPanel(panel, bar, percent);
    }
}
