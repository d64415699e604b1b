using System.Globalization;
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// A stand-alone HUD for a scene run by the score keeper: kills, score, armour, the weapon's icon and rounds while
/// playing; its own pause screen on Escape; and the game-over screen the score keeper switches it to, with Restart
/// and Main menu.
/// </summary>
public sealed class GameUI : Component, IGameOverScreen
{
    public const int Playing = 0;
    public const int GameOver = 1;
    public const int Paused = 2;

    public const string HelpLine = "R Mouse : Switch Guns C : Change Camera";

    public GuiSkin? skin;
    public GuiTexture? Logo;

    /// <summary>0 playing, 1 game over, 2 paused.</summary>
    public int Mode;

    /// <summary>Restart and Main menu load the scene straight away unless the scene has a way of its own.</summary>
    public Action? RestartAction, MainMenuAction;

    /// <summary>Called once when the game is over, before the screen shows (a scene keeps its record there).</summary>
    public Action? GameOverHook;

    /// <summary>An extra line under the score while playing, and one under the title on game over; none if unset.</summary>
    public Func<string>? ExtraLine, GameOverLine;

    /// <summary>A line under the pause screen's title (why the game stopped), when it gives one.</summary>
    public Func<string?>? PauseLine;

    /// <summary>The game-over screen's title when the scene has its own (who won); else "Game Over".</summary>
    public Func<string>? GameOverTitle;

    /// <summary>The line in the bottom left corner while playing; none if null.</summary>
    public string? Help = HelpLine;

    /// <summary>A line between the badge and the title of the pause screen (the difficulty played); none if null.
    /// </summary>
    public string? PauseNote;

    /// <summary>Drawn in canvas units, grown and shrunk with the window as the canvas is.</summary>
    public bool FollowCanvas;

    /// <summary>Off where the scene's own controls decide when the player's controller reads the touch areas.</summary>
    public bool ActivatesPlayer = true;

    /// <summary>Off where each player's figures are drawn in their own part of a shared window: only the pause and
    /// game-over screens are this HUD's.</summary>
    public bool ShowsFigures = true;

    private GameManager? game;
    private PlayerController? play;
    private WeaponController? weapon;

    private readonly Caption kills = new("Kills "), score = new("Score "), armour = new("ARMOR "),
        rounds = new(""), reloading = new("Reloading ", "%");

    // the label styles in the skin's colours, made again only when the skin changes
    private GuiSkin? styled;
    private GuiStyle bigLeft = GuiStyle.Label, bigRight = GuiStyle.Label, smallLeft = GuiStyle.Label,
        smallRight = GuiStyle.Label, middle = GuiStyle.Label, note = GuiStyle.Label;

    private Vector2 screen;

    // the middle of the pause and game-over screens, across
    private float centre;

    private const float middle_font = 16f;

    public void ShowGameOver()
    {
        if (Mode == GameOver)
            return;
        GameOverHook?.Invoke();
        Mode = GameOver;
    }

    protected override void OnFirstFrame()
    {
        game = Scene.FindComponent<GameManager>();
        FindPlayer();
    }

    private void FindPlayer()
    {
        play = Scene.FindComponent<PlayerController>();
        weapon = play?.GetComponent<WeaponController>();
    }

    protected override void OnGuiPass()
    {
        ImmediateGui gui = Session.Gui;
        if (skin is not null)
            gui.Skin = skin;
        StyleFrom(gui.Skin);
        Matrix3x2 saved = gui.Matrix;
        float k = FollowCanvas ? UiSystem.ScaleFor(gui.ScreenSize) : 1f;
        screen = gui.ScreenSize / k;
        if (k != 1f)
            gui.Matrix = Matrix3x2.CreateScale(k) * saved;
        centre = (int)screen.X / 2;
        switch (Mode)
        {
            case Playing:
                DrawPlaying(gui);
                break;
            case GameOver:
                DrawGameOver(gui);
                break;
            case Paused:
                DrawPaused(gui);
                break;
        }
        gui.Matrix = saved;
    }

    private void StyleFrom(GuiSkin s)
    {
        if (ReferenceEquals(s, styled))
            return;
        styled = s;
        bigLeft = s.Label with { FontSize = 30f, Align = TextAlign.Left };
        bigRight = s.Label with { FontSize = 30f, Align = TextAlign.Right };
        smallLeft = s.Label with { FontSize = 16f, Align = TextAlign.Left };
        smallRight = s.Label with { FontSize = 16f, Align = TextAlign.Right };
        middle = s.Label with { FontSize = middle_font, Align = TextAlign.Center };
        note = s.Label with { FontSize = middle_font, Align = TextAlign.Center, TextColor = Palette.Muted };
    }

    private void DrawPlaying(ImmediateGui gui)
    {
        // shown from the next pass
        if (Session.Input.GetKeyDown(GameKey.Pause) || Session.Input.GetKeyDown(GameKey.PauseOnly))
        {
            // time stops with the key, not a frame later
            Mode = Paused;
            Session.Clock.TimeScale = 0f;
        }
        if (!ShowsFigures)
            return;
        if (play is null || play.Owner.IsRemoved)
        {
            FindPlayer();
            return;
        }
        if (ActivatesPlayer)
            play.Active = true;
        float w = screen.X, h = screen.Y;
        if (gui.Skin.Bar is { } bar)
        {
            // strips under the counters, so they read over a bright sky
            gui.Box(10, 16, 250, ExtraLine is null ? 92 : 118, bar);
            gui.Box(w - 260, 16, 250, 58, bar);
        }
        gui.Label(20, 20, 200, 50, kills.Of(game?.Killed ?? 0), bigLeft);
        gui.Label(20, 60, 200, 50, score.Of(game?.Score ?? 0), bigLeft);
        if (ExtraLine is not null)
            gui.Label(20, 100, 300, 30, ExtraLine(), smallLeft);
        int hp = play.GetComponent<UnitHealth>()?.HP ?? 0;
        gui.Label(w - 220, 20, 200, 50, armour.Of(hp), bigRight);

        if (weapon is not null && weapon.CurrentWeapon >= 0 && weapon.CurrentWeapon < weapon.WeaponLists.Count &&
            weapon.WeaponLists[weapon.CurrentWeapon] is { } launcher)
        {
            bool reloadingNow = !launcher.InfinityAmmo && launcher.Ammo <= 0 && launcher.ReloadingProcess > 0f;
            // a strip behind the icon and the count (ours), so they read over snow and cloud; they keep their places
            if (!launcher.InfinityAmmo && gui.Skin.Bar is { } strip)
                gui.Box(w - 240, h - 126, 230, 114, strip);
            if (launcher.Icon is not null)
                gui.DrawTexture(w - 100, h - 100, 80, 80, launcher.Icon);
            if (!launcher.InfinityAmmo)
            {
                string text = reloadingNow
                    ? reloading.Of((int)MathF.Floor((1f - launcher.ReloadingProcess) * 100f))
                    : rounds.Of(launcher.Ammo);
                gui.Label(w - 230, h - 120, 200, 30, text, smallRight);
            }
        }
        if (Help is not null)
            gui.Label(20, h - 50, 700, 30, Help, smallLeft);
    }

    private void DrawGameOver(ImmediateGui gui)
    {
        if (play is not null)
            play.Active = false;
        MouseLock.Of(Session).Locked = false;
        string? line = GameOverLine?.Invoke();
        DrawCard(gui, line);
        DrawTitle(gui, GameOverTitle?.Invoke() ?? "Game Over");
        // ours, under the title and its buttons, which keep their places
        if (line is not null)
            gui.Label(centre - screen.X / 2, (int)screen.Y / 2 + 150, screen.X, 30, line, middle);
        (float x, float y) = ButtonCorner();
        if (gui.Button(x, y, 300, 40, "Restart"))
        {
            if (RestartAction is not null)
                RestartAction();
            else
                Session.Scenes.Load(Scene.Name);
        }
        if (gui.Button(x, y + 50, 300, 40, "Main menu"))
            LeaveForMenu();
    }

    private void DrawPaused(ImmediateGui gui)
    {
        if (play is not null)
            play.Active = false;
        MouseLock.Of(Session).Locked = false;
        Session.Clock.TimeScale = 0f;
        string? why = PauseLine?.Invoke();
        DrawCard(gui, why);
        DrawTitle(gui, "Pause");
        if (PauseNote is not null)
            gui.Label(centre - screen.X / 2, (int)screen.Y / 2 - 40, screen.X, 30, PauseNote, note);
        // under the title and its buttons, as the game-over line
        if (why is not null)
            gui.Label(centre - screen.X / 2, (int)screen.Y / 2 + 150, screen.X, 30, why, middle);
        (float x, float y) = ButtonCorner();
        if (gui.Button(x, y, 300, 40, "Resume"))
        {
            Mode = Playing;
            Session.Clock.TimeScale = 1f;
        }
        if (gui.Button(x, y + 50, 300, 40, "Main menu"))
        {
            Session.Clock.TimeScale = 1f;
            Mode = Playing;
            LeaveForMenu();
        }
    }

    private void LeaveForMenu()
    {
        if (MainMenuAction is not null)
            MainMenuAction();
        else
            Session.Scenes.Load(SceneNames.Menu);
    }

    // the skin's card under the logo, the title, the two buttons and the line under them
    private void DrawCard(ImmediateGui gui, string? line)
    {
        if (gui.Skin.Panel is not { } panel)
            return;
        float middle = (int)screen.Y / 2;
        float top = Logo is null ? middle - 20 : middle - 170;
        float bottom = middle + (line is null ? 160 : 200);
        // wide enough for the line, which the arena fills with score, bonus, kills, wave and best (about half the
        // font's size a letter)
        float half = line is null ? 210 : MathF.Max(270, line.Length * middle_font * 0.31f + 30);
        if (Logo is not null)
            half = MathF.Max(half, Logo.Width / 2 + 40);
        gui.Box(centre - half, top, 2 * half, bottom - top, panel);
    }

    private void DrawTitle(ImmediateGui gui, string title)
    {
        float w = screen.X, h = screen.Y;
        gui.Label(centre - w / 2, (int)h / 2 + 10, w, 30, title, gui.Skin.Panel is null ? middle : gui.Skin.Heading);
        if (Logo is { } logo)
            gui.DrawTexture(centre - logo.Width / 2, (int)h / 2 - 150, logo.Width, logo.Height, logo);
    }

    private (float X, float Y) ButtonCorner() => (centre - 150, (int)screen.Y / 2 + 50);

    /// <summary>A caption and a number, written again only when the number changes.</summary>
    private sealed class Caption(string before, string after = "")
    {
        private int shown;
        private string? text;

        public string Of(int value)
        {
            if (text is null || value != shown)
            {
                shown = value;
                text = before + value.ToString(CultureInfo.InvariantCulture) + after;
            }
            return text;
        }
    }
}
