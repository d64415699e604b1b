using System.Text;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Game.Tests.Services;

public sealed class PreferencesTests : IDisposable
{
    private static readonly DateTimeOffset noon = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "zembrak-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, Preferences.FileName);

    [Fact]
    public void SavedPreferences_ReadBackAsTheyWere()
    {
        Preferences chosen = Preferences.Defaults with
        {
            Audio = new AudioPreferences { Master = 40, Music = 0, Effects = 75 },
            Display = new DisplayPreferences
            {
                Fullscreen = true, WindowWidth = 1600, WindowHeight = 900, VSync = false, Multisampling = "off",
                FrameCap = 144,
            },
            Game = new GamePreferences { ShortLoading = true, PauseOnFocusLoss = false },
        };
        chosen = chosen.WithBindings(1, new PlayerBindings
        {
            Keys = new Dictionary<string, string[]> { ["fire-missile"] = ["M", "Space"] },
            Pad = new Dictionary<string, string> { ["brake"] = "LeftTrigger1" },
        });

        PreferencesFile.Save(FilePath, chosen);
        var log = new MemoryLog();
        Preferences read = PreferencesFile.Load(FilePath, log, () => noon);

        Assert.Empty(log.Lines);
        Assert.Equal(Encoding.UTF8.GetString(PreferencesFile.Serialize(chosen)),
            Encoding.UTF8.GetString(PreferencesFile.Serialize(read)));
        Assert.Equal(["M", "Space"], read.BindingsOf(1).Keys["fire-missile"]);
        Assert.Same(PlayerBindings.None, read.BindingsOf(2));
    }

    [Theory]
    [InlineData("{ \"audio\": { \"master\": 40 ")] // cut short by a tool, not by the game's own writes
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"audio\": { \"master\": 400 } }")]
    [InlineData("{ \"audio\": { \"master\": \"loud\" } }")]
    [InlineData("{ \"display\": { \"multisampling\": \"x8\" } }")]
    [InlineData("{ \"controls\": { \"player0\": {} } }")]
    [InlineData("{ \"controls\": { \"player1\": { \"keys\": { \"brake\": [3] } } } }")]
    [InlineData("{ \"version\": 99 }")]
    public void DamagedFile_IsMovedAside_SaidOnce_AndTheDefaultsAreUsed(string text)
    {
        File.WriteAllText(FilePath, text);
        var log = new MemoryLog();

        Preferences read = PreferencesFile.Load(FilePath, log, () => noon);

        Assert.Same(Preferences.Defaults, read);
        string aside = FilePath + ".damaged-20270104T120000Z";
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        Assert.Single(log.Lines);
        Assert.Contains($"moved it to '{aside}'", log.Lines[0]);
    }

    [Fact]
    public void KeysOfALaterVersion_ArePassedOver()
    {
        File.WriteAllText(FilePath, "{ \"audio\": { \"master\": 30, \"voice\": 10 }, \"network\": {} }");

        Preferences read = PreferencesFile.Load(FilePath, new MemoryLog(), () => noon);

        Assert.Equal(30, read.Audio.Master);
    }

    [Fact]
    public void NoFile_GivesTheDefaults_AndWritesNothing()
    {
        Assert.Same(Preferences.Defaults, PreferencesFile.Load(FilePath, new MemoryLog(), () => noon));
        Assert.False(File.Exists(FilePath));
    }

    // zembrak.json is the player's own: a key it gives stands whatever the panel chose
    [Theory]
    [InlineData("{ }", true, false)]
    [InlineData("{ \"loading\": { \"short\": false } }", false, false)]
    [InlineData("{ \"display\": { \"pauseOnFocusLoss\": true } }", true, true)]
    public void TheSettingsFile_WinsOverThePreferences_KeyByKey(string json, bool shortLoading, bool pause)
    {
        ZembrakSettings file = SettingsFile.Parse(json, "zembrak.json");
        var chosen = Preferences.Defaults with
        {
            Game = new GamePreferences { ShortLoading = true, PauseOnFocusLoss = false },
        };

        var store = new PreferenceStore(null, chosen, file, new MemoryLog());

        Assert.Equal((shortLoading, pause), (store.ShortLoading, store.PauseOnFocusLoss));
    }

    [Fact]
    public void Change_SavesAtOnce_AndTellsTheListeners()
    {
        var store = new PreferenceStore(FilePath, Preferences.Defaults, ZembrakSettings.Defaults, new MemoryLog());
        Preferences? heard = null;
        store.Changed += p => heard = p;

        store.Change(p => p with { Audio = p.Audio with { Music = 20 } });

        Assert.Equal(20, heard?.Audio.Music);
        Assert.Equal(20, PreferencesFile.Load(FilePath, new MemoryLog(), () => noon).Audio.Music);
    }

    [Fact]
    public void RefusedSave_IsSaidOnce_AndThePreferencesHoldForTheRun()
    {
        string path = Path.Combine(folder, "no-such-folder", Preferences.FileName);
        var log = new MemoryLog();
        var store = new PreferenceStore(path, Preferences.Defaults, ZembrakSettings.Defaults, log);

        store.Change(p => p with { Audio = p.Audio with { Music = 20 } });
        store.Change(p => p with { Audio = p.Audio with { Music = 30 } });

        Assert.Equal(30, store.Current.Audio.Music);
        Assert.Single(log.Lines);
    }
}
