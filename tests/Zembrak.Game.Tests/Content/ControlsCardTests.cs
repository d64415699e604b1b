/*
 * Checks the controls card in three ways: the helpers that shorten its texts, its place in the
 * pause panel, and its layout. The text tests call the static helpers directly. The two panel
 * tests give the session its controls help and progress first, then install the game and load the
 * gameplay scene, and look the card up by object name. The two layout tests skip the scene: they
 * build a 500 by 480 card and measure the cells it returns.
 */
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Content;

public class ControlsCardTests
{
    /// <summary>
    /// The cut falls at the comma, not at "or": "W / S or Up / Down" stays whole while "Q / E, or
    /// drag..." loses its tail.
    /// </summary>
    [Theory]
    [InlineData("W / S or Up / Down", "W / S or Up / Down")]
    [InlineData("Q / E, or drag with the right mouse button", "Q / E")]
    [InlineData("F11", "F11")]
    public void KeyboardPart_KeepsTheKeysOnly(string keys, string shown) =>
        Assert.Equal(shown, ControlsCard.KeyboardPart(keys));

    /// <summary>
    /// A comma inside the brackets goes with the note, and a slash or colon outside them stays.
    /// "(all)" is nothing but a note, so it is kept rather than leaving an empty label.
    /// </summary>
    [Theory]
    [InlineData("Move between buttons (menus, panels)", "Move between buttons")]
    [InlineData("Begin (tap to begin)", "Begin")]
    [InlineData("Arena: mouse / touch areas", "Arena: mouse / touch areas")]
    [InlineData("(all)", "(all)")]
    public void ActionPart_DropsTheNoteInBrackets(string action, string shown) =>
        Assert.Equal(shown, ControlsCard.ActionPart(action));

    [Fact]
    public void PausePanel_ListsTheHostsControls_WhenTheHostGivesThem()
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        session.Provide(new ControlsHelp([new ControlsRow("Throttle up / down", "W / S", "left stick"),
            new ControlsRow("Brake", "B", "B")]));
        session.Store.SetInt(ProgressKeys.UnlockLevel, 4);
        ZembrakGame.Install(session, new GameOptions { ContentFolder = GameplayRun.DataFolder });
        Scene scene = session.Scenes.LoadNow(SceneNames.Gameplay);

        SceneObject controls = scene.FindObject("GameManager")!.GetComponent<Zembrak.Game.Level.GameManagerGP>()!
            .GamePausedPanel.FindChild("Controls")!;
        var texts = new List<UiText>();
        // Nothing in this test opens the pause panel, so the search has to take inactive objects
        // too.
        controls.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Contains(texts, t => t.Text == "W / S");
        Assert.Contains(texts, t => t.Text == "Brake");
    }

    // the pad's column is there for a pad plugged in while the game runs, and goes with it
    [Fact]
    public void PadColumn_ShowsWhileAGamepadIsPluggedIn()
    {
        bool plugged = false;
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        // Both arguments are functions, so the card can ask again later; the second reads the
        // local variable, and setting it below is all it takes to plug a pad in.
        session.Provide(new ControlsHelp(() => [new ControlsRow("Brake", "B", "B")], () => plugged));
        session.Store.SetInt(ProgressKeys.UnlockLevel, 4);
        ZembrakGame.Install(session, new GameOptions { ContentFolder = GameplayRun.DataFolder });
        Scene scene = session.Scenes.LoadNow(SceneNames.Gameplay);
        var host = new Zembrak.Platform.Hosting.HeadlessHost(session);
        SceneObject paused = scene.FindObject("GameManager")!.GetComponent<Zembrak.Game.Level.GameManagerGP>()!
            .GamePausedPanel;
        SceneObject pad = paused.FindChild("Controls")!.FindChild("Pad column")!.GetChild(0);

        host.Frame();
        paused.SetActive(true);
        // No frame runs between opening the panel and this reading, so it is the state the card
        // opens with. The single frame after the change must then be enough to show the column.
        bool before = pad.ActiveSelf;
        plugged = true;
        host.Frame();
        bool after = pad.ActiveSelf;

        Assert.Equal((false, true), (before, after));
    }

    /// <summary>
    /// 21 rows in a height of 480 leave less than 23 units for each, so the largest count is the
    /// one that tests the squeeze.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(14)]
    [InlineData(21)]
    public void Card_ShowsEveryRow_InsideTheCard_WithoutOverlap(int count)
    {
        var help = new ControlsHelp([.. Enumerable.Range(0, count).Select(i => new ControlsRow($"Action {i}", $"K{i}", $"{i}"))]);
        var size = new System.Numerics.Vector2(500f, 480f);

        UiPanel card = ControlsCard.Card(help, System.Numerics.Vector2.Zero, size);

        // Y grows upwards, so descending order lists the rows from top to bottom.
        var actions = card.Children.OfType<UiText>().Where(t => t.Name?.StartsWith("Action ", StringComparison.Ordinal) == true)
            .OrderByDescending(t => t.Position.Y).ToList();
        // The count comes first because the checks below would pass on an empty list.
        Assert.Equal(count, actions.Count);
        Assert.All(actions, t => Assert.True(MathF.Abs(t.Position.Y) + t.Size.Y * 0.5f <= size.Y * 0.5f,
            $"{t.Name} at {t.Position.Y} sticks out of the card"));
        // Comparing the distance of two centres with one height is enough for rows of equal
        // height; rows of mixed height need the edge comparison of the wrapping test.
        for (int i = 1; i < actions.Count; i++)
            Assert.True(actions[i - 1].Position.Y - actions[i].Position.Y >= actions[i].Size.Y,
                $"{actions[i].Name} overlaps the row above");
    }

    // the long rows wrap: each cell's box holds its lines, and no box in a column runs into the next row's
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Card_WrappedRows_KeepClearOfTheNextRow(bool pad)
    {
        ControlsRow[] rows =
        [
            new("Throttle up / down", "W / S or Up / Down", "left stick up / down"),
            new("Mouse flight / on-screen controls", "Tab", ""),
            new("Mouse flight", "point where to fly, left button guns, right button missile", ""),
            new("Pause / resume", "Esc or P", "Start"),
            .. Enumerable.Range(0, 15).Select(i => new ControlsRow($"Action {i}", $"K{i}", i < 3 ? "right stick left / right" : "A")),
        ];
        var help = new ControlsHelp(() => rows, () => pad);
        var size = new System.Numerics.Vector2(500f, 480f);

        UiPanel card = ControlsCard.Card(help, System.Numerics.Vector2.Zero, size);

        // The pad's cells are children of the pad column, not of the card, so they are gathered
        // separately.
        var cells = card.Children.OfType<UiText>().Concat(card.Children.OfType<PadColumn>().SelectMany(c => c.Children)
            .OfType<UiText>()).ToList();
        // without a pad its column is hidden, and its rows need not make room for it
        foreach (string column in pad ? ["Action ", "Keys ", "Pad "] : new[] { "Action ", "Keys " })
        {
            var shown = cells.Where(t => t.Name?.StartsWith(column, StringComparison.Ordinal) == true)
                .OrderByDescending(t => t.Position.Y).ToList();
            // Rows with an empty pad text count as well: all 19 must have a cell in each column
            // checked.
            Assert.Equal(rows.Length, shown.Count);
            Assert.All(shown, t => Assert.True(MathF.Abs(t.Position.Y) + t.Size.Y * 0.5f <= size.Y * 0.5f,
                $"{t.Name} sticks out of the card"));
            // A line takes 1.2 times the font size: two lines at size 17 need 40.8, with 0.01
            // allowed for rounding.
            Assert.All(shown, t => Assert.True(
                t.Size.Y >= ControlsCard.Lines(t.Text, t.FontSize, t.Size.X) * t.FontSize * 1.2f - 0.01f,
                $"{t.Name} is shorter than its lines"));
            for (int i = 1; i < shown.Count; i++)
                Assert.True(shown[i - 1].Position.Y - shown[i - 1].Size.Y * 0.5f
                            >= shown[i].Position.Y + shown[i].Size.Y * 0.5f - 0.01f,
                    $"{shown[i].Name} overlaps the row above");
        }
        // Guards the fixture itself: if this text fitted on one line, the test would pass without
        // any wrapped keys.
        Assert.True(ControlsCard.Lines(rows[2].Keys, 17f, 160f) > 1, "the fixture's long keys wrap");
    }
}
