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
    private readonly string? path;
    private readonly ILog log;
    private bool saveFailed;

    /// <param name="path">preferences.json, or null for a run that keeps to the defaults and writes nothing.</param>
    /// <param name="initial">What was read from it.</param>
    /// <param name="settings">The player's zembrak.json.</param>
    /// <param name="log">Where a refused save is said, once.</param>
    public PreferenceStore(string? path, Preferences initial, ZembrakSettings settings, ILog log)
    {
        this.path = path;
        this.log = log;
        Current = initial;
        Settings = settings;
    }

    public Preferences Current { get; private set; }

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

    public void Change(Func<Preferences, Preferences> edit)
    {
        Preferences next = edit(Current);
        if (ReferenceEquals(next, Current))
            return;
        Current = next;
        Save();
        Changed?.Invoke(next);
    }

    private void Save()
    {
        if (path is null)
            return;
        try
        {
            PreferencesFile.Save(path, Current);
            if (saveFailed)
                log.Info($"preferences are saved to '{path}' again");
            saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailed)
                log.Warn($"preferences cannot be saved to '{path}' ({DataFolder.OneLine(e.Message)}); "
                    + "they hold for this run");
            saveFailed = true;
        }
    }
}
