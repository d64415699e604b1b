namespace Zembrak.Platform.Storage;

/// <summary>The data folder cannot be used. The message is one line naming the folder and the reason.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string path, string reason, Exception? inner = null)
        : base($"cannot use data folder '{path}': {reason}", inner)
    {
        Path = path;
        Reason = reason;
    }

    public string Path { get; }

    public string Reason { get; }
}

/// <summary>The systems whose conventions say where a program keeps its data.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>Where the progress store, the log and the event file live.</summary>
public static class DataFolder
{
    public const string AppFolderName = "zembrak";

    /// <summary>How the names of the files the game keeps in the folder begin: the progress with its side files and
    /// damaged copies, the lock, the log and its older part, the events, the settings and the preferences.</summary>
    public static readonly string[] OwnFileStems =
        ["progress.db", "zembrak.lock", "zembrak.log", "events.jsonl", "zembrak.json", "preferences.json"];

    /// <summary>The folder's name where the system's convention is a capitalised one (Windows, macOS).</summary>
    public const string TitledFolderName = "Zembrak";

    /// <summary>
    /// An explicit folder (from the command line) wins; else the system's place for a program's data: on Linux
    /// $XDG_DATA_HOME/zembrak, else ~/.local/share/zembrak; on Windows %LOCALAPPDATA%\Zembrak; on macOS
    /// ~/Library/Application Support/Zembrak. The result is an absolute path; nothing is created.
    /// </summary>
    public static string Resolve(string? explicitPath) => Resolve(
        explicitPath,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        OperatingSystem.IsWindows() ? HostSystem.Windows
            : OperatingSystem.IsMacOS() ? HostSystem.MacOS
            : HostSystem.Linux);

    internal static string Resolve(string? explicitPath, Func<string, string?> environment, string? home,
                                   HostSystem system = HostSystem.Linux)
    {
        if (explicitPath is not null)
        {
            if (explicitPath.Trim().Length == 0)
                throw new DataFolderException(explicitPath, "the path is empty");
            return Absolute(explicitPath);
        }

        if (string.IsNullOrEmpty(home))
            home = environment(system == HostSystem.Windows ? "USERPROFILE" : "HOME");
        if (system == HostSystem.Windows)
        {
            string? local = environment("LOCALAPPDATA");
            if (!string.IsNullOrEmpty(local))
                return System.IO.Path.Combine(local, TitledFolderName);
            if (string.IsNullOrEmpty(home))
                throw new DataFolderException($"%LOCALAPPDATA%\\{TitledFolderName}", "neither LOCALAPPDATA nor USERPROFILE is set");
            return System.IO.Path.Combine(home, "AppData", "Local", TitledFolderName);
        }
        if (system == HostSystem.MacOS)
        {
            if (string.IsNullOrEmpty(home))
                throw new DataFolderException($"~/Library/Application Support/{TitledFolderName}", "HOME is not set");
            return System.IO.Path.Combine(home, "Library", "Application Support", TitledFolderName);
        }

        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored, as other programs do.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);

        if (string.IsNullOrEmpty(home))
            throw new DataFolderException($"~/.local/share/{AppFolderName}", "neither XDG_DATA_HOME nor HOME is set");
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Creates the folder if needed and proves it writable; returns its absolute path.</summary>
    /// <exception cref="DataFolderException">the folder cannot be created or written</exception>
    public static string Prepare(string path)
    {
        string full = Absolute(path);
        try
        {
            MakePrivateFolder(full);
            string probe = System.IO.Path.Combine(full, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
            try
            {
                // a block's worth, forced out: a full disk is told here, in one line, and not by each file in turn
                using var file = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
                file.Write(new byte[probe_bytes]);
                file.Flush(flushToDisk: true);
            }
            finally
            {
                if (File.Exists(probe))
                    File.Delete(probe);
            }
            return full;
        }
        catch (Exception e)
            when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException(full, ReasonFor(e, full), e);
        }
    }

    private const int probe_bytes = 4096;
    private const int enospc = 28;

    /// <summary>
    /// Refuses a folder whose own files are not plain files: the game writes the lock, the log and the events
    /// through their names, and a link there would have it write into whatever the link points at; a pipe named
    /// progress.db would hang the start for ever. progress.db itself may be a link to a plain file elsewhere.
    /// </summary>
    /// <exception cref="DataFolderException">one of them is a link, a folder, a device or a pipe</exception>
    public static void RefuseOddFiles(string folder)
    {
        foreach (string name in odd_file_names)
        {
            string path = System.IO.Path.Combine(folder, name);
            FileKind kind = name == "progress.db" ? FileKinds.Target(path) : FileKinds.Of(path);
            string? reason = kind switch
            {
                FileKind.Missing or FileKind.Regular => null,
                FileKind.Link => $"'{name}' is a symbolic link; the game writes only its own plain files there",
                FileKind.Folder => $"'{name}' is a folder, not the game's file",
                _ => name == "progress.db" && FileKinds.Of(path) == FileKind.Link
                    ? $"'{name}' is a link to a device, pipe or socket, not to a progress file"
                    : $"'{name}' is a device, pipe or socket, not the game's file",
            };
            if (reason is not null)
                throw new DataFolderException(folder, reason);
        }
    }

    private static readonly string[] odd_file_names =
    [
        "progress.db", "progress.db-wal", "progress.db-shm", "progress.db-journal", "zembrak.lock", "zembrak.log",
        "zembrak.log.1", "events.jsonl", "preferences.json", "preferences.json.new",
    ];

    /// <summary>Makes a folder that only the player may open (on Linux and macOS), for what the game writes.</summary>
    public static void MakePrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string Absolute(string path)
    {
        try
        {
            return System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException(path, OneLine(e.Message), e);
        }
    }

    // .NET's messages repeat the path and hide the errno text; say what the user can act on.
    private static string ReasonFor(Exception e, string path)
    {
        string? fileInTheWay = FirstFileOnTheWay(path);
        if (fileInTheWay is not null)
            return fileInTheWay == path ? "it is a file, not a folder" : $"'{fileInTheWay}' is a file, not a folder";
        if (e is IOException && (e.HResult & 0xffff) == enospc)
            return "the disk is full";
        if (e is UnauthorizedAccessException && e.InnerException is IOException inner && inner.Message.Length > 0)
            return OneLine(inner.Message);
        return OneLine(e.Message);
    }

    private static string? FirstFileOnTheWay(string path)
    {
        for (string? p = path; !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
                return p;
            if (Directory.Exists(p))
                return null;
        }
        return null;
    }

    public static string OneLine(string text) =>
        text.ReplaceLineEndings(" ").Trim().TrimEnd('.');
}
