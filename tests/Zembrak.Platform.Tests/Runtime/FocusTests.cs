/*
 * Steers the focus over buttons with keys and checks which one has it and what gets clicked. Start
 * builds the canvas, wires a click counter to each button and returns them in a Board, whose Press
 * plays one key stroke and whose Focus names the focused button. The tests then disable, hide or
 * bring in buttons between strokes. Focus is settled while a frame runs, so a change shows only
 * after the host has run one.
 */
using System.Numerics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Tests.Runtime;

/// <summary>The keys' focus over canvas buttons: a grid of 3 x 2 buttons ("a b c" over "d e f") and a dialog of
/// two ("yes" "no") on a cover over them, hidden until shown.</summary>
public class FocusTests
{
    private sealed class Board
    {
        public required GameSession Session;
        public required HeadlessHost Host;
        public readonly Dictionary<string, UiButton> Buttons = new();
        public readonly Dictionary<string, int> Clicks = new();
        public SceneObject Dialog = null!;

        /// <summary>
        /// One frame with the key down and one with it up. Without the second, the next Press of
        /// the same key would look like a key still held.
        /// </summary>
        public void Press(GameKey key)
        {
            Session.Input.SetKey(key, true);
            Host.Frame();
            Session.Input.SetKey(key, false);
            Host.Frame();
        }

        /// <summary>
        /// Turns the focused button back into its name; null means that no focus is shown.
        /// </summary>
        public string? Focus() =>
            Session.Ui.Focused is { } f ? Buttons.First(kv => kv.Value == f).Key : null;
    }

    private static Board Start()
    {
        Board board = null!;
        // The build callback runs inside TestScenes.Start, before there is a session to make a
        // Board from, so the buttons are gathered here first.
        var made = new Dictionary<string, UiButton>();
        SceneObject dialog = null!;
        (var session, var host, _) = TestScenes.Start(s =>
        {
            SceneObject canvas = s.CreateObject("canvas");
            canvas.Add(new UiCanvas());
            string[] grid = ["a", "b", "c", "d", "e", "f"];
            for (int i = 0; i < grid.Length; i++)
            {
                SceneObject o = s.CreateObject(grid[i], canvas);
                // Columns are at x -200, 0 and 200, rows at y 100 and -100 with y pointing up. For
                // i = 4, "e", this gives (0, -100).
                o.Frame.LocalPosition = new Vector3(-200 + i % 3 * 200, i < 3 ? 100 : -100, 0);
                made[grid[i]] = o.Add(new UiButton { Size = new Vector2(160, 80) });
            }
            dialog = s.CreateObject("dialog", canvas);
            // The panel fills the canvas and so covers the six buttons while the dialog is active.
            dialog.Add(new UiPanel { StretchToParent = true });
            foreach ((string name, float x) in new[] { ("yes", -120f), ("no", 120f) })
            {
                SceneObject o = s.CreateObject(name, dialog);
                o.Frame.LocalPosition = new Vector3(x, -150, 0);
                made[name] = o.Add(new UiButton { Size = new Vector2(200, 90) });
            }
            dialog.SetActive(false);
        });
        board = new Board { Session = session, Host = host, Dialog = dialog };
        foreach ((string name, UiButton b) in made)
        {
            board.Buttons[name] = b;
            board.Clicks[name] = 0;
            // The handler looks up the counter by name at each click, so a second click from one
            // key stroke would show as 2.
            b.AddClickHandler(() => board.Clicks[name]++);
        }
        host.Frame();
        return board;
    }

    [Fact]
    public void DirectionKeys_ShowTheFocusFirst_ThenStepAlongRowsAndColumns_StoppingAtTheEdge()
    {
        Board board = Start();
        Assert.Null(board.Focus());

        (GameKey Key, string Focus)[] walk =
        [
            // the first key only shows the focus, on the biggest button (the first of equals)
            (GameKey.Right, "a"),
            (GameKey.Right, "b"),
            (GameKey.Right, "c"),
            (GameKey.Right, "c"),
            (GameKey.Down, "f"),
            (GameKey.Left, "e"),
            (GameKey.Left, "d"),
            (GameKey.Up, "a"),
            (GameKey.Up, "a"),
        ];
        // Focus by key uses the same look as a hovering pointer. At the edges the repeated entries
        // expect the focus to stay and not wrap round.
        foreach ((GameKey key, string focus) in walk)
        {
            board.Press(key);
            Assert.Equal(focus, board.Focus());
            Assert.True(board.Buttons[focus].IsFocused);
            Assert.Equal(ButtonLook.Hovered, board.Buttons[focus].Look);
        }
        Assert.Equal(1, board.Buttons.Values.Count(b => b.IsFocused));
    }

    /// <summary>
    /// The first stroke shows the focus on "a"; the second has to pass the disabled "b" and land on
    /// "c" in the same row.
    /// </summary>
    [Fact]
    public void ADisabledButton_IsSteppedOver()
    {
        Board board = Start();
        board.Buttons["b"].Interactable = false;
        board.Press(GameKey.Right);
        board.Press(GameKey.Right);
        Assert.Equal("c", board.Focus());
    }

    [Fact]
    public void ADialogOverThePanel_TakesTheFocus_AndKeepsItInside_ThenGivesItBack()
    {
        Board board = Start();
        board.Press(GameKey.Down);
        board.Press(GameKey.Down);
        Assert.Equal("d", board.Focus());

        board.Dialog.SetActive(true);
        board.Host.Frame();
        // the buttons under the cover are out of reach; the nearest in the dialog has the focus
        Assert.Equal("yes", board.Focus());
        // The two buttons sit side by side, so only Right has anywhere to go; the other keys must
        // neither leave the dialog nor lose the focus.
        foreach (GameKey key in new[] { GameKey.Up, GameKey.Left, GameKey.Right, GameKey.Down, GameKey.Up })
        {
            board.Press(key);
            Assert.Contains(board.Focus(), new[] { "yes", "no" });
        }
        Assert.Equal("no", board.Focus());

        board.Dialog.SetActive(false);
        board.Host.Frame();
        // The focus does not return to "d", where it was before the dialog. It goes to the button
        // nearest to "no": "f" is about 94 away, "e" 130.
        Assert.Equal("f", board.Focus());
    }

    [Fact]
    public void ActivateKey_ClicksTheFocusedButtonOnce_ThroughItsHandlers_AndOnlyWhileTheFocusShows()
    {
        Board board = Start();
        // no focus shown yet: the key clicks nothing
        board.Press(GameKey.Activate);
        Assert.All(board.Clicks.Values, c => Assert.Equal(0, c));

        board.Press(GameKey.Right);
        board.Press(GameKey.Right);
        // The key is held by hand instead of through Press, to show that the click comes in the
        // first frame only and does not repeat over the next five.
        board.Session.Input.SetKey(GameKey.Activate, true);
        board.Host.Frame();
        Assert.True(board.Session.Ui.KeyClicked);
        board.Host.Frames(5);
        Assert.False(board.Session.Ui.KeyClicked);
        board.Session.Input.SetKey(GameKey.Activate, false);
        board.Host.Frame();
        Assert.Equal(1, board.Clicks["b"]);
        Assert.Equal(1, board.Clicks.Values.Sum());

        // the pointer moves: the focus hides and the key clicks nothing
        board.Session.Ui.SetPointer(new Vector2(5, 5), false);
        board.Host.Frame();
        Assert.Null(board.Focus());
        Assert.False(board.Buttons["b"].IsFocused);
        board.Press(GameKey.Activate);
        Assert.Equal(1, board.Clicks.Values.Sum());

        // the next key shows it again where it was
        board.Press(GameKey.Down);
        Assert.Equal("b", board.Focus());
    }

    [Fact]
    public void WhenTheFocusedButtonGoes_TheNearestLeftTakesIt()
    {
        Board board = Start();
        board.Press(GameKey.Right);
        board.Press(GameKey.Right);
        board.Press(GameKey.Right);
        Assert.Equal("c", board.Focus());

        // Seen from "c", the centres of "b" and "f" are both 200 away; the one in the same row is
        // expected to take over.
        board.Buttons["c"].Owner.SetActive(false);
        board.Host.Frame();
        Assert.Equal("b", board.Focus());
    }

    [Fact]
    public void WhenTheFocusedButtonGoes_AButtonComingInLaterNearerWhereItWas_TakesTheFocus()
    {
        Board board = Start();
        board.Press(GameKey.Right);
        board.Press(GameKey.Down);
        Assert.Equal("d", board.Focus());

        // the panel's buttons come in one after another, the one in the focused one's place a second later
        foreach (string name in new[] { "a", "d", "e" })
            board.Buttons[name].Owner.SetActive(false);
        board.Host.Frames(50);
        // "d" was at (-200, -100). Of what is left, "b" is about 283 from there and "f" 400, so
        // "b" takes the focus for now.
        Assert.Equal("b", board.Focus());
        board.Buttons["e"].Owner.SetActive(true);
        board.Host.Frame();
        // "e" is 200 from where "d" was, nearer than "b" at 283. The place of the lost button must
        // therefore still be remembered 50 frames later.
        Assert.Equal("e", board.Focus());

        // once settled, it stays where it is
        board.Host.Frames(200);
        board.Buttons["a"].Owner.SetActive(true);
        board.Host.Frame();
        Assert.Equal("e", board.Focus());
    }

    [Fact]
    public void WhileTheKeysSteer_TheyMoveNoFocus_AndPressNothing()
    {
        Board board = Start();
        board.Press(GameKey.Right);
        Assert.Equal("a", board.Focus());

        // While this is set the keys belong to the game: the focus that was showing goes away, and
        // Activate clicks nothing.
        board.Session.Ui.KeysSteer = true;
        board.Press(GameKey.Right);
        board.Press(GameKey.Activate);
        Assert.Null(board.Focus());
        Assert.Equal(0, board.Clicks.Values.Sum());
    }
}
