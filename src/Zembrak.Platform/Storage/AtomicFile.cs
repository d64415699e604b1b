using System.Runtime.InteropServices;

namespace Zembrak.Platform.Storage;

/// <summary>The steps of a replacing write, in order; a kill between any two leaves the old file or the new one.
/// </summary>
public enum AtomicStep
{
    /// <summary>The new content is in the temporary file beside the target, not yet forced to the disk.</summary>
    Written,

    /// <summary>The temporary file is on the disk.</summary>
    Synced,

    /// <summary>The temporary file has taken the target's name.</summary>
    Renamed,

    /// <summary>The folder's entry of the new name is on the disk too.</summary>
    FolderSynced,
}

/// <summary>
/// Replaces a small file whole: the content goes to "NAME.new" beside it, is forced to the disk, takes the name by a
/// rename (which the system does at once or not at all), and the folder is forced to the disk so the rename outlives
/// a power cut. A reader never sees half a file.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".new";

    private const int o_rdonly = 0;

    /// <summary>Writes <paramref name="content"/> as the whole of <paramref name="path"/>; <paramref name="step"/>
    /// hears each step as it is done (the kill tests stop there).</summary>
    /// <exception cref="IOException">the folder refused a step; the old file is still whole</exception>
    /// <exception cref="UnauthorizedAccessException">the file may not be written</exception>
    public static void Write(string path, ReadOnlySpan<byte> content, Action<AtomicStep>? step = null)
    {
        string temp = path + TempSuffix;
        // a temporary file left by a killed write is only a stale copy: it is written over
        using (FileStream file = PrivateFile.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(content);
            file.Flush(flushToDisk: false);
            step?.Invoke(AtomicStep.Written);
            file.Flush(flushToDisk: true);
        }
        step?.Invoke(AtomicStep.Synced);
        if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"'{path}' is not a plain file; the game will not write over it");
        File.Move(temp, path, overwrite: true);
        step?.Invoke(AtomicStep.Renamed);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        step?.Invoke(AtomicStep.FolderSynced);
    }

    // .NET opens no folder as a stream; on Linux and macOS the folder's entries are forced through libc
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return; // NTFS journals the rename itself
        try
        {
            int fd = open(folder, o_rdonly);
            if (fd < 0)
                return;
            _ = fsync(fd);
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without libc the rename still stands; only a power cut right after could undo it
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
