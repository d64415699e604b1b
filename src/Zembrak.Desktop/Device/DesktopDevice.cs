using System.ComponentModel;
using System.Diagnostics;
using System.Numerics;
using Zembrak.Platform.Device;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Desktop.Device;

/// <summary>
/// The desktop as the game sees it. The window host keeps <see cref="ScreenSize"/> up to date and turns
/// <see cref="Vibrations"/> into a short screen shake; web addresses go to the desktop's opener as one argument,
/// never through a shell.
/// </summary>
internal sealed class DesktopDevice : IDevice
{
    private readonly ILog log;
    private readonly Func<ProcessStartInfo, bool> start;
    private readonly Action<string>? setClipboard;

    /// <param name="log">Where a refused or failed opening is told.</param>
    /// <param name="start">Starts a process; true if it started (the real one is <see cref="StartProcess"/>).</param>
    /// <param name="setClipboard">Puts text on the clipboard; null where there is no window.</param>
    public DesktopDevice(ILog log, Func<ProcessStartInfo, bool> start, Action<string>? setClipboard)
    {
        this.log = log;
        this.start = start;
        this.setClipboard = setClipboard;
    }

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public int SleepTimeout { get; set; } = 30;

    /// <summary>No accelerometer here: the window host feeds a stand-in tilt that rests at level flight.</summary>
    public Vector3 Acceleration { get; set; } = Input.DesktopStandIns.LevelTilt;

    /// <summary>How many times the game asked to vibrate; the window shakes when it goes up.</summary>
    public int Vibrations { get; private set; }

    // a stop signal asks from another thread
    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    public void Vibrate()
    {
        Vibrations++;
        log.Trace("vibrate");
    }

    public void Quit() => quitRequested = true;

    public bool OpenAddress(string address)
    {
        if (!AddressPolicy.IsOpenable(address, out string reason))
        {
            log.Warn($"not opening '{address}': {reason}");
            return false;
        }
        var info = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false };
        info.ArgumentList.Add(address);
        try
        {
            if (start(info))
                return true;
            log.Warn($"could not open '{address}': {info.FileName} did not start");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"could not open '{address}': {e.Message}");
        }
        return false;
    }

    public void Share(string title, string text)
    {
        string shared = string.IsNullOrEmpty(title) ? text : $"{title} {text}";
        if (setClipboard is null)
        {
            log.Info($"share (no clipboard here): {shared}");
            return;
        }
        setClipboard(shared);
        log.Info("shared to the clipboard");
    }

    public static bool StartProcess(ProcessStartInfo info)
    {
        using Process? p = Process.Start(info);
        return p is not null;
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsMacOS())
            return "open";
        if (OperatingSystem.IsWindows())
            return "explorer.exe";
        return "xdg-open";
    }
}
