using System.Globalization;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The settings' pages (audio, display, controls, game): their buttons change the session's preferences (which the
/// host applies at once) or the host's bindings, and their labels say what is chosen. A choice zembrak.json makes is
/// shown and cannot be pressed.
/// </summary>
public sealed class SettingsPages : Component
{
    /// <summary>The frame caps a press steps through; null is the default pace.</summary>
    public static readonly int?[] FrameCaps = [null, 30, 60, 120, 144, 0];

    /// <summary>A label and what it shows.</summary>
    public readonly List<(UiText Label, Func<SettingsPages, string> Text)> Values = new();

    /// <summary>A button and the zembrak.json key that, given, locks it (null: never).</summary>
    public readonly List<(UiButton Button, string? Key)> Locks = new();

    /// <summary>A volume's slider and which one it is.</summary>
    public readonly List<(UiSlider Slider, string Which)> Volumes = new();

    /// <summary>The mouse sensitivity's slider, in tenths.</summary>
    public UiSlider? Sensitivity;

    /// <summary>Seconds a dragged slider rests before its value is written to the file (it is heard at once).</summary>
    public const double SaveAfterDrag = 0.4;

    /// <summary>The mouse sensitivities a step goes between.</summary>
    public const double MinSensitivity = 0.1, MaxSensitivity = 5.0;

    /// <summary>The reset confirmation, over the game page.</summary>
    public SceneObject? confirmReset;

    private int shownPreferences = -1;
    private int shownControls = -1;
    private double draggedAt = double.NaN;

    public PreferenceStore Preferences => Session.Get<PreferenceStore>() ?? fallback;

    public IControlsEditor? Controls => Session.Get<IControlsEditor>();

    private PreferenceStore fallback = null!;

    protected override void OnCreated()
    {
        fallback = new PreferenceStore(null, Session.Get<ZembrakSettings>() ?? ZembrakSettings.Defaults, Session.Log);
        foreach ((UiSlider slider, string which) in Volumes)
            slider.ValueChanged += v => Dragged(() => SetVolume(which, (int)MathF.Round(v), save: false));
        if (Sensitivity is not null)
            Sensitivity.ValueChanged += v => Dragged(() => SetSensitivity(MathF.Round(v) / 10.0, save: false));
    }

    protected override void OnActivated() => Refresh(force: true);

    protected override void OnFrame()
    {
        // a drag is heard at once but written once it rests, not on each of its frames
        if (!double.IsNaN(draggedAt) && Session.Clock.RealTime - draggedAt >= SaveAfterDrag)
            SaveDragged();
        Refresh(force: false);
    }

    protected override void OnRemoved() => SaveDragged();

    private void Dragged(Action change)
    {
        change();
        draggedAt = Session.Clock.RealTime;
    }

    private void SaveDragged()
    {
        draggedAt = double.NaN;
        if (Preferences.Unsaved)
            Preferences.Save();
    }

    // the labels are written again only when a choice changed, not every frame
    private void Refresh(bool force)
    {
        int p = Preferences.Version, c = Controls?.Version ?? 0;
        if (!force && p == shownPreferences && c == shownControls)
            return;
        (shownPreferences, shownControls) = (p, c);
        foreach ((UiText label, Func<SettingsPages, string> text) in Values)
        {
            string t = text(this);
            if (label.Text != t)
                label.Text = t;
        }
        foreach ((UiButton button, string? key) in Locks)
            button.Interactable = key is null || !Preferences.SetByUserFile(key);
        foreach ((UiSlider slider, string which) in Volumes)
            slider.Value = VolumeOf(which);
        if (Sensitivity is not null)
            Sensitivity.Value = (float)(Preferences.Controls.MouseSensitivity * 10.0);
    }

    // ---- audio -------------------------------------------------------------------------------------------------

    public int VolumeOf(string which) => which switch
    {
        "music" => Preferences.Current.Audio.Music,
        "effects" => Preferences.Current.Audio.Effects,
        _ => Preferences.Current.Audio.Master,
    };

    public void SetVolume(string which, int percent, bool save = true)
    {
        int v = Math.Clamp(percent, 0, 100);
        if (v == VolumeOf(which))
            return;
        Preferences.Change(save: save, edit: p => p with
        {
            Audio = which switch
            {
                "music" => p.Audio with { Music = v },
                "effects" => p.Audio with { Effects = v },
                _ => p.Audio with { Master = v },
            },
        });
    }

    /// <summary>A step of ten per cent, for the keys and the pad; a dragged value goes to the next tenth.</summary>
    public void StepVolume(string which, int step)
    {
        int v = VolumeOf(which);
        int onTenth = step > 0 ? v / 10 * 10 : (v + 9) / 10 * 10;
        SetVolume(which, onTenth + step);
    }

    public static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + " %";

    // ---- display -----------------------------------------------------------------------------------------------

    public void ToggleFullscreen() =>
        Preferences.Change(p => p with { Display = p.Display with { Fullscreen = !p.Display.Fullscreen } });

    public void ToggleVSync() => Preferences.Change(p => p with { Display = p.Display with { VSync = !p.Display.VSync } });

    public void NextSmoothing() => Preferences.Change(p => p with
    {
        Display = p.Display with
        {
            Multisampling = p.Display.Multisampling switch { "auto" => "on", "on" => "off", _ => "auto" },
        },
    });

    public void NextFrameCap() => Preferences.Change(p =>
    {
        int at = Array.IndexOf(FrameCaps, p.Display.FrameCap);
        return p with { Display = p.Display with { FrameCap = FrameCaps[(at + 1) % FrameCaps.Length] } };
    });

    public static string OnOff(bool on) => on ? "ON" : "OFF";

    public string FrameCapText() => Preferences.FrameCap switch
    {
        null => "DEFAULT",
        0 => "NONE",
        int n => n.ToString(CultureInfo.InvariantCulture) + " FPS",
    };

    /// <summary>The render scales a press steps through; null is "auto" (full size, or what the renderer needs).
    /// </summary>
    public static readonly double?[] RenderScales = [null, 1.0, 0.75, 0.5];

    public void NextRenderScale() => Preferences.Change(p =>
    {
        int at = Array.IndexOf(RenderScales, p.Display.RenderScale);
        return p with { Display = p.Display with { RenderScale = RenderScales[(at + 1) % RenderScales.Length] } };
    });

    public string RenderScaleText() => Preferences.RenderScale is double s
        ? ((int)Math.Round(s * 100.0)).ToString(CultureInfo.InvariantCulture) + " %"
        : "AUTO";

    public string SmoothingText() => Preferences.Multisampling.ToUpperInvariant();

    public string WindowText()
    {
        DisplayPreferences d = Preferences.Current.Display;
        return d.WindowWidth > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{d.WindowWidth} x {d.WindowHeight}, kept")
            : "1280 x 720 (resize the window; it is kept)";
    }

    // ---- the mouse ---------------------------------------------------------------------------------------------

    public void NextMouseMode() => Preferences.Change(p => p with
    {
        Mouse = p.Mouse with
        {
            Mode = p.Mouse.Mode == ControlSettings.MouseFlight ? ControlSettings.MouseTouch : ControlSettings.MouseFlight,
        },
    });

    public string MouseModeText() =>
        Preferences.Controls.Mouse == ControlSettings.MouseFlight ? "FLIES THE CAR" : "ON-SCREEN PADS";

    public void ToggleInvertMouse() =>
        Preferences.Change(p => p with { Mouse = p.Mouse with { Invert = !p.Mouse.Invert } });

    public void SetSensitivity(double value, bool save = true)
    {
        double v = Math.Round(Math.Clamp(value, MinSensitivity, MaxSensitivity), 1);
        if (Math.Abs(v - Preferences.Current.Mouse.Sensitivity) < 1e-9)
            return;
        Preferences.Change(save: save, edit: p => p with { Mouse = p.Mouse with { Sensitivity = v } });
    }

    /// <summary>A step of a tenth, for the keys and the pad.</summary>
    public void StepSensitivity(int tenths) =>
        SetSensitivity(Math.Round(Preferences.Current.Mouse.Sensitivity * 10.0 + tenths) / 10.0);

    public string SensitivityText() =>
        Preferences.Controls.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture);

    // ---- game --------------------------------------------------------------------------------------------------

    public void ToggleShortLoading() =>
        Preferences.Change(p => p with { Game = p.Game with { ShortLoading = !p.Game.ShortLoading } });

    public void TogglePauseOnFocusLoss() =>
        Preferences.Change(p => p with { Game = p.Game with { PauseOnFocusLoss = !p.Game.PauseOnFocusLoss } });

    /// <summary>Full (the camera follows the missile), a corner window, or none; from the next level on.</summary>
    public void NextMissileView() => Preferences.Change(p => p with
    {
        Game = p.Game with
        {
            MissileView = p.Game.MissileView switch
            {
                MissileViews.Full => MissileViews.Corner,
                MissileViews.Corner => MissileViews.Off,
                _ => MissileViews.Full,
            },
        },
    });

    public string MissileViewText() => Preferences.MissileView switch
    {
        MissileViews.Corner => "CORNER",
        MissileViews.Off => "OFF",
        _ => "FULL VIEW",
    };

    /// <summary>Asks first: the progress goes aside (kept, never deleted) only on the confirmation's RESET.</summary>
    public void AskResetProgress() => confirmReset?.SetActive(true);

    public void KeepProgress() => confirmReset?.SetActive(false);

    /// <summary>The store sets the old progress aside and goes on empty; the menu starts again on it.</summary>
    public void ResetProgress()
    {
        confirmReset?.SetActive(false);
        if (Session.Store is not IResettableStore store)
            return;
        try
        {
            if (store.StartAfresh() is null)
                return;
        }
        catch (ProgressStoreException e)
        {
            // the old file is aside and no new one opens: the next start says so as any unopenable store does
            Session.Log.Error(e.Message);
            return;
        }
        Session.Scenes.Load(Data.SceneNames.Menu);
    }

    // ---- controls ----------------------------------------------------------------------------------------------

    public void Rebind(string id, bool pad) => Controls?.Capture(id, pad);

    public void ResetControls() => Controls?.ResetDefaults();

    public string KeyText(string id, bool pad)
    {
        if (Controls is not { } c)
            return "";
        if (c.Capturing == id && c.CapturingPad == pad)
            return "...";
        foreach (BindingRow r in c.Rows)
        {
            if (r.Id == id)
                return pad ? (r.Pad.Length == 0 ? "-" : r.Pad) : r.Key;
        }
        return "";
    }
}
