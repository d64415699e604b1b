/*
 * Collects fire presses into an ordered list of devices while game time is held at zero, then
 * hands that list to the arena and lets the flight begin. OnFrame gathers the presses, waits a
 * short count of frames and calls Begin, while OnGuiPass draws the same list as it grows. The
 * component's own Enabled flag is the open state: TwoPlayerArena reads it through Open, and the
 * seats' controls and figures hold off until it turns false.
 */
using Zembrak.Game.Assets;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Dogfight;

/// <summary>
/// Before the first flight of two players: each presses fire on what they fly with (the first keys and the mouse,
/// the second keys, gamepad 1 or 2), the first to press is player 1, and once both are in the flight begins. Time
/// stands still meanwhile; Esc goes back to the main menu.
/// </summary>
public sealed class JoinScreen : Component
{
    /// <summary>Frames the screen stays up once both have joined, so the second player sees their name.</summary>
    public const int GoFrames = 45;

    public TwoPlayerArena Rules = null!;
    public GuiSkin? skin;

    /// <summary>
    /// Join order is the player number: index 0 is player 1, and names runs parallel to it.
    /// </summary>
    private readonly List<SeatDevice> joined = new(2);
    /// <summary>
    /// Starts at -1 so that the first frame after the second join counts as 0; Begin then runs on
    /// the 46th frame after that join.
    /// </summary>
    private int sinceBoth = -1;
    private readonly string[] names = new string[2];

    public bool Open => Enabled;

    protected override void OnFirstFrame()
    {
        Session.Clock.TimeScale = 0f;
        Rules.Ui.Enabled = false;
        Session.Log.Info("arena: two players' join screen");
    }

    protected override void OnFrame()
    {
        TouchControls input = Session.Input;
        // Set again each frame because TwoPlayerArena's own first frame sets the scale to 1, which
        // would otherwise start the game behind this screen.
        Session.Clock.TimeScale = 0f;
        if (input.GetKeyDown(GameKey.Pause) || input.GetKeyDown(GameKey.Back))
        {
            // Closing the screen keeps later frames from zeroing the clock that MainMenu has just
            // set running for the loading screen.
            Enabled = false;
            Rules.MainMenu();
            return;
        }
        if (Rules.Waves is { } waves && input.GetKeyDown(GameKey.ControlMode))
        {
            // The choice is stored and the spawner switched together, so the label drawn from the
            // spawner's state agrees with what is remembered.
            ArenaChoice choice = ArenaChoice.Of(Session);
            choice.VersusEnemies = !choice.VersusEnemies;
            waves.SetActive(choice.VersusEnemies);
        }
        if (joined.Count < 2)
        {
            // Devices pressed in the same frame are taken in the order of their enum values, so
            // both players can join in one frame.
            foreach (SeatDevice device in Enum.GetValues<SeatDevice>())
            {
                if (joined.Contains(device) || !input.GetButtonDown(ArenaChoice.JoinButton(device)))
                    continue;
                joined.Add(device);
                names[joined.Count - 1] = ArenaChoice.Named(device);
                Session.Log.Info($"arena: player {joined.Count} joined with {names[joined.Count - 1].ToLowerInvariant()}");
                // Stops at two, since a third press in the same frame would write past the end of
                // names.
                if (joined.Count == 2)
                    break;
            }
            return;
        }
        if (++sinceBoth >= GoFrames)
            Begin();
    }

    private void Begin()
    {
        ArenaChoice choice = ArenaChoice.Of(Session);
        choice.Devices.Clear();
        choice.Devices.AddRange(joined);
        // a restart flies with the same devices; the menu's way in asks again
        choice.Join = false;
        // Mouse capture follows the device that was joined with, so a seat on other keys or a
        // gamepad does not lock the cursor.
        foreach (ArenaSeat seat in Rules.Players)
        {
            if (seat.Aircraft.GetComponent<SeatControls>() is { } controls)
                controls.Mouse = choice.DeviceOf(seat.Number) == SeatDevice.KeysAndMouse;
        }
        // SeatControls flies only when this screen is closed and the shared UI is enabled and
        // playing, so both switches are needed along with the running clock.
        Enabled = false;
        Rules.Ui.Enabled = true;
        Session.Clock.TimeScale = 1f;
        Session.Log.Info("arena: both players in, flying");
    }

    protected override void OnGuiPass()
    {
        ImmediateGui gui = Session.Gui;
        if (skin is not null)
            gui.Skin = skin;
        GuiSkin s = gui.Skin;
        System.Numerics.Vector2 screen = gui.ScreenSize;
        float k = UiSystem.ScaleFor(screen);
        System.Numerics.Matrix3x2 saved = gui.Matrix;
        // Layout below is in units of k pixels: at k = 2 a screen 1920 wide gives w = 960, just
        // the panel's width.
        gui.Matrix = System.Numerics.Matrix3x2.CreateScale(k) * saved;
        float w = screen.X / k, h = screen.Y / k;
        if (s.Panel is { } panel)
            gui.Box(w / 2 - 480, h / 2 - 200, 960, 400, panel);
        string mode = Rules.Mode == ArenaMode.Versus
            ? $"TWO PLAYERS: VERSUS, FIRST TO {Rules.KillsToWin} KILLS"
            : "TWO PLAYERS: TOGETHER AGAINST THE WAVES";
        gui.Label(w / 2 - 460, h / 2 - 180, 920, 40, mode, s.Heading);
        for (int seat = 0; seat < 2; seat++)
        {
            // Two columns of 450 with a gap of 20: they start at w/2 - 460 and w/2 + 10.
            float x = w / 2 - 460 + seat * 470;
            gui.Label(x, h / 2 - 110, 450, 40, seat == 0 ? "PLAYER 1" : "PLAYER 2", s.Label with
            {
                FontSize = 30f, Align = TextAlign.Center, Bold = true,
            });
            // The prompt sits only on the next free seat: with nobody in, player 2's line stays
            // blank until player 1 has joined.
            string line = seat < joined.Count ? names[seat] : seat == joined.Count ? "PRESS FIRE TO JOIN" : "";
            gui.Label(x, h / 2 - 60, 450, 36, line, s.Label with { FontSize = 24f, Align = TextAlign.Center });
        }
        gui.Label(w / 2 - 460, h / 2 + 10, 920, 30,
            "Fire: Space for the keys and mouse, Right Ctrl for the second keys, A on a gamepad",
            s.Label with { FontSize = 18f, Align = TextAlign.Center });
        gui.Label(w / 2 - 460, h / 2 + 44, 920, 30,
            "The second keys: arrows fly, Comma / Period roll, O / L nose, Right Shift guns, Slash cannon, M view",
            s.Label with { FontSize = 18f, Align = TextAlign.Center });
        if (Rules.Waves is { } waves)
        {
            gui.Label(w / 2 - 460, h / 2 + 90, 920, 30,
                waves.ActiveSelf ? "Tab: enemy waves ON (press to fly without them)" : "Tab: enemy waves OFF (press to add them)",
                s.Label with { FontSize = 18f, Align = TextAlign.Center, TextColor = Palette.Title });
        }
        gui.Label(w / 2 - 460, h / 2 + 130, 920, 30, "Esc: back to the main menu",
            s.Label with { FontSize = 18f, Align = TextAlign.Center });
        gui.Matrix = saved;
    }
}
