/*
 * Checks what happens when an end panel opens in either level scene: its rows fly in, its ads are
 * requested, and its next button shines; the tutorial's folding map is covered as well. Begun
 * starts the chosen scene and returns its controller under the shared base type, so the panel
 * tests can treat both scenes alike. Positions are read from the elements' local frames after
 * stepping the host by set times, and ad requests are read back from the session's log. Resting
 * positions have to be read before a panel is shown, because the entrance moves its elements.
 */
using System.Numerics;
using Zembrak.Game.Frontend;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Services;
using Zembrak.Game.Tests.Tutorial;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Level;

/// <summary>The end panels of both level scenes: rows that fly in, the shining next button, their ads, and the
/// tutorial's map.</summary>
public class EndPanelEntranceTests
{
    /// <summary>
    /// The local X at which a row waits before its flight. The tests compare it exactly, so it must
    /// match the entrance's own starting value.
    /// </summary>
    private const float off_screen = -900f;

    /// <summary>
    /// Names of the buttons under a panel's card. Each has a label beside it whose name comes from
    /// GameplayScene.LabelOf, so listing the buttons is enough to find both.
    /// </summary>
    private static readonly string[] completeRows = ["NextButton", "RestartButton", "MainmenuButton"];
    private static readonly string[] failRows = ["RestartButton", "MainmenuButton"];

    /// <summary>A level begun in either scene, its controller and its scene.</summary>
    private static (LevelController Gm, Platform.Hosting.HeadlessHost Host, Scene Scene) Begun(bool tutorial)
    {
        if (tutorial)
        {
            TutorialRun demo = TutorialRun.Start();
            demo.Begin();
            return (demo.Manager, demo.Host, demo.Scene);
        }
        GameplayRun run = GameplayRun.Start(5);
        run.Begin();
        return (run.Manager, run.Host, run.Scene);
    }

    /// <summary>
    /// The null-forgiving mark only quiets the compiler. A misspelt name shows up as a failure
    /// where the element is first used.
    /// </summary>
    private static SceneObject On(SceneObject panel, string name) => panel.FindPath("Card/" + name)!;

    /// <summary>
    /// The times fall inside the phases, away from their edges. Buttons fly from 1.0 to 1.5 s and
    /// labels from 1.5 to 2.0 s, so 1.25 s catches the buttons halfway with the labels still
    /// waiting, and 1.75 s catches the labels halfway with the buttons landed.
    /// </summary>
    [Theory]
    // seconds after the panel shows: buttons wait off screen for 1 s and fly for 0.5 s; labels follow 0.5 s later
    [InlineData(false, true, 0.6f, "off", "off")]
    [InlineData(false, true, 1.25f, "flying", "off")]
    [InlineData(false, true, 1.75f, "home", "flying")]
    [InlineData(false, true, 2.2f, "home", "home")]
    [InlineData(false, false, 0.6f, "off", "off")]
    [InlineData(false, false, 1.75f, "home", "flying")]
    [InlineData(true, true, 1.25f, "flying", "off")]
    [InlineData(true, true, 2.2f, "home", "home")]
    [InlineData(true, false, 0.6f, "off", "off")]
    [InlineData(true, false, 2.2f, "home", "home")]
    public void EndPanelRows_FlyInFromTheLeft_ButtonsFirst_LabelsHalfASecondLater(bool tutorial, bool complete,
        float seconds, string buttons, string labels)
    {
        (LevelController gm, var host, _) = Begun(tutorial);
        SceneObject panel = complete ? gm.GameCompletePanel : gm.GameFailPanel;
        string[] rows = complete ? completeRows : failRows;
        // Resting places are stored in pairs, button then label: row i has its button at 2 * i and
        // its label at 2 * i + 1. The completion panel gives six entries and the failure panel
        // four.
        Vector3[] homes = rows.SelectMany(r => new[] { r, GameplayScene.LabelOf(r) })
            .Select(n => On(panel, n).Frame.LocalPosition).ToArray();

        panel.SetActive(true);
        host.RunSeconds(seconds);

        for (int i = 0; i < rows.Length; i++)
        {
            AssertAt(buttons, homes[2 * i], On(panel, rows[i]));
            AssertAt(labels, homes[2 * i + 1], On(panel, GameplayScene.LabelOf(rows[i])));
        }
    }

    private static void AssertAt(string state, Vector3 home, SceneObject element)
    {
        Vector3 now = element.Frame.LocalPosition;
        Assert.Equal(home.Y, now.Y, 3); // the rows slide straight across
        switch (state)
        {
            case "off":
                // No tolerance here: a waiting row has not started to move, so it must sit exactly
                // on the starting value.
                Assert.Equal(off_screen, now.X);
                break;
            case "home":
                Assert.Equal(home.X, now.X, 3);
                break;
            // Handles "flying", and would also take any misspelt state. The margin of one unit at
            // each end stops a row that has not left, or has already landed, from passing as being
            // in flight.
            default:
                Assert.InRange(now.X, off_screen + 1f, home.X - 1f);
                break;
        }
    }

    /// <summary>
    /// Pins the heights to fixed numbers. The fly-in test takes the rows' resting places from the
    /// scene itself, so it would not notice a layout that had shifted as a whole.
    /// </summary>
    [Fact]
    public void RowsLandWhereTheEntranceOffsetsSayOnScreen()
    {
        (LevelController gm, _, _) = Begun(tutorial: false);
        float[] rows = [-120.49f, -196.46f, -271.8f];
        float[] labels = [-119.24f, -195.34f, -271.8f];
        for (int i = 0; i < completeRows.Length; i++)
        {
            Assert.Equal(rows[i], On(gm.GameCompletePanel, completeRows[i]).Frame.LocalPosition.Y, 3);
            Assert.Equal(labels[i], On(gm.GameCompletePanel, GameplayScene.LabelOf(completeRows[i])).Frame.LocalPosition.Y, 3);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void EndPanels_OpenWithTheFullScreenAdAndTwoBanners_AndHideTheBannersWhenTheyGo(bool tutorial,
                                                                                         bool complete)
    {
        (LevelController gm, var host, _) = Begun(tutorial);
        var log = (Platform.Diagnostics.MemoryLog)gm.Session.Log;
        SceneObject panel = complete ? gm.GameCompletePanel : gm.GameFailPanel;
        string[] shown = [nameof(AdsManager.OnShowVideoAdElseInterstitialGP), nameof(AdsManager.OnShowBannertopright),
            nameof(AdsManager.OnShowBannerRectanagleRight)];
        string[] hidden = [nameof(AdsManager.Onbannerhidetopright), nameof(AdsManager.Onbannerrectanglehideleftright)];

        int from = log.Lines.Count;
        // Sets the condition that ends the level and leaves it to the controller to open the panel
        // after its own delay.
        if (complete)
            gm.Enemiescount = gm.Enemiestokillsimple;
        else
            gm.healthvalue = 0f;
        if (tutorial && complete)
            panel.SetActive(true); // the tutorial completes by its closing card, not by kills
        Assert.True(host.RunUntil(() => panel.ActiveSelf, maxFrames: 200));
        List<string> calls = AdCalls(log, from);
        // The full-screen ad must be requested once only, whatever else the panel's components ask
        // for.
        Assert.Equal(1, calls.Count(c => c == shown[0]));
        // the panel's other components show banners of their own; the entrance's come together, in this order
        Assert.True(HasRun(calls, shown), string.Join(", ", calls));
        // Of the two end panels only the failure panel logs this line, so the expected value is
        // the opposite of complete.
        Assert.Equal(!complete, log.Contains(tweengptwo.ShownLine));

        // Moving the mark forward separates the requests made by hiding from those made by
        // showing. No frame runs before the log is read, so the hide requests must be made within
        // SetActive itself.
        from = log.Lines.Count;
        panel.SetActive(false);
        calls = AdCalls(log, from);
        Assert.True(HasRun(calls, hidden), string.Join(", ", calls));
        Assert.Equal(!complete, log.Contains(tweengptwo.HiddenLine));
    }

    /// <summary>
    /// Looks for run as an unbroken stretch of calls by trying each possible start. Five calls and
    /// a run of three give starts 0 to 2. With fewer calls than the run needs, Math.Max keeps the
    /// count at zero, since Enumerable.Range throws on a negative one, and the answer is false.
    /// </summary>
    private static bool HasRun(List<string> calls, string[] run) =>
        Enumerable.Range(0, Math.Max(calls.Count - run.Length + 1, 0)).Any(i => calls.Skip(i).Take(run.Length).SequenceEqual(run));

    /// <summary>
    /// Cuts the common prefix from each ad line logged after the mark, leaving the bare method name
    /// that can be compared with nameof.
    /// </summary>
    private static List<string> AdCalls(Platform.Diagnostics.MemoryLog log, int from) =>
        log.Lines.Skip(from).Where(l => l.StartsWith(AdsManager.LogLine(""), StringComparison.Ordinal))
            .Select(l => l[AdsManager.LogLine("").Length..]).ToList();

    [Fact]
    public void NextButtonShine_SweepsHidesWaitsAndSweepsAgain_AndStartsAfreshWhenShownAgainMidSweep()
    {
        (LevelController gm, var host, _) = Begun(tutorial: false);
        SceneObject next = On(gm.GameCompletePanel, "NextButton");
        BtnShine shine = next.GetComponent<BtnShine>()!;
        UiElement stripe = shine.shine.GetComponent<UiElement>()!;
        float X() => shine.shine.Frame.LocalPosition.X;

        gm.GameCompletePanel.SetActive(true);
        host.Frame();
        Assert.True(shine.check);
        // Despite its name, speed is used as the length of a sweep in seconds, so half of it puts
        // the stripe between its two offsets.
        host.RunSeconds(shine.speed * 0.5f);
        Assert.InRange(X(), shine.offset1 + 1f, shine.offset - 1f);
        Assert.True(stripe.Enabled);

        host.RunSeconds(shine.speed * 0.5f + 0.1f); // swept: hidden and back at the start, waiting
        Assert.Equal(shine.offset1, X(), 2);
        Assert.False(stripe.Enabled);
        // The wait before the next sweep is at most maxDelay and began a little earlier, so a new
        // sweep must have started by now.
        host.RunSeconds(shine.maxDelay);
        Assert.True(stripe.Enabled);
        Assert.True(X() > shine.offset1, "the next sweep is under way");

        // hidden in the middle of a sweep, shown again: the first step again, from the start
        gm.GameCompletePanel.SetActive(false);
        host.RunSeconds(0.1f);
        gm.GameCompletePanel.SetActive(true);
        // Checked before any frame runs: showing the panel has to reset the flag, the position and
        // the stripe at once, and the first frame then sets the flag again.
        Assert.False(shine.check);
        Assert.Equal(shine.offset1, X());
        Assert.True(stripe.Enabled);
        host.Frame();
        Assert.True(shine.check);
        host.RunSeconds(shine.speed + 0.05f);
        Assert.False(stripe.Enabled);
        Assert.Equal(shine.offset1, X(), 2);
        // The stripe should still be waiting at half the longest delay. Movement here would come
        // from a sweep left running when the panel was hidden.
        host.RunSeconds(shine.maxDelay * 0.5f);
        Assert.Equal(shine.offset1, X(), 2); // no sweep of the earlier showing pulls at it
    }

    [Fact]
    public void EnableTweens_ReplaysAnEntranceOnScreenFromItsFirstStep()
    {
        (LevelController gm, var host, Scene scene) = Begun(tutorial: false);
        SceneObject next = On(gm.GameCompletePanel, "NextButton");
        float home = next.Frame.LocalPosition.X;
        gm.GameCompletePanel.SetActive(true);
        // A quarter second into the flight, so the replay has a visible change to make.
        host.RunSeconds(1.25f);
        Assert.InRange(next.Frame.LocalPosition.X, off_screen + 1f, home - 1f);

        SceneObject replay = scene.CreateObject("Replay");
        // The object is inactive while the component is added, so that the replay happens at the
        // SetActive(true) below and not earlier.
        replay.SetActive(false);
        replay.Add(new enabletweens());
        replay.SetActive(true);

        Assert.Equal(off_screen, next.Frame.LocalPosition.X);
        // 0.9 s is still inside the entrance's one-second delay. The next 0.7 s bring the total to
        // 1.6 s, past the landing at 1.5 s, which shows that the whole entrance ran again.
        host.RunSeconds(0.9f);
        Assert.Equal(off_screen, next.Frame.LocalPosition.X); // its delay again
        host.RunSeconds(0.7f);
        Assert.Equal(home, next.Frame.LocalPosition.X, 3);
    }

    [Fact]
    public void TutorialMap_UnfoldsEveryTimeItOpens_AndFoldsAwayWhenClosed()
    {
        TutorialRun run = TutorialRun.Start();
        GameManagerDemo gm = run.Manager;
        run.Begin();
        run.SkipToTheMap();
        UiButton mapButton = gm.mapbutton.GetComponent<UiButton>()!;
        var maps = new List<map_anim>();
        // Inactive objects are included because the map's own object is switched off whenever the
        // map is closed.
        run.Scene.FindComponents(maps, includeInactive: true);
        map_anim flag = Assert.Single(maps);
        SceneObject map = flag.Owner;
        Vector3 open = Vector3.One;
        run.Host.RunSeconds(1f);
        Assert.True(map.Frame.LocalScale.X < 0.5f, "folded away while the map has not been opened");

        // Three rounds show that each opening starts folded, whatever the previous round left
        // behind.
        for (int i = 0; i < 3; i++)
        {
            run.Click(mapButton);
            Assert.True(map.ActiveSelf);
            Assert.False(flag.map_animator.GetBool(map_anim.MoveParameter));
            Assert.True(map.Frame.LocalScale.X < 0.5f, "it opens folded");
            run.Host.RunSeconds(TutorialScene.MapUnfoldSeconds * 0.5f);
            Assert.InRange(map.Frame.LocalScale.X, 0.15f, 0.95f);
            // One and a half unfold times have now passed, so the scale must have settled at
            // exactly one.
            run.Host.RunSeconds(TutorialScene.MapUnfoldSeconds);
            Assert.Equal(open, map.Frame.LocalScale);

            // The same button closes the map. The object goes inactive at once, and the animator's
            // parameter turns true, ready for the next folded start.
            run.Click(mapButton);
            Assert.False(map.ActiveSelf);
            Assert.True(flag.map_animator.GetBool(map_anim.MoveParameter));
            run.Host.RunSeconds(TutorialScene.MapUnfoldSeconds + 0.1f);
        }
    }
}
