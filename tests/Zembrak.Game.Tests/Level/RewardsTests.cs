/*
 * Checks what finishing, failing or pausing a level does to the stored progress, the queued panel
 * sounds and the panel texts. Most tests start a GameplayRun, call Begin, force an outcome by
 * writing to the manager or damaging enemies, run frames until a panel is active, and then read
 * the store. Payment hangs on the completion panel being shown, so the tests have to wait for that
 * panel before they look at coins or the unlock. One test skips the level and calls
 * LevelReward.PayAndUnlock on a store that records its writes.
 */
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Tests.Support;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Level;

public class RewardsTests
{
    private static GameplayRun Start(int level, int unlock, int coins) =>
        GameplayRun.Start(level, store =>
        {
            store.SetInt(ProgressKeys.Unlock, unlock);
            store.SetInt(ProgressKeys.Coins, coins);
        });

    /// <summary>Reaches the kill target as the death step leaves it (100 coins a kill) and waits for the panel.
    /// </summary>
    private static void Complete(GameplayRun run)
    {
        // No enemy dies here, so the kill count and the reward both have to be set by hand; with a
        // target of 5 the reward becomes 500.
        GameManagerGP gm = run.Manager;
        gm.Enemiescount = gm.Enemiestokillsimple;
        gm.totalRewardCount = UnitHealth.RewardPerKill * (int)gm.Enemiestokillsimple;
        Assert.True(run.Host.RunUntil(() => gm.GameCompletePanel.ActiveSelf, maxFrames: 200));
    }

    private static List<AudioCommand> PanelSounds(GameplayRun run) =>
        run.Scene.FindObject("Panel sounds")!.GetComponent<AudioSource>()!.PendingCommands;

    /// <summary>
    /// In these rows the unlock grows by one when the level is above it and otherwise stays: level
    /// 8 with unlock 2 gives 3, not 8.
    /// </summary>
    [Theory]
    // the newest unlocked level unlocks the next one
    [InlineData(5, 4, 5)]
    // completing it again leaves the unlock where it is
    [InlineData(5, 5, 5)]
    [InlineData(20, 19, 20)]
    [InlineData(2, 1, 2)]
    // replaying an earlier level unlocks nothing
    [InlineData(3, 7, 7)]
    [InlineData(12, 19, 19)]
    // a level beyond the newest (chosen however) still unlocks just one more
    [InlineData(8, 2, 3)]
    public void CompletionPanel_PaysTheRewardAndRaisesUnlockOnlyForTheNewestLevel(int level, int unlockBefore,
                                                                                   int unlockAfter)
    {
        GameplayRun run = Start(level, unlockBefore, coins: 250);
        run.Begin();
        // Levels count from 1 and table rows from 0, so level 5 reads row 4.
        int kills = run.Table[level - 1].KillTarget;

        Complete(run);

        Assert.Equal(unlockAfter, run.Store.GetInt(ProgressKeys.Unlock));
        Assert.Equal(250 + 100 * kills, run.Store.GetInt(ProgressKeys.Coins));
        // Exactly one coin sound may be queued; a second one would fail here just as a missing one
        // would.
        Assert.Single(PanelSounds(run), c => c.Kind == AudioCommandKind.OneShot && c.Clip == Sounds.Coin);
    }

    [Fact]
    public void EnemiesShotDown_Pay100CoinsEach_AndLaterKillsRaiseTheShownRewardOnly()
    {
        // level 2 places exactly its kill target of enemies
        GameplayRun run = Start(2, unlock: 1, coins: 40);
        run.Begin();
        GameManagerGP gm = run.Manager;
        var enemies = new List<SceneObject>();
        run.Scene.FindAllWithTag(GameplayScene.EnemyTag, enemies);
        // Downing all of them must land exactly on the target, or the panel would not open or the
        // expected pay below would be wrong.
        Assert.Equal(gm.Enemiestokillsimple, enemies.Count);

        foreach (SceneObject enemy in enemies)
            enemy.SendDamage(new DamagePackage(100, gm.Player));
        Assert.True(run.Host.RunUntil(() => gm.GameCompletePanel.ActiveSelf, maxFrames: 200));

        Assert.Equal(40 + 100 * enemies.Count, run.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(2, run.Store.GetInt(ProgressKeys.Unlock));

        // a reinforcement downed behind the panel shows on it but is never paid
        SceneObject late = run.Scene.Spawn(EnemyForces.Aircraft(ShippedKinds.Fighter, false),
            gm.Player.Position + new Vector3(0f, 80f, 300f),
            Quaternion.Identity);
        // The new enemy gets one frame in the scene before it is hit.
        run.Host.Frame();
        late.SendDamage(new DamagePackage(100, gm.Player));
        run.Host.Frames(2);
        // The label follows the running total, while the coins were paid when the panel opened, so
        // the two differ by 100 from here on.
        Assert.Equal((100 * (enemies.Count + 1)).ToString(), gm.TotalRewardOnComplete.Text);
        Assert.Equal(40 + 100 * enemies.Count, run.Store.GetInt(ProgressKeys.Coins));
    }

    [Theory]
    [InlineData(2147483000, 700, int.MaxValue)]
    [InlineData(int.MaxValue, 100, int.MaxValue)]
    [InlineData(0, 700, 700)]
    public void Reward_PaysAndUnlocksInOneWrite_AndTheBalanceStopsAtTheTop(int coins, int reward, int coinsAfter)
    {
        var store = new WriteRecordingStore();
        // PayAndUnlock is given no level and has to find it in the store: index 4 is level 5, one
        // above the unlock of 4, so the unlock becomes 5. In the first row 2147483000 + 700
        // exceeds int.MaxValue by 53, and the balance must stop there instead of wrapping to a
        // negative number.
        store.SetInts((ProgressKeys.Coins, coins), (ProgressKeys.Unlock, 4), (ProgressKeys.UnlockLevel, 4));
        // Drops the seeding write, so that Assert.Single below sees only the reward's write.
        store.Writes.Clear();

        LevelReward.PayAndUnlock(store, reward);

        // Coins and unlock must share one write, in this order, so that neither can be stored
        // without the other.
        Assert.Equal([ProgressKeys.Coins, ProgressKeys.Unlock], Assert.Single(store.Writes));
        Assert.Equal(coinsAfter, store.GetInt(ProgressKeys.Coins));
        Assert.Equal(5, store.GetInt(ProgressKeys.Unlock));
    }

    [Fact]
    public void FullDiskDuringALevel_KeepsTheReward_OnceSpaceIsFreed_AfterARestart()
    {
        using SmallDisk? disk = SmallDisk.TryMount();
        if (disk is null)
            return; // no right to mount a tmpfs here
        var log = new MemoryLog();
        int reward;
        using (SqliteProgressStore store = SqliteProgressStore.Open(disk.Path, log, () => DateTimeOffset.UtcNow))
        {
            store.SetInts((ProgressKeys.Unlock, 3), (ProgressKeys.Coins, 250));
            GameplayRun run = GameplayRun.Start(4, store: store);
            run.Begin();
            // Filled only after the level has begun, so the seeded values and the level's start do
            // not meet the full disk.
            disk.Fill();

            Complete(run);
            reward = run.Manager.totalRewardCount;
            Assert.Equal(250 + reward, store.GetInt(ProgressKeys.Coins)); // the game plays on with it
            Assert.NotNull(store.SaveProblem);

            // Space returns while the store is still open, which lets it save the reward before
            // the block disposes it and the file is opened again.
            disk.Free();
        }

        using SqliteProgressStore restarted = SqliteProgressStore.Open(disk.Path, new MemoryLog(), () => DateTimeOffset.UtcNow);
        Assert.Equal(250 + reward, restarted.GetInt(ProgressKeys.Coins));
        Assert.Equal(4, restarted.GetInt(ProgressKeys.Unlock));
        // This log belongs to the first store only; the problem must be reported once, however
        // many saves failed.
        Assert.Single(log.Lines, l => l.StartsWith("progress cannot be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void CompletionPanelShownTwice_PaysTwice_ButUnlocksOnce()
    {
        GameplayRun run = Start(4, unlock: 3, coins: 0);
        run.Begin();
        Complete(run);
        int reward = run.Manager.totalRewardCount;

        // Showing the panel is what pays, so hiding and showing it pays the same total again. The
        // unlock went from 3 to 4 the first time, and level 4 is no longer above it the second
        // time.
        run.Manager.GameCompletePanel.SetActive(false);
        run.Manager.GameCompletePanel.SetActive(true);

        Assert.Equal(2 * reward, run.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(4, run.Store.GetInt(ProgressKeys.Unlock));
    }

    [Fact]
    public void FailurePanel_PlaysTheFailureSoundEachTimeItIsShown()
    {
        GameplayRun run = Start(6, unlock: 5, coins: 0);
        run.Begin();
        run.Manager.healthvalue = 0f;
        Assert.True(run.Host.RunUntil(() => run.Manager.GameFailPanel.ActiveSelf, maxFrames: 60));

        run.Manager.GameFailPanel.SetActive(false);
        run.Manager.GameFailPanel.SetActive(true);

        // One sound comes from losing the level and one from showing the panel again by hand.
        Assert.Equal(2, PanelSounds(run).Count(c => c.Kind == AudioCommandKind.OneShot && c.Clip == Sounds.Failure));
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(5, run.Store.GetInt(ProgressKeys.Unlock));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(10, 9)]
    [InlineData(11, null)]
    [InlineData(20, null)]
    public void PausePanel_ShowsTheLevelsStatement_OnlyForTheFirstTenLevels(int level, int? statement)
    {
        GameplayRun run = GameplayRun.Start(level);
        run.Begin();
        UiText label = run.Manager.GamePausedPanel.FindChild("pauseText")!.GetComponent<UiText>()!;
        // A marker text, so that a label left untouched can be told from one that was rewritten.
        label.Text = "as it was";

        run.Host.Click(run.PauseButton);

        // A null statement expects the marker to survive: level 10 shows statement 9, level 11
        // changes nothing.
        Assert.Equal(statement is int i ? LevelPauseText.Statements[i] : "as it was", label.Text);
    }
}
