/*
 * Checks the typed briefing, its banners and the chest's repeating show by stepping simulated
 * frames and comparing state at known times. Stage builds a small scene by hand with one
 * StorylineManager and one chest, and exposes the typed text, the clicks and the logged ad calls;
 * two tests use a real GameplayRun instead. Typing and chest share the session clock, and the last
 * typed character sets its time scale to 0. The chest tests therefore need an objective long
 * enough to outlast what they watch.
 */
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Services;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Level;

public class StoryTests
{
    /// <summary>A briefing with the story intro and a chest alone in a scene, in frames of 0.02 s.</summary>
    private sealed class Stage
    {
        /// <summary>
        /// Five frames make up the 0.1 s between two typed characters.
        /// </summary>
        public const float FrameTime = 0.02f;

        public Stage(string objective, int levelIndex = 3)
        {
            // the store reads by the game's key rules, as the game's start sets them
            Session = new GameSession(new MemoryProgressStore { Schema = ProgressKeys.Schema }, new MemoryLog());
            // The index counts from 0 and is stored before the scene is loaded, so the story finds
            // it when it starts.
            Session.Store.SetInt(ProgressKeys.UnlockLevel, levelIndex);
            Session.Scenes.Register("story", scene =>
            {
                AdsManager.EnsureFor(scene);
                SceneObject canvas = UiKit.Canvas(scene, "Canvas").Owner;
                Briefing = Ui.Group(canvas, "Briefing", hidden: false);
                SceneObject start = Ui.Group(Briefing, "Start", hidden: true);
                Sounds = scene.CreateObject("Sounds").Add(new AudioSource());
                string[] objectives = Enumerable.Range(1, 20).Select(n => $"objective {n}").ToArray();
                // The remainder keeps an index beyond the table in range here: 23 puts the text at
                // entry 3. A story that wrapped its index would type that text, while one that
                // stops at the last level types "objective 20".
                objectives[levelIndex % 20] = objective;
                // "was here" and "outside the table" are markers; the tests compare the whole
                // label, so either one showing up would fail them.
                Story = Briefing.Add(new StorylineManager
                {
                    storylineText = Ui.Add(Briefing, Ui.Text("Objective", "was here", Vector2.Zero, 600f, 30f,
                        Palette.Text)),
                    storylineStatements = "outside the table",
                    ObjectiveTextStrings = objectives,
                    startBTN = start,
                    AS = Sounds,
                    typewriter_Click = Zembrak.Game.Assets.Sounds.Typewriter,
                });
                Chest = GameplayPanels.Chest(Briefing, Vector2.Zero);
            });
            // The callback registered above assigns Briefing, Story, Chest and Sounds, so they are
            // null until the scene has been built.
            Session.Scenes.LoadNow("story");
            Host = new HeadlessHost(Session, FrameTime);
        }

        public GameSession Session { get; }

        public HeadlessHost Host { get; }

        public SceneObject Briefing { get; private set; } = null!;

        public StorylineManager Story { get; private set; } = null!;

        public chest Chest { get; private set; } = null!;

        public AudioSource Sounds { get; private set; } = null!;

        public string Typed => Story.storylineText.Text;

        public int Clicks => Sounds.PendingCommands.Count(c => c.Clip == Zembrak.Game.Assets.Sounds.Typewriter);

        public double Now => Session.Clock.Time;

        /// <summary>
        /// Cuts the prefix off, so "AdsManager.OnShowBannerTop" can be compared with the bare
        /// method name from nameof.
        /// </summary>
        public List<string> AdCalls => ((MemoryLog)Session.Log).Lines
            .Where(l => l.StartsWith("AdsManager.", StringComparison.Ordinal)).Select(l => l["AdsManager.".Length..])
            .ToList();
    }

    [Theory]
    [InlineData("A")]
    [InlineData("Go!")]
    [InlineData("Shoot down the raiders before they land.")]
    public void Typewriter_ShowsACharacterEveryTenthOfASecond_ClicksForAllButTheLast_ThenFreezesTime(
        string objective)
    {
        var stage = new Stage(objective);
        // The first frame must clear the label; the times below are measured from its end.
        stage.Host.Frame();
        double started = stage.Now;
        Assert.Equal("", stage.Typed);

        var shownAt = new List<double>();
        // Ten frames are 0.2 s, twice the wait for one character. If typing stalls, the loop ends
        // early and the length check after it fails.
        while (shownAt.Count < objective.Length && stage.Host.RunUntil(() => stage.Typed.Length > shownAt.Count, 10))
        {
            // Comparing the exact prefix also catches two characters arriving in one frame.
            Assert.Equal(objective[..(shownAt.Count + 1)], stage.Typed);
            shownAt.Add(stage.Now - started);
            // the button waits for the last character, and until then time runs
            bool last = shownAt.Count == objective.Length;
            Assert.Equal(last, stage.Story.startBTN.ActiveSelf);
            Assert.Equal(last ? 0f : 1f, stage.Session.Clock.TimeScale);
            // For "Go!" the clicks run 1, 2, 2; for "A" the first character is also the last, so
            // there are none.
            Assert.Equal(shownAt.Count - (last ? 1 : 0), stage.Clicks);
        }

        Assert.Equal(objective.Length, shownAt.Count);
        // Character k is due at 0.1 * (k + 1) from the start, so the third comes at 0.3 s and
        // delays may not add up along the text.
        for (int k = 0; k < shownAt.Count; k++)
            Assert.Equal(0.1 * (k + 1), shownAt[k], 1e-4);
        stage.Host.Frames(100);
        Assert.Equal(objective, stage.Typed);
        Assert.Equal(objective.Length - 1, stage.Clicks);
    }

    [Fact]
    public void TimeStoodStill_HoldsTheTyping_UntilItRunsAgain()
    {
        var stage = new Stage("Climb!");
        stage.Host.Frame();
        Assert.True(stage.Host.RunUntil(() => stage.Typed.Length == 3));

        stage.Session.Clock.TimeScale = 0f;
        // These frames would cover 4 s, enough to finish the text if the typing ignored the time
        // scale.
        stage.Host.Frames(200);
        Assert.Equal("Cli", stage.Typed);

        stage.Session.Clock.TimeScale = 1f;
        // Three characters are left, at 0.1 s each.
        stage.Host.RunSeconds(0.3f);
        Assert.Equal("Climb!", stage.Typed);
        Assert.True(stage.Story.startBTN.ActiveSelf);
    }

    [Fact]
    public void StoredLevelIndexBeyondTheTable_TypesTheLastLevelsObjective()
    {
        // a stored index reads as the nearest valid one, so the briefing never types a stray text
        var stage = new Stage("never typed", levelIndex: 23);
        // The twelve characters of the expected text need 1.2 s, so typing is over well before
        // this ends.
        stage.Host.RunSeconds(3f);

        Assert.Equal("objective 20", stage.Typed);
    }

    [Fact]
    public void Briefing_FramesItselfWithBanners_WhileItIsShown()
    {
        var stage = new Stage("Fly.");
        stage.Host.Frame();
        Assert.Equal([nameof(AdsManager.OnShowBannerTop), nameof(AdsManager.OnShowBannerbottom)], stage.AdCalls);

        stage.Briefing.SetActive(false);

        // Skips the two show calls checked above; the hide calls must follow in the same order,
        // top first.
        Assert.Equal([nameof(AdsManager.Onbannerhidetop), nameof(AdsManager.Onbannerhidebottom)],
            stage.AdCalls.Skip(2));
    }

    [Theory]
    [InlineData(7, 6)]
    [InlineData(2, 1)]
    [InlineData(20, 19)]
    public void GameplayBriefing_TypesTheLevelsObjective_AndTheClockStandsUntilThePlayerBegins(int level, int index)
    {
        GameplayRun run = GameplayRun.Start(level);
        GameManagerGP gm = run.Manager;
        UiButton start = run.Button(gm.StartPanel, "StartButton");
        UiText objective = gm.StartPanel.FindPath("Card/Objective")!.GetComponent<UiText>()!;
        string expected = GameplayPanels.Objectives(run.Table)[index];
        Assert.False(start.Owner.ActiveSelf);

        // Ten seconds at 60 frames a second; an objective of 60 characters, the longest allowed,
        // takes about 6 s to type.
        Assert.True(run.Host.RunUntil(() => start.Owner.ActiveSelf, maxFrames: 60 * 10));
        // Read once the typing has stopped the clock, so five more seconds of frames must leave it
        // unchanged.
        float frozenAt = gm.MyTimer;
        run.Host.RunSeconds(5f);

        Assert.Equal(expected, objective.Text);
        // Ties the wording to the level table: the text has to contain that level's kill target.
        Assert.Contains(run.Table[index].KillTarget.ToString(), expected);
        Assert.Equal(0f, run.Session.Clock.TimeScale);
        Assert.Equal(frozenAt, gm.MyTimer);

        // Both clicks are made, the briefing's button and then the manager's StartBtn, before time
        // is expected to run again.
        run.Host.Click(start);
        run.Host.Click(gm.StartBtn.GetComponent<UiButton>()!);
        Assert.Equal(1f, run.Session.Clock.TimeScale);
    }

    [Fact]
    public void Objectives_AreOnePerLevel_ShortEnoughToTypeInAFewSeconds()
    {
        string[] objectives = GameplayPanels.Objectives(GameplayRun.Start(2).Table);

        Assert.Equal(20, objectives.Length);
        Assert.All(objectives, o => Assert.InRange(o.Length, 1, 60));
        Assert.Equal(objectives.Length, objectives.Distinct().Count());
    }

    // ---- the chest -------------------------------------------------------------------------------------------------

    // twenty seconds of typing keep the time running while the chest is watched
    private static readonly string longObjective = new('.', 200);

    [Fact]
    public void Chest_RepeatsItsShowEveryCycle_WithTheSparkleOutFrom4Point5To5Point25Seconds()
    {
        // The last sample falls about 12.4 s in, so the 20 s of typing keeps the clock running
        // throughout.
        var stage = new Stage(longObjective);
        stage.Host.Frame();
        double started = stage.Now;
        // (seconds into a cycle, move, open, close, sparkle)
        (double At, bool Move, bool Open, bool Close, bool Sparkle)[] cycle =
        [
            (0.1, true, false, false, false),
            (2.9, true, false, false, false),
            (3.1, false, true, false, false),
            (4.4, false, true, false, false),
            (4.6, false, true, false, true),
            (5.15, false, true, false, true),
            (5.35, false, false, true, false),
            (6.15, false, false, true, false),
        ];
        ChestView animator = new(stage.Chest);

        // The second round checks that the show repeats; it starts 6.27 s after the first, so its
        // 3.1 s sample is taken at 9.37 s.
        for (int round = 0; round < 2; round++)
        {
            // Samples sit on both sides of each change: move gives way to open between 2.9 and 3.1
            // s, and the sparkle goes as closing starts between 5.15 and 5.35 s. They must stay in
            // ascending order, since the host only runs forward.
            foreach (var step in cycle)
            {
                // a new round begins on the frame after the last one ends
                double target = started + round * (6.25 + Stage.FrameTime) + step.At;
                // The small tolerance accepts a frame that rounding leaves just short of the
                // target.
                Assert.True(stage.Host.RunUntil(() => stage.Now >= target - 1e-6, 1000));
                Assert.Equal((step.Move, step.Open, step.Close, step.Sparkle), animator.State);
            }
        }
    }

    [Fact]
    public void HiddenChest_IsLeftClosed_AndStartsItsShowAfreshWhenShownAgain()
    {
        var stage = new Stage(longObjective);
        stage.Host.RunSeconds(3.5f);
        var animator = new ChestView(stage.Chest);
        Assert.Equal((false, true, false, false), animator.State);

        // The closed state is checked with no frame in between, so hiding itself has to reset the
        // animator and the sparkle.
        stage.Chest.Owner.SetActive(false);
        Assert.Equal((false, false, true, false), animator.State);

        stage.Host.RunSeconds(1f);
        // Had the show resumed where it stopped, the chest would still be open; moving proves that
        // it began again.
        stage.Chest.Owner.SetActive(true);
        stage.Host.Frames(2);
        Assert.Equal((true, false, false, false), animator.State);
    }

    /// <summary>The three booleans of a chest's animator and whether its sparkle shows.</summary>
    private sealed class ChestView(chest shown)
    {
        /// <summary>
        /// Reads the chest anew on each access, so one view serves a whole test and all four values
        /// are compared together.
        /// </summary>
        public (bool Move, bool Open, bool Close, bool Sparkle) State =>
            (shown.my_animator.GetBool(chest.MoveParameter), shown.my_animator.GetBool(chest.OpenParameter),
                shown.my_animator.GetBool(chest.CloseParameter), shown.particles.ActiveSelf);
    }
}
