using System.Diagnostics;

namespace Zembrak.Desktop.Tests.Support;

public sealed record GameRun(int ExitCode, string Stdout, string Stderr)
{
    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>
/// Runs the built game (Zembrak.dll, copied next to the tests by the project reference) as a child process, in a
/// window on the test's display or under its own xvfb-run when there is none.
/// </summary>
public static class GameProcess
{
    // a hang guard, not a measurement: a run that takes this long is stuck
    private static readonly TimeSpan give_up = TimeSpan.FromMinutes(4);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Zembrak.dll");

    public static GameRun Run(params string[] args) => Start(args, window: false, removeDisplay: false);

    /// <summary>A run with these environment variables set besides the test's own.</summary>
    public static GameRun RunWith(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start(args, window: false, removeDisplay: false, environment);

    public static GameRun RunWithoutDisplay(params string[] args) => Start(args, window: false, removeDisplay: true);

    /// <summary>Starts the game without waiting for it, its output unread; the caller ends it.</summary>
    public static Process Launch(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(GameDll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        Process process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
        // drained so a chatty run never blocks on a full pipe
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public static GameRun RunInWindow(params string[] args)
    {
        GameRun run = Start(args, window: true, removeDisplay: false);
        // several Xvfb servers starting at once can race for a display number; one more try settles it
        if (run.ExitCode != 0 && run.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
            run = Start(args, window: true, removeDisplay: false);
        return run;
    }

    private static GameRun Start(string[] args, bool window, bool removeDisplay,
                                 IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        bool wrap = window && !Display.HasOwnDisplay;
        if (wrap)
        {
            info.FileName = "xvfb-run";
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-n");
            info.ArgumentList.Add(Random.Shared.Next(200, 4000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x720x24");
            info.ArgumentList.Add("dotnet");
        }
        else
        {
            info.FileName = "dotnet";
        }
        info.ArgumentList.Add(GameDll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        if (removeDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(give_up))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new GameRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>Whether a window can be opened here: a display of our own, or xvfb-run to make one.</summary>
public static class Display
{
    public static bool HasOwnDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool Available => HasOwnDisplay || OnPath("xvfb-run");

    private static bool OnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null)
            return false;
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)))
                return true;
        }
        return false;
    }
}

/// <summary>A test that opens a real window; skipped where neither a display nor xvfb-run is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available)
            Skip = "needs a display or xvfb-run (apt-get install xvfb xauth)";
    }
}

/// <summary>A temporary folder, removed again at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("zembrak-desktop-test-").FullName;
    }

    public string Path { get; }

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // a child still closing its log; the temp folder is cleaned up by the system in the end
        }
    }
}
