namespace Zembrak.Platform.Storage;

/// <summary>
/// A path the player names for a file the game writes (a screenshot, a replay, a trace), checked before the run: the
/// game writes a new file in a folder that exists, or replaces a plain file of its own kind, and nothing else. A
/// typo must not cost the progress, a log or a device node.
/// </summary>
public static class OutputPath
{
    /// <summary>Why the path cannot take the file, in one line that names the option; null when it can.</summary>
    /// <param name="option">The option that named the path, for the message ("--screenshot").</param>
    /// <param name="path">The path as given.</param>
    /// <param name="dataFolder">The data folder in use, whose own files are never replaced.</param>
    /// <param name="ownStart">The bytes a file of this kind begins with: an existing file that does not is kept.</param>
    /// <param name="kindName">What such a file is, for the message ("a PNG picture").</param>
    public static string? Refusal(string option, string path, string dataFolder, ReadOnlySpan<byte> ownStart,
                                  string kindName)
    {
        if (string.IsNullOrWhiteSpace(path))
            return $"{option} needs a file path";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} cannot use '{DataFolder.OneLine(path)}': {DataFolder.OneLine(e.Message)}";
        }
        string? folder = Path.GetDirectoryName(full);
        string name = Path.GetFileName(full);
        if (folder is null || name.Length == 0)
            return $"{option} needs a file path, and '{full}' is a folder";
        switch (FileKinds.Target(folder))
        {
            case FileKind.Folder:
                break;
            case FileKind.Missing:
                return $"{option} cannot write '{full}': the folder '{folder}' does not exist";
            default:
                return $"{option} cannot write '{full}': '{folder}' is not a folder";
        }
        if (IsDataFolderFile(folder, name, dataFolder))
            return $"{option} will not write over '{full}': it is one of the game's own files";
        switch (FileKinds.Of(full))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Folder:
                return $"{option} needs a file path, and '{full}' is a folder";
            case FileKind.Link:
                return $"{option} will not write through '{full}': it is a symbolic link; name the file itself";
            case FileKind.Special:
                return $"{option} will not write over '{full}': it is a device, pipe or socket, not a file";
        }
        return BeginsWith(full, ownStart) switch
        {
            true => null,
            false => $"{option} will not write over '{full}': it is not {kindName}",
            null => $"{option} cannot write '{full}': it cannot be read to check what it is",
        };
    }

    /// <summary>Whether a file name in a folder is one the data folder keeps (the progress, its side files and
    /// damaged copies, the lock, the log, the events, the settings), links in the folders' paths resolved.</summary>
    public static bool IsDataFolderFile(string folder, string name, string dataFolder)
    {
        StringComparison names = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!string.Equals(Resolved(folder), Resolved(Path.GetFullPath(dataFolder)), names))
            return false;
        foreach (string own in DataFolder.OwnFileStems)
        {
            if (name.StartsWith(own, names))
                return true;
        }
        return false;
    }

    // true: empty or of the kind; false: something else; null: unreadable
    private static bool? BeginsWith(string path, ReadOnlySpan<byte> start)
    {
        Span<byte> head = stackalloc byte[Math.Min(start.Length, 64)];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return read == 0 || head[..read].SequenceEqual(start[..head.Length]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // the path with every link on the way replaced by what it points to
    private static string Resolved(string full, int depth = 0)
    {
        string? root = Path.GetPathRoot(full);
        if (string.IsNullOrEmpty(root) || depth > 32)
            return full;
        string result = root;
        foreach (string part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(result, part);
            string? target = null;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // unreadable: taken as it is written
            }
            result = target is null ? next : Resolved(Path.GetFullPath(target, result), depth + 1);
        }
        return result;
    }
}
