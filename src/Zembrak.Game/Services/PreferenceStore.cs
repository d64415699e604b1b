using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Services;

/// <summary>
/// The session's preferences: what the settings panel shows and changes. Every change is saved at once (when the
/// run keeps a file) and told to <see cref="Changed"/>, so the host applies it in the same frame. Where the player's
/// zembrak.json gives a key, that value stands and the panel shows it as set there.
/// </summary>
public sealed class PreferenceStore
{
    private readonly PreferencesFile? file;

    /// <summary>The choices kept in <paramref name="file"/> (null: the defaults, for this run only).</summary>
    public PreferenceStore(PreferencesFile? file, ZembrakSettings settings, ILog log)
        : this(file, file is null ? Preferences.Defaults : PreferenceKeys.Read(file.All, log), settings)
    {
    }

    /// <summary>Starts from <paramref name="initial"/>; changes go to <paramref name="file"/> when there is one.</summary>
    public PreferenceStore(PreferencesFile? file, Preferences initial, ZembrakSettings settings)
    {
        this.file = file;
        Current = initial;
        Settings = settings;
    }

    public Preferences Current { get; private set; }

    /// <summary>Goes up with every change, so a page knows when to write its labels again.</summary>
    public int Version { get; private set; }

    public ZembrakSettings Settings { get; }

    /// <summary>Heard after each change, on the main thread.</summary>
    public event Action<Preferences>? Changed;

    /// <summary>Whether zembrak.json gives this key ("loading.short"), so the panel cannot change it.</summary>
    public bool SetByUserFile(string key) => Settings.Given.Contains(key);

    public bool ShortLoading =>
        SetByUserFile("loading.short") ? Settings.Loading.Short : Current.Game.ShortLoading;

    public bool PauseOnFocusLoss => SetByUserFile("display.pauseOnFocusLoss")
        ? Settings.Display.PauseOnFocusLoss
        : Current.Game.PauseOnFocusLoss;

    public string Multisampling => SetByUserFile("display.multisampling")
        ? Settings.Display.Multisampling
        : Current.Display.Multisampling;

    public int? FrameCap => SetByUserFile("display.frameCap") ? Settings.Display.FrameCap : Current.Display.FrameCap;

    public double? RenderScale =>
        SetByUserFile("display.renderScale") ? Settings.Display.RenderScale : Current.Display.RenderScale;

    public string MissileView =>
        SetByUserFile("display.missileView") ? Settings.Display.MissileView : Current.Game.MissileView;

    /// <summary>How the devices fly the car: zembrak.json's controls, the panel's mouse choices where it gives none.</summary>
    public ControlSettings Controls
    {
        get
        {
            ControlSettings c = Settings.Controls;
            MousePreferences m = Current.Mouse;
            return c with
            {
                Mouse = SetByUserFile("controls.mouse") ? c.Mouse : m.Mode,
                MouseSensitivity = SetByUserFile("controls.mouseSensitivity") ? c.MouseSensitivity : m.Sensitivity,
                InvertMouse = SetByUserFile("controls.invertMouse") ? c.InvertMouse : m.Invert,
            };
        }
    }

    /// <summary>Whether a change is still to be written (see <see cref="Change"/>'s <c>save</c>).</summary>
    public bool Unsaved { get; private set; }

    /// <summary>Applies <paramref name="edit"/> at once; with <paramref name="save"/> false (a slider being dragged)
    /// the file is written by <see cref="Save"/> later, not on every step.</summary>
    public void Change(Func<Preferences, Preferences> edit, bool save = true)
    {
        Preferences next = edit(Current);
        if (ReferenceEquals(next, Current))
            return;
        Current = next;
        Version++;
        Unsaved = true;
        if (save)
            Save();
        Changed?.Invoke(next);
    }

    // the file says a refused write once itself
    public void Save()
    {
        Unsaved = false;
        file?.SetMany(PreferenceKeys.Write(Current, file.All));
    }
}
