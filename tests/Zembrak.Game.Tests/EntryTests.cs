/*
 * Checks how the game is entered: which scene a start level leads to, what the choice writes to
 * the progress store, and that a failed install leaves gameplay unregistered. The first-scene
 * tests get their session from Installed, which runs Install before FirstScene is called, so that
 * the chosen name can also be loaded. Everything kept is in memory, and Options passes null when
 * no start level is wanted.
 */
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests;

public class EntryTests
{
    /// <summary>
    /// Levels count from 1 but the store counts from 0, so level 7 is kept as 6. Level 1 opens the
    /// tutorial scene and still stores its index, 0.
    /// </summary>
    [Theory]
    [InlineData(7, 6, SceneNames.Gameplay)]
    [InlineData(20, 19, SceneNames.Gameplay)]
    [InlineData(1, 0, SceneNames.Tutorial)]
    public void FirstScene_WithAStartLevel_ChoosesItAsItsLevelButtonWould(int level, int storedIndex,
                                                                          string expectedScene)
    {
        GameSession session = Installed();

        string scene = ZembrakGame.FirstScene(session, Options(level));

        Assert.Equal(expectedScene, scene);
        Assert.Equal(storedIndex, session.Store.GetInt(ProgressKeys.UnlockLevel));
        // Arguments are evaluated left to right, so the scene is loaded before Current is read.
        Assert.Same(session.Scenes.LoadNow(scene), session.Scenes.Current);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void FirstScene_RefusesALevelOutsideOneToTwenty(int level)
    {
        GameSession session = Installed();

        Assert.Throws<ArgumentOutOfRangeException>(() => ZembrakGame.FirstScene(session, Options(level)));
        // The -1 is the default for a key that was not written, which shows that the refusal came
        // before any store. A default of 0 would look like level 1.
        Assert.Equal(-1, session.Store.GetInt(ProgressKeys.UnlockLevel, -1));
    }

    [Fact]
    public void FirstScene_WithoutAStartLevel_IsTheStartUpScreen_AndLeavesTheStoreAlone()
    {
        GameSession session = Installed();

        string scene = ZembrakGame.FirstScene(session, Options(null));

        Assert.Equal(Zembrak.Game.Scenes.FrontEndScenes.Startup, scene);
        Assert.Equal(-1, session.Store.GetInt(ProgressKeys.UnlockLevel, -1));
    }

    [Fact]
    public void Install_WithUnusableData_ThrowsBeforeRegisteringAnything()
    {
        // The new Guid keeps runs side by side from sharing a folder, and an empty one makes the
        // first data file read the one that fails.
        string folder = Path.Combine(Path.GetTempPath(), "zembrak-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var session = new GameSession(new MemoryProgressStore(), new MemoryLog());

            var e = Assert.Throws<GameDataException>(() =>
                ZembrakGame.Install(session, new GameOptions { ContentFolder = folder }));

            // the enemy kinds are read first: the levels name them
            Assert.StartsWith(EnemyTable.FileName, e.Message);
            Assert.False(session.Scenes.IsRegistered(SceneNames.Gameplay));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static GameSession Installed()
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        ZembrakGame.Install(session, Options(null));
        return session;
    }

    private static GameOptions Options(int? level) =>
        new() { ContentFolder = GameplayRun.DataFolder, StartLevel = level };
}
