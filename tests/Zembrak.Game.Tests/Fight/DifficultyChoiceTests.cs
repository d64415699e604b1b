/*
 * Checks where the played difficulty comes from and where it shows: the menu buttons that step it,
 * the kept preference, the start options, and the numbers behind the harder settings.
 * DifficultyChoice.Of reads the played value back from the session, while an in-memory
 * PreferencesFile shows what was kept. Tests that go through Install fill the preferences first,
 * because they check the choice made from them. The last test edits the tuning data itself and
 * calls only the parser.
 */
using System.Text.Json.Nodes;
using Zembrak.Game.Data;
using Zembrak.Game.Services;
using Zembrak.Game.Tests.Frontend;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Fight;

public sealed class DifficultyChoiceTests
{
    [Theory]
    [InlineData("settings", "DifficultySwitch", "")]
    [InlineData("main", "ArenaDifficulty", "DIFFICULTY: ")]
    public void TheSettingsRowAndTheArenasWayIn_TakeTheNextDifficultyEachPress_ShowIt_AndKeepIt(string panel,
                                                                                              string button,
                                                                                              string prefix)
    {
        PreferencesFile kept = PreferencesFile.InMemory();
        MenuRun run = MenuRun.Start(register: session =>
        {
            session.Scenes.Register("Demo", static _ => { });
            session.Scenes.Register("GP", static _ => { });
            // The choice writes to the same file object the test holds, so each press can be
            // checked in what is kept as well as on the label.
            session.Provide(new DifficultyChoice(Difficulty.Classic, kept));
        });
        run.ShowOnly(panel);
        // the settings' row is on their game page
        if (panel == "settings")
            run.Click("GamePage");
        run.Host.Frame();
        // The label is looked up once and its text read again after each press, so a press has to
        // change this component's text and not put another in its place.
        UiText label = run.Button(button).Owner.FindPath("Label")!.GetComponent<UiText>()!;
        Assert.Equal(prefix + "CLASSIC", label.Text);

        var seen = new List<(string Shown, string? Kept, Difficulty Played)>();
        // Three presses go once round the three difficulties, so the last one covers the step from
        // Ace back to Classic. What is shown, kept and played is recorded together after each
        // press, and a press that changed only one of them would fail.
        for (int press = 0; press < 3; press++)
        {
            run.Click(button);
            seen.Add((label.Text, kept.Get(DifficultyChoice.PreferenceKey), DifficultyChoice.Of(run.Session)));
        }

        // from Classic, Veteran is one press
        Assert.Equal(
            [(prefix + "VETERAN", "veteran", Difficulty.Veteran), (prefix + "ACE", "ace", Difficulty.Ace),
             (prefix + "CLASSIC", "classic", Difficulty.Classic)], seen);
    }

    /// <summary>
    /// The last number is how many log lines the kept value should cause: none for a known name,
    /// one for a name that falls back to Classic.
    /// </summary>
    [Theory]
    [InlineData("veteran", Difficulty.Veteran, 0)]
    [InlineData("hard", Difficulty.Classic, 1)]
    [InlineData("", Difficulty.Classic, 1)]
    public void AKeptDifficulty_IsPlayed_AndAnUnknownOneIsOneLineAndClassic(string kept, Difficulty played, int lines)
    {
        PreferencesFile preferences = PreferencesFile.InMemory();
        preferences.Set(DifficultyChoice.PreferenceKey, kept);
        var log = new MemoryLog();
        var session = new GameSession(new MemoryProgressStore(), log);

        ZembrakGame.Install(session, new GameOptions { ContentFolder = GameplayRun.DataFolder, Preferences = preferences });

        Assert.Equal(played, DifficultyChoice.Of(session));
        // Only lines about this preference are counted, so anything else the install logs does not
        // matter.
        Assert.Equal(lines, log.Lines.Count(l => l.Contains("preferences: 'difficulty'", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCommandLinesDifficulty_WinsOverTheKeptOne_AndIsNotKept()
    {
        PreferencesFile preferences = PreferencesFile.InMemory();
        preferences.Set(DifficultyChoice.PreferenceKey, "ace");
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());

        ZembrakGame.Install(session, new GameOptions
        {
            ContentFolder = GameplayRun.DataFolder, Preferences = preferences, Difficulty = Difficulty.Veteran,
        });

        Assert.Equal(Difficulty.Veteran, DifficultyChoice.Of(session));
        // The option decides this session only: Veteran is played, yet "ace" is still there for a
        // start without the option.
        Assert.Equal("ace", preferences.Get(DifficultyChoice.PreferenceKey));
    }

    [Theory]
    [InlineData(Difficulty.Classic, "DIFFICULTY: CLASSIC")]
    [InlineData(Difficulty.Ace, "DIFFICULTY: ACE")]
    public void TheBriefingAndThePausePanel_SayTheDifficulty(Difficulty difficulty, string expected)
    {
        GameplayRun run = GameplayRun.Start(4, options: new GameOptions
        {
            ContentFolder = GameplayRun.DataFolder, Difficulty = difficulty,
        });

        // The test never pauses the game, so the pause panel must already hold its text before it
        // is first opened.
        Assert.Equal(expected, run.Manager.StartPanel.FindPath("Card/Difficulty")!.GetComponent<UiText>()!.Text);
        Assert.Equal(expected, run.Manager.GamePausedPanel.FindPath("Card/Difficulty")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Each case spoils one thing: a number out of range, a field taken away (null json), and a
    /// field name the parser does not know.
    /// </summary>
    [Theory]
    [InlineData("veteran", "damageScale", "-1", "tuning.json: difficulties.veteran: 'damageScale' is -1, must be 0 to 100")]
    [InlineData("ace", "flakDamage", null, "tuning.json: difficulties.ace: 'flakDamage' is missing")]
    [InlineData("ace", "armour", "3", "tuning.json: difficulties.ace: 'armour' is not a known field")]
    public void ABadDifficultyNumber_IsOneLineNamingItsSection(string section, string field, string? json,
                                                              string expected)
    {
        // Starting from the real tuning file means that the single edit below is the only thing
        // that can be reported.
        JsonObject root = JsonNode.Parse(File.ReadAllText(Path.Combine(GameplayRun.DataFolder, Tuning.FileName)))!
            .AsObject();
        JsonObject owner = root["difficulties"]![section]!.AsObject();
        if (json is null)
            owner.Remove(field);
        else
            owner[field] = JsonNode.Parse(json);

        var e = Assert.Throws<GameDataException>(() => Tuning.Parse(root.ToJsonString()));

        // The whole list is compared, so a second problem caused by the same edit would fail as
        // well as a wrong wording.
        Assert.Equal([expected], e.Problems);
    }
}
