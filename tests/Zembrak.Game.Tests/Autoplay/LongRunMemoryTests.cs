using System.Runtime.CompilerServices;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Autoplay;

/// <summary>
/// What a long run keeps from scene to scene must not grow with the scenes loaded: every level played once, as the
/// soak plays them, then the menu.
/// </summary>
public sealed class LongRunMemoryTests
{
    private sealed record Played(List<WeakReference> Grounds, List<int> BannersAfterLoad);

    // one load of each level and of the menu after it, on the network a run without a window uses
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Played PlayEveryLevel(ManualAdNetwork network)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(1));
        session.Provide<IAdNetwork>(network);
        session.Provide<IVideoAdNetwork>(network);
        ZembrakGame.Install(session, new GameOptions { ContentFolder = LevelRun<GameManagerGP>.DataFolder });
        var host = new HeadlessHost(session);
        LevelTable table = session.Require<LevelTable>();
        LevelWorlds worlds = session.Require<LevelWorlds>();
        var played = new Played(new List<WeakReference>(), new List<int>());
        for (int level = 1; level < LevelTable.LevelCount; level++)
        {
            session.Store.SetInt(ProgressKeys.UnlockLevel, level);
            session.Scenes.LoadNow(SceneNames.Gameplay);
            host.Frame();
            played.Grounds.Add(new WeakReference(worlds.For(table[level])));
            session.Scenes.LoadNow(SceneNames.Menu);
            host.Frame();
            played.BannersAfterLoad.Add(network.Banners.Count);
        }
        return played;
    }

    [Fact]
    public void EveryLevelPlayedOnce_KeepsOnlyTheLastFewGrounds_AndNoPileOfDestroyedAds()
    {
        var network = new ManualAdNetwork { LoadAtOnce = true, WatchAtOnce = true, KeepHistory = false };
        Played played = PlayEveryLevel(network);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // a ground is some 3 MB: all twenty kept was over 60 MB in a long run's menu
        int alive = played.Grounds.Count(g => g.IsAlive);
        Assert.True(alive <= LevelWorlds.Kept, $"{alive} levels' grounds still held after every level was played");
        Assert.True(played.Grounds[^1].IsAlive, "the last level played lost its ground");
        // each scene makes its banners afresh and destroys the last scene's: the live ones stay as many
        Assert.True(played.BannersAfterLoad[^1] <= played.BannersAfterLoad[2],
            $"banners held after each menu load: {string.Join(", ", played.BannersAfterLoad)}");
    }

    [Fact]
    public void ALevelPlayedAgain_GetsTheGroundItWasGiven_AndAnOldOneIsBuiltAfresh()
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        ZembrakGame.Install(session, new GameOptions { ContentFolder = LevelRun<GameManagerGP>.DataFolder });
        LevelTable table = session.Require<LevelTable>();
        LevelWorlds worlds = session.Require<LevelWorlds>();

        Terrain first = worlds.For(table[4]);
        Assert.Same(first, worlds.For(table[4]));
        for (int level = 5; level < 5 + LevelWorlds.Kept - 1; level++)
            worlds.For(table[level]);
        Assert.Same(first, worlds.For(table[4]));
        Assert.Equal(4, worlds.Held[0]);
        for (int level = 10; level < 10 + LevelWorlds.Kept; level++)
            worlds.For(table[level]);
        Assert.DoesNotContain(4, worlds.Held);
        Terrain again = worlds.For(table[4]);
        Assert.NotSame(first, again);
        // built afresh, the same hills
        Assert.Equal(first.Height(300f, -700f), again.Height(300f, -700f));
    }
}
