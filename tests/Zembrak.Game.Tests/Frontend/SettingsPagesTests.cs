/*
 * Works the settings pages in a headless menu through clicks, key presses and pointer moves, then
 * checks the outcome on screen, in the preference store and in the JSON file it writes. Each test
 * begins with Open, which builds a PreferenceStore over a file in a temporary folder, hands it to
 * the session before the menu scene loads, and leaves the settings panel showing. From there the
 * test clicks into a page and works its controls. The constructor creates the folder and Dispose
 * deletes it, so no two cases meet on disk.
 */
using System.Numerics;
using Zembrak.Game.Frontend;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Frontend;

public sealed class SettingsPagesTests : IDisposable
{
    /// <summary>
    /// A fixed time for the preferences file's clock, so that no result hangs on when the tests
    /// run.
    /// </summary>
    private static readonly DateTimeOffset noon = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit builds a new instance for each case, so the fresh Guid gives each its own folder, even
    /// when test classes run in parallel.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zembrak-pages-" + Guid.NewGuid().ToString("N"));

    public SettingsPagesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, Preferences.FileName);

    // the menu with the settings panel open, its choices kept in a preferences file of the test's own
    private (MenuRun Run, PreferenceStore Store) Open(ZembrakSettings? settings = null, IProgressStore? progress = null)
    {
        var log = new MemoryLog();
        PreferencesFile file = PreferencesFile.Open(folder, log, () => noon);
        var store = new PreferenceStore(file, settings ?? ZembrakSettings.Defaults, log);
        MenuRun run = MenuRun.Start(store: progress, register: session =>
        {
            session.Scenes.Register("Demo", static _ => { });
            session.Scenes.Register("GP", static _ => { });
            session.Provide(store);
        });
        run.Manager.SettingsButton();
        run.Host.Frame();
        return (run, store);
    }

    /// <summary>
    /// Searches the manager's own list rather than the active scene, so a hidden page is found too
    /// and can be checked as closed. Single throws if a name is missing or used twice.
    /// </summary>
    private static SceneObject Page(MenuRun run, string name) =>
        run.Manager.settingsPages.Append(run.Manager.confirmReset!).Single(p => p.Name == name);

    private static string Label(MenuRun run, string button) =>
        run.Button(button).Owner.FindPath("Label")!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Reads the file afresh on each call, so it sees what was written rather than what the store
    /// holds in memory. A key not in the file gives "", a missing file throws, and values must be
    /// JSON strings: a master volume of 60 is kept as "60".
    /// </summary>
    private string Kept(string key)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        return json.RootElement.TryGetProperty(key, out var v) ? v.GetString()! : "";
    }

    [Theory]
    [InlineData("AudioPage", "SettingsAudio", false)]
    [InlineData("DisplayPage", "SettingsDisplay", true)]
    [InlineData("ControlsPage", "SettingsControls", false)]
    [InlineData("GamePage", "SettingsGame", true)]
    public void APage_TakesTheSettingsPanelsPlace_AndItsBackOrEscapeBringsThePanelBack(string button, string page,
                                                                                      bool byEscape)
    {
        (MenuRun run, _) = Open();

        run.Click(button);
        Assert.True(Page(run, page).ActiveSelf);
        Assert.False(run.Manager.settingspanel.ActiveSelf);

        if (byEscape)
            run.PressKey(GameKey.Back);
        else
            run.Click("PageBack");
        // ActivePanels knows only the names in PanelNames, and the pages are not among them, so a
        // page left open has to be looked for separately.
        Assert.False(Page(run, page).ActiveSelf);
        Assert.Equal(["settings"], run.ActivePanels());

        // and the panel's own BACK still closes the settings, back to the menu
        run.PressKey(GameKey.Back);
        Assert.Equal(["main"], run.ActivePanels());
    }

    [Fact]
    public void ADraggedVolume_IsHeardAtOnce_AndWrittenOnceTheDragRests()
    {
        (MenuRun run, PreferenceStore store) = Open();
        run.Click("AudioPage");
        int heard = 0;
        store.Changed += _ => heard++;
        UiSlider slider = run.Scene.FindObject("MasterSlider")!.GetComponent<UiSlider>()!;
        // Lays the scene out first, because the pointer positions below are worked out from the
        // slider's place and size on screen.
        run.Session.Ui.Layout(run.Scene);
        float left = slider.ScreenCenter.X - slider.ScreenSize.X * 0.5f;
        // Turns a share of the bar into a screen point at its middle height: with a left edge at
        // 100 and a width of 400, 0.25 gives x = 200.
        Vector2 at(float share) => new(left + slider.ScreenSize.X * share, slider.ScreenCenter.Y);

        // pressed at a quarter of the bar, then dragged to 60 %, frame by frame
        foreach (float share in new[] { 0.25f, 0.3f, 0.4f, 0.5f, 0.6f })
        {
            run.Session.Ui.SetPointer(at(share), true);
            run.Host.Frame();
        }
        Assert.Equal(60, store.Current.Audio.Master);
        // Five pointer positions must bring at least four change events, which shows the volume
        // following the drag instead of jumping once at its end.
        Assert.True(heard >= 4, $"heard {heard} changes");
        Assert.False(File.Exists(FilePath), "the file is written on every step of the drag");

        // Lets go where the drag stopped, so the value stays 60, then waits slightly longer than
        // the save delay before reading the file.
        run.Session.Ui.SetPointer(at(0.6f), false);
        run.Host.RunSeconds((float)SettingsPages.SaveAfterDrag + 0.1f);
        Assert.Equal("60", Kept(PreferenceKeys.Master));
        Assert.Equal("60 %", run.Scene.FindObject("Master percent")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Steps land on multiples of ten instead of adding or taking ten: 44 goes down to 40 or up to
    /// 50, not to 34 or 54. At 0 and 100 a further press leaves the value alone, and the file must
    /// still hold it.
    /// </summary>
    [Theory]
    [InlineData(100, "MasterUp", 100)]
    [InlineData(100, "MasterDown", 90)]
    [InlineData(44, "MasterDown", 40)]
    [InlineData(44, "MasterUp", 50)]
    [InlineData(5, "MasterDown", 0)]
    [InlineData(0, "MasterDown", 0)]
    public void TheVolumeSteps_GoToTheNextTenth_AndStopAtTheEnds(int from, string button, int to)
    {
        (MenuRun run, PreferenceStore store) = Open();
        store.Change(p => p with { Audio = p.Audio with { Master = from } });
        run.Click("AudioPage");

        run.Click(button);

        Assert.Equal(to, store.Current.Audio.Master);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), Kept(PreferenceKeys.Master));
    }

    [Theory]
    [InlineData(1.0, "SensitivityUp", 1.1)]
    [InlineData(1.0, "SensitivityDown", 0.9)]
    [InlineData(0.1, "SensitivityDown", 0.1)]
    [InlineData(5.0, "SensitivityUp", 5.0)]
    public void TheMouseSensitivitySteps_ByTenths_BetweenItsEnds(double from, string button, double to)
    {
        (MenuRun run, PreferenceStore store) = Open();
        store.Change(p => p with { Mouse = p.Mouse with { Sensitivity = from } });
        run.Click("ControlsPage");

        run.Click(button);

        // Compared to six decimals, since tenths are not exact in a double.
        Assert.Equal(to, store.Controls.MouseSensitivity, 6);
        Assert.Equal(to.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
            run.Scene.FindObject("Sensitivity shown")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Each row pairs the labels with the values kept for them, entry by entry, and ends on its
    /// first choice to prove the cycle wraps. A row of four labels therefore means three presses.
    /// </summary>
    [Theory]
    [InlineData("ControlsPage", "MouseModeButton", "FLIES THE CAR|ON-SCREEN PADS|FLIES THE CAR",
        PreferenceKeys.MouseMode, "flight|touch|flight")]
    [InlineData("ControlsPage", "InvertMouseButton", "OFF|ON|OFF", PreferenceKeys.InvertMouse, "false|true|false")]
    [InlineData("GamePage", "MissileViewButton", "FULL VIEW|CORNER|OFF|FULL VIEW", PreferenceKeys.MissileView,
        "full|pip|off|full")]
    [InlineData("DisplayPage", "SmoothingButton", "AUTO|ON|OFF|AUTO", PreferenceKeys.Multisampling,
        "auto|on|off|auto")]
    [InlineData("DisplayPage", "VSyncButton", "ON|OFF|ON", PreferenceKeys.VSync, "true|false|true")]
    [InlineData("DisplayPage", "RenderScaleButton", "AUTO|100 %|75 %|50 %|AUTO", PreferenceKeys.RenderScale,
        "auto|1|0.75|0.5|auto")]
    [InlineData("DisplayPage", "FrameCapButton", "DEFAULT|30 FPS|60 FPS|120 FPS|144 FPS|NONE|DEFAULT",
        PreferenceKeys.FrameCap, "default|30|60|120|144|0|default")]
    [InlineData("GamePage", "PauseOnFocusLossButton", "ON|OFF|ON", PreferenceKeys.PauseOnFocusLoss,
        "true|false|true")]
    public void AChoiceButton_ShowsItsChoice_TakesTheNextOnEachPress_AndKeepsIt(string page, string button,
                                                                               string shown, string key, string kept)
    {
        (MenuRun run, _) = Open();
        run.Click(page);
        string[] labels = shown.Split('|'), values = kept.Split('|');

        Assert.Equal(labels[0], Label(run, button));
        // Starts at 1 because entry 0 is the state before any press, when the file need not hold
        // the key yet.
        for (int press = 1; press < labels.Length; press++)
        {
            run.Click(button);
            // Click does its waiting before the press, so one more frame runs before the label is
            // read.
            run.Host.Frame();
            Assert.Equal(labels[press], Label(run, button));
            Assert.Equal(values[press], Kept(key));
        }
    }

    [Fact]
    public void WhatZembrakJsonSets_IsShownAsItSays_AndItsButtonRefusesThePress()
    {
        // Given names the keys the settings file spells out. Those two choices are locked, while
        // inverting the mouse is not listed and stays free.
        var settings = ZembrakSettings.Defaults with
        {
            Controls = ZembrakSettings.Defaults.Controls with { Mouse = ControlSettings.MouseTouch },
            Display = ZembrakSettings.Defaults.Display with { MissileView = MissileViews.Off },
            Given = new GivenKeys(["controls.mouse", "display.missileView"]),
        };
        (MenuRun run, PreferenceStore store) = Open(settings);
        run.Click("ControlsPage");
        run.Click("MouseModeButton");
        run.Click("InvertMouseButton");

        Assert.False(run.Button("MouseModeButton").Interactable);
        Assert.Equal("ON-SCREEN PADS", Label(run, "MouseModeButton"));
        // Controls carries the value in force, taken from the settings, whereas Current holds the
        // player's own choice, which the refused press must leave at flight.
        Assert.Equal(ControlSettings.MouseTouch, store.Controls.Mouse);
        Assert.Equal(ControlSettings.MouseFlight, store.Current.Mouse.Mode);
        // the file's other choices still move
        Assert.True(store.Controls.InvertMouse);

        run.Click("PageBack");
        run.Click("GamePage");
        Assert.False(run.Button("MissileViewButton").Interactable);
        Assert.Equal("OFF", Label(run, "MissileViewButton"));
    }

    [Fact]
    public void ResetProgress_AsksFirst_KeepOrEscapeKeepIt_AndResetStartsTheMenuAfreshOnAnEmptyStore()
    {
        var progress = new MemoryProgressStore();
        progress.SetInt(ProgressKeys.Coins, 1234);
        (MenuRun run, _) = Open(progress: progress);
        run.Click("GamePage");
        SceneObject confirm = Page(run, "ConfirmReset");

        run.Click("ResetProgressButton");
        Assert.True(confirm.ActiveSelf);
        run.Click("KeepProgress");
        Assert.False(confirm.ActiveSelf);
        run.Click("ResetProgressButton");
        run.PressKey(GameKey.Back);
        Assert.False(confirm.ActiveSelf);
        Assert.True(Page(run, "SettingsGame").ActiveSelf);
        Assert.Equal(1234, progress.GetInt(ProgressKeys.Coins));

        run.Click("ResetProgressButton");
        // Remembered before the press, because the reset loads a new scene and only comparing
        // references tells a reloaded menu from the old one.
        Scene before = run.Scene;
        run.Click("ConfirmResetButton");
        Assert.True(run.Host.RunUntil(() => !ReferenceEquals(run.Session.Scenes.Current, before), 120));
        Assert.Equal(0, progress.GetInt(ProgressKeys.Coins));
        run.Host.Frame();
        // Manager is looked up in the current scene on each use, so this reads the new menu's coin
        // text, not the discarded one's.
        Assert.Equal("0", run.Manager.CoinText.Text);
    }
}
