namespace Zembrak.Platform.Storage;

/// <summary>The data folder's own files are opened through here: never through a link or onto a device, and made
/// readable by the player alone (on Linux and macOS), whatever the umask says.</summary>
public static class PrivateFile
{
    private const UnixFileMode owner_only = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <exception cref="IOException">the name is a link, a device, a pipe or a folder, or the file cannot be opened</exception>
    /// <exception cref="UnauthorizedAccessException">the file may not be opened so</exception>
    /// <param name="path">The file.</param>
    /// <param name="mode">How it is opened.</param>
    /// <param name="access">What is done with it.</param>
    /// <param name="share">What others may do meanwhile.</param>
    /// <param name="bufferSize">1 writes through at once, so a refused write leaves nothing for the close to fail on.</param>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize = 4096)
    {
        FileKind kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new IOException($"'{path}' is not a plain file; the game will not write through it");
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode != FileMode.Open)
            options.UnixCreateMode = owner_only;
        return new FileStream(path, options);
    }

    /// <summary>Cuts a file back to a length it had (its last whole line), through a handle of its own: the one
    /// whose write failed may still hold the bytes the disk refused.</summary>
    public static void CutBack(string path, long length)
    {
        try
        {
            if (FileKinds.Of(path) != FileKind.Regular)
                return;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length > length)
                file.SetLength(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // cutting frees space and seldom fails; a torn line then waits for the next cut
        }
    }

    /// <summary>Makes an empty file for the player alone if there is none, so a program that makes it otherwise
    /// (SQLite, for the progress and its side files) takes that over.</summary>
    public static void MakeIfMissing(string path)
    {
        if (FileKinds.Of(path) != FileKind.Missing)
            return;
        try
        {
            using FileStream made = Open(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (IOException)
        {
            // made by someone else in the meantime, or refused: what opens it next says so
        }
    }
}
