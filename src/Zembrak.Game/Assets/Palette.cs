using Zembrak.Platform.Ui;

namespace Zembrak.Game.Assets;

/// <summary>
/// The game's interface colours, one set for every screen: the menus, the level panels and the HUD take their
/// colours from here, so a screen never invents a shade of its own. Colours of the world and its models live with
/// them (<see cref="WorldTheme"/>, <see cref="Models"/>).
/// </summary>
public static class Palette
{
    // ---- surfaces, dark navy glass under light text ----

    /// <summary>The body of every dialog and card.</summary>
    public static readonly Rgba Card = new(18, 24, 42, 238);

    /// <summary>The accent rim round cards.</summary>
    public static readonly Rgba CardBorder = new(255, 190, 64);

    /// <summary>The dim cover under a dialog.</summary>
    public static readonly Rgba Backdrop = new(4, 8, 18, 160);

    /// <summary>The bars across the top and bottom of the menu and the play screen.</summary>
    public static readonly Rgba HudBar = new(10, 14, 28, 190);

    /// <summary>Under hint lines laid over the sky: lighter than the bar, enough to lift the letters off cloud.</summary>
    public static readonly Rgba HintStrip = new(10, 14, 28, 120);

    /// <summary>An opaque full screen (loading).</summary>
    public static readonly Rgba Screen = new(10, 14, 26);

    /// <summary>A dark well sunk into a bar (the coin counter).</summary>
    public static readonly Rgba Well = new(0, 0, 0, 110);

    /// <summary>The empty part of a bar (loading, health, reload).</summary>
    public static readonly Rgba Track = new(255, 255, 255, 38);

    /// <summary>The dark track of the health bar, which sits on the bright sky.</summary>
    public static readonly Rgba DarkTrack = new(0, 0, 0, 160);

    /// <summary>A thin upright rule between the pieces of a bar.</summary>
    public static readonly Rgba Divider = new(150, 168, 196, 120);

    /// <summary>A see-through cover that takes a tap anywhere ("tap to begin").</summary>
    public static readonly Rgba TapCover = new(0, 0, 0, 40);

    // ---- text ----

    public static readonly Rgba Title = new(255, 204, 72);
    public static readonly Rgba Text = new(240, 244, 250);

    /// <summary>Captions, hints and second lines.</summary>
    public static readonly Rgba Muted = new(150, 168, 196);

    // ---- buttons, by what they do ----

    /// <summary>The way on: PLAY, START.</summary>
    public static readonly Rgba Primary = new(236, 126, 22);

    /// <summary>Yes to the game: select, next, resume, keep playing.</summary>
    public static readonly Rgba Go = new(40, 172, 92);

    /// <summary>Ordinary choices: retry, the level tiles, the round buttons.</summary>
    public static readonly Rgba Blue = new(44, 112, 204);

    /// <summary>Back, menu, arrows: the quiet way out.</summary>
    public static readonly Rgba Slate = new(66, 78, 102);

    // ---- good and bad ----

    public static readonly Rgba Health = new(70, 210, 100);
    public static readonly Rgba Danger = new(240, 76, 64);

    /// <summary>The body of a warning banner (turn back).</summary>
    public static readonly Rgba Alarm = new(120, 20, 20, 200);

    /// <summary>Enemies on the HUD: markers, edge arrows, radar blips.</summary>
    public static readonly Rgba Enemy = new(255, 60, 48);

    // ---- locked ----

    /// <summary>The face of a button that cannot be pressed yet (a locked level).</summary>
    public static readonly Rgba LockedFace = new(58, 64, 80, 245);

    /// <summary>Text on a locked face: readable, but plainly not lit.</summary>
    public static readonly Rgba LockedText = new(150, 156, 170);

    /// <summary>The padlock itself, in the accent colour so the eye finds it.</summary>
    public static readonly Rgba Padlock = Title;

    // ---- light ----

    /// <summary>The warm halos beside the menu's logo (soft <see cref="Sprites.Glow"/> lights, so strong at the middle).</summary>
    public static readonly Rgba Glow = new(255, 170, 60, 110);

    /// <summary>The faint halo behind the loading screen's logo.</summary>
    public static readonly Rgba FaintGlow = new(255, 150, 40, 60);

    /// <summary>The menu's drifting clouds.</summary>
    public static readonly Rgba Cloud = new(255, 255, 255, 70);

    /// <summary>The stripe that sweeps across a button to draw the eye.</summary>
    public static readonly Rgba Shine = new(255, 255, 255, 80);

    // ---- the play screen's touch controls: light glass over the world ----

    public static readonly Rgba TouchArea = new(255, 255, 255, 46);
    public static readonly Rgba TouchRim = new(255, 255, 255, 120);
    public static readonly Rgba TouchKnob = new(255, 255, 255, 150);
    public static readonly Rgba FireIdle = new(200, 60, 40, 170);
    public static readonly Rgba FireHeld = new(255, 120, 60, 235);

    /// <summary>The ring that fills while the missile rack reloads.</summary>
    public static readonly Rgba CoolDown = new(255, 236, 160, 230);

    /// <summary>The tutorial map's disc.</summary>
    public static readonly Rgba MapDisc = new(12, 30, 22, 210);

    /// <summary>The radar's lines and rim.</summary>
    public static readonly Rgba RadarLine = new(190, 255, 200, 230);

    /// <summary>The radar's faint glass.</summary>
    public static readonly Rgba RadarGlass = new(10, 40, 20, 70);
}
