/*
 * Checks that RunChecks turns a broken saved value, an error line in the log or a growing menu
 * into its Failure text. Rig builds a session over a memory store and hands one log to both the
 * session and the checks. The tests then write store keys, call AfterFrame or AtSettledMenu by
 * hand and read Failure. A passing call comes first where a rule compares with what an earlier
 * call saw.
 */
using Zembrak.Game.Autoplay;
using Zembrak.Game.Level;
using Zembrak.Game.Tests.Support;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Autoplay;

// the menu checks weigh the process's managed heap, which tests running beside them would grow
[Collection(ProcessWideRuns.Name)]
public sealed class RunChecksTests
{
    private static (RunChecks Checks, GameSession Session, WatchedLog Log) Rig()
    {
        var log = new WatchedLog(new MemoryLog());
        var session = new GameSession(new MemoryProgressStore(), log);
        session.Scenes.Register("Menu", scene => scene.CreateObject("panel"));
        session.Scenes.LoadNow("Menu");
        session.Loop.RunFrame(0.02f);
        return (new RunChecks(log), session, log);
    }

    [Theory]
    [InlineData("coins", -1, "\"coins\" fell below 0")]
    [InlineData("unlock", 21, "\"unlock\" passed 20")]
    [InlineData("car", 2, "not an owned car")]
    [InlineData("car", 7, "not an owned car")]
    public void BrokenStoreRule_IsTheFailure(string key, int value, string expected)
    {
        // The call on the untouched store must pass, so that the later Failure can only come from
        // the one value written.
        var (checks, session, _) = Rig();
        checks.AfterFrame(session);
        Assert.Null(checks.Failure);

        session.Store.SetInt(key, value);
        checks.AfterFrame(session);

        Assert.Contains(expected, checks.Failure);
    }

    [Fact]
    public void UnlockThatFalls_AnOwnedCar_AndAnErrorLine()
    {
        var (checks, session, _) = Rig();
        session.Store.SetInt(ProgressKeys.Unlock, 5);
        session.Store.SetInt(ProgressKeys.CarPurchased2, 1);
        session.Store.SetInt(ProgressKeys.Car, 2);
        checks.AfterFrame(session);
        Assert.Null(checks.Failure);

        // 4 is a valid value by itself; it fails only because the AfterFrame call above saw 5.
        session.Store.SetInt(ProgressKeys.Unlock, 4);
        checks.AfterFrame(session);
        Assert.Equal("\"unlock\" fell from 5 to 4", checks.Failure);

        // A second rig is needed because the first one's Failure is already set.
        var (again, other, otherLog) = Rig();
        otherLog.Error("something broke");
        again.AfterFrame(other);
        Assert.Equal("an error line in the log: something broke", again.Failure);
    }

    [Fact]
    public void MenuThatGrows_OrKeepsItsHandOverKeys_Fails()
    {
        var (checks, session, _) = Rig();
        checks.AtSettledMenu(session);
        checks.AtSettledMenu(session);
        Assert.Null(checks.Failure);

        // Two calls on an unchanged menu passed, so this one extra object is the growth being
        // reported.
        session.Scenes.Current!.CreateObject("left behind");
        checks.AtSettledMenu(session);
        Assert.Contains("the menu grew", checks.Failure);

        var (keys, menu, _) = Rig();
        menu.Store.SetInt(ProgressKeys.LoadLevel, 2);
        keys.AtSettledMenu(menu);
        Assert.Contains("\"loadlevel\" is 2", keys.Failure);
    }
}
