/*
 * Checks that ScriptedStart names the button to press next, judging by what the scene currently
 * shows. The tests alternate between asking for a button and clicking it, since each click changes
 * the scene and with it the next answer. Null means there is nothing to press, both while the
 * objective is being typed and once play has begun.
 */
using Zembrak.Game.Level;
using Zembrak.Game.Tests.Tutorial;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Level;

public class ScriptedStartTests
{
    [Fact]
    public void Gameplay_NamesStartOnceTheBriefingShowsIt_ThenTheTapToBegin_ThenNothing()
    {
        GameplayRun run = GameplayRun.Start(5);
        var script = new ScriptedStart();
        UiButton start = run.Button(run.Manager.StartPanel, "StartButton");
        Assert.Null(script.ButtonToPress(run.Scene)); // the objective is still being typed

        // 60 * 30 frames are 30 seconds at 1/60 s a frame, well above the time the typing needs.
        Assert.True(run.Host.RunUntil(() => script.ButtonToPress(run.Scene) is not null, maxFrames: 60 * 30));
        Assert.Same(start, script.ButtonToPress(run.Scene));
        run.Host.Click(start);

        UiButton? begin = script.ButtonToPress(run.Scene);
        Assert.Same(run.Manager.StartBtn.GetComponent<UiButton>(), begin);
        run.Host.Click(begin!);

        Assert.Null(script.ButtonToPress(run.Scene));
        Assert.True(run.Manager.canvasbtns.ActiveSelf);
    }

    [Fact]
    public void Tutorial_NamesStartThenTheIntroductionsButton()
    {
        TutorialRun run = TutorialRun.Start();
        var script = new ScriptedStart();

        Assert.True(run.Host.RunUntil(() => script.ButtonToPress(run.Scene) is not null, maxFrames: 60 * 30));
        run.Host.Click(script.ButtonToPress(run.Scene)!);
        UiButton? go = script.ButtonToPress(run.Scene);
        Assert.Same(run.Button(run.Manager.mstart, "Card/GoButton"), go);
        run.Host.Click(go!);

        Assert.Null(script.ButtonToPress(run.Scene));
        // A time scale of 1 shows that the second click really set the tutorial running, not just
        // that no button was left.
        Assert.Equal(1f, run.TimeScale);
    }
}
