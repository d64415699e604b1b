/*
 * Tests how a player's choices are saved, read back and combined with the settings file. A
 * PreferencesFile keeps plain keys and values in a folder, and a PreferenceStore reads typed
 * choices from it and writes changes back. Opening the same folder a second time stands for the
 * next run of the game. The later tests pass no file and hand the store its choices and settings
 * directly, to show which of the two wins for a given key.
 */
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Services;

/// <summary>
/// xUnit creates a new instance for each test case, so every case gets an empty folder of its own,
/// and Dispose removes it with its contents.
/// </summary>
public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// A fixed clock for the file, so that nothing in these tests depends on the time of the run.
    /// </summary>
    private static readonly DateTimeOffset noon = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "zembrak-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Every call reads the folder anew, so a second call sees only what has reached the disk and
    /// not what the first object holds in memory.
    /// </summary>
    private PreferencesFile Open(MemoryLog log) => PreferencesFile.Open(folder, log, () => noon);

    [Fact]
    public void Choices_AreThereInTheNextRun_BesideTheDifficulty()
    {
        var log = new MemoryLog();
        PreferencesFile file = Open(log);
        // A key that is not among the typed preferences. It is set before the store writes its own
        // keys, to prove that saving them leaves others in the file alone.
        file.Set("difficulty", "ace");
        var store = new PreferenceStore(file, ZembrakSettings.Defaults, log);
        store.Change(p => (p with
        {
            Audio = new AudioPreferences { Master = 40, Music = 0, Effects = 75 },
            Display = new DisplayPreferences
            {
                Fullscreen = true, WindowWidth = 1600, WindowHeight = 900, VSync = false, Multisampling = "off",
                FrameCap = 144, RenderScale = 0.75,
            },
            Game = new GamePreferences { ShortLoading = true, PauseOnFocusLoss = false, MissileView = "pip" },
            Mouse = new MousePreferences { Mode = "touch", Sensitivity = 2.3, Invert = true },
        }).WithBindings(1, new PlayerBindings
        {
            Keys = new Dictionary<string, string[]> { ["fire-missile"] = ["M", "Space"] },
            Pad = new Dictionary<string, string> { ["brake"] = "" },
        }));

        PreferencesFile reopened = Open(log);
        Preferences read = new PreferenceStore(reopened, ZembrakSettings.Defaults, log).Current;

        // Both openings share this log, so an empty one means that neither the writing nor the
        // reading found fault with a value.
        Assert.Empty(log.Lines);
        Assert.Equal("ace", reopened.Get("difficulty"));
        // The four groups are compared by value, since the reopened store builds new objects. The
        // key bindings are checked entry by entry because they sit in dictionaries and arrays,
        // which do not compare by content.
        Assert.Equal(store.Current.Audio, read.Audio);
        Assert.Equal(store.Current.Display, read.Display);
        Assert.Equal(store.Current.Game, read.Game);
        Assert.Equal(store.Current.Mouse, read.Mouse);
        Assert.Equal(["M", "Space"], read.BindingsOf(1).Keys["fire-missile"]);
        Assert.Equal("", read.BindingsOf(1).Pad["brake"]);
        // Only player 1 was given bindings. A player without them gets the shared None object and
        // not a new empty one.
        Assert.Same(PlayerBindings.None, read.BindingsOf(2));
    }

    [Fact]
    public void ABindingBackToTheTable_LeavesTheFile()
    {
        var log = new MemoryLog();
        PreferencesFile file = Open(log);
        var store = new PreferenceStore(file, ZembrakSettings.Defaults, log);
        store.Change(p => p.WithBindings(1, new PlayerBindings
        {
            Keys = new Dictionary<string, string[]> { ["brake"] = ["N"] },
        }));

        // Setting None has to remove the key written just before. Merely leaving it unwritten
        // would keep the old binding in the file, and it would return in the next run.
        store.Change(p => p.WithBindings(1, PlayerBindings.None));

        // Looks at a freshly opened file, so the check concerns what is on disk and not the
        // store's memory.
        Assert.DoesNotContain(Open(log).All.Keys, k => k.StartsWith("controls.", StringComparison.Ordinal));
    }

    // a value the game cannot read costs that one choice, said once, and nothing else
    [Theory]
    [InlineData("audio.master", "400")]
    [InlineData("audio.master", "loud")]
    [InlineData("display.vsync", "yes")]
    [InlineData("display.multisampling", "x8")]
    [InlineData("display.frameCap", "-3")]
    [InlineData("mouse.sensitivity", "9")]
    [InlineData("mouse.sensitivity", "1,5")]
    [InlineData("mouse.mode", "keys")]
    [InlineData("game.missileView", "corner")]
    [InlineData("display.renderScale", "0.1")]
    public void AValueTheGameCannotRead_IsOneLine_AndThatChoicesDefault(string key, string value)
    {
        var log = new MemoryLog();
        PreferencesFile file = Open(log);
        // The music volume is written along with the bad value to show that a good key in the same
        // file is still read.
        file.SetMany([new(key, value), new(PreferenceKeys.Music, "30")]);

        Preferences read = new PreferenceStore(Open(log), ZembrakSettings.Defaults, log).Current;

        // Exactly one line, and it names the key, so the player can find the entry. A second
        // complaint about the same value would fail here.
        Assert.Contains(key, Assert.Single(log.Lines));
        Assert.Equal(30, read.Audio.Music);
        // One set of checks serves all the rows: the key under test must fall back to its default,
        // and the others were never written. The frame cap and render scale have null as their
        // default, meaning no choice.
        Assert.Equal(Preferences.Defaults.Audio.Master, read.Audio.Master);
        Assert.Equal(Preferences.Defaults.Display.VSync, read.Display.VSync);
        Assert.Null(read.Display.FrameCap);
        Assert.Null(read.Display.RenderScale);
        Assert.Equal(Preferences.Defaults.Mouse, read.Mouse);
        Assert.Equal(Preferences.Defaults.Game, read.Game);
    }

    // zembrak.json is the player's own: a key it gives stands whatever the panel chose
    [Theory]
    [InlineData("{ }", true, false)]
    [InlineData("{ \"loading\": { \"short\": false } }", false, false)]
    [InlineData("{ \"display\": { \"pauseOnFocusLoss\": true } }", true, true)]
    public void TheSettingsFile_WinsOverThePreferences_KeyByKey(string json, bool shortLoading, bool pause)
    {
        ZembrakSettings settings = SettingsFile.Parse(json, "zembrak.json");
        var chosen = Preferences.Defaults with
        {
            Game = new GamePreferences { ShortLoading = true, PauseOnFocusLoss = false },
        };

        // With no file the store works from the choices handed to it, so nothing is read from or
        // written to disk.
        var store = new PreferenceStore(null, chosen, settings);

        // With an empty settings file both choices stand as (true, false). A "short" of false
        // overrides only the first, and "pauseOnFocusLoss" of true overrides only the second.
        Assert.Equal((shortLoading, pause), (store.ShortLoading, store.PauseOnFocusLoss));
    }

    // the mouse's choices one by one: the file's key stands, the panel's fills the others
    [Theory]
    [InlineData("{ }", "touch", 2.5, true, "pip")]
    [InlineData("{ \"controls\": { \"mouse\": \"flight\" } }", "flight", 2.5, true, "pip")]
    [InlineData("{ \"controls\": { \"mouseSensitivity\": 0.5, \"invertMouse\": false } }", "touch", 0.5, false,
        "pip")]
    [InlineData("{ \"display\": { \"missileView\": \"off\" } }", "touch", 2.5, true, "off")]
    public void TheMouseAndMissileChoices_FollowTheSettingsFileWhereItSpeaks(string json, string mouse,
                                                                             double sensitivity, bool invert,
                                                                             string missileView)
    {
        // A key the file leaves out must stay distinguishable from one set to false. In the third
        // row "invertMouse": false beats the chosen true, while the first row, without the key,
        // keeps true.
        ZembrakSettings settings = SettingsFile.Parse(json, "zembrak.json");
        var chosen = Preferences.Defaults with
        {
            Mouse = new MousePreferences { Mode = "touch", Sensitivity = 2.5, Invert = true },
            Game = new GamePreferences { MissileView = "pip" },
        };

        var store = new PreferenceStore(null, chosen, settings);

        // In the third row the file sets the sensitivity to 0.5 and the inversion to false, but
        // the mode remains "touch" from the preferences, so the choice is made key by key and not
        // for the whole group.
        Assert.Equal((mouse, sensitivity, invert, missileView),
            (store.Controls.Mouse, store.Controls.MouseSensitivity, store.Controls.InvertMouse, store.MissileView));
        // The height hold is not among the mouse choices, so it must come through from the
        // settings unchanged when the controls are combined.
        Assert.Equal(settings.Controls.HeightHold, store.Controls.HeightHold);
    }

    [Fact]
    public void Change_TellsTheListeners()
    {
        var store = new PreferenceStore(null, ZembrakSettings.Defaults, new MemoryLog());
        Preferences? heard = null;
        // The listener receives the new preferences as its argument, and it is called before
        // Change returns, since the value is checked straight afterwards without waiting.
        store.Changed += p => heard = p;

        store.Change(p => p with { Audio = p.Audio with { Music = 20 } });

        Assert.Equal(20, heard?.Audio.Music);
    }
}
