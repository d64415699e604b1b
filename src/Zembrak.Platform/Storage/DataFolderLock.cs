using System.Globalization;

namespace Zembrak.Platform.Storage;

/// <summary>Another copy of the game holds the data folder. The message is one line naming the folder and the copy.
/// </summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string path, int? holder, Exception? inner = null)
        : base(holder is int pid
            ? $"data folder '{path}' is in use by another copy of the game (process {pid.ToString(CultureInfo.InvariantCulture)})"
            : $"data folder '{path}' is in use by another copy of the game", inner)
    {
        Path = path;
        Holder = holder;
    }

    public string Path { get; }

    /// <summary>The process id the other copy wrote into the lock file, when it could be read.</summary>
    public int? Holder { get; }
}

/// <summary>
/// One copy of the game per data folder: a lock on zembrak.lock held for the whole run. The operating system drops
/// the lock when the process ends in any way, so a crash never leaves the folder locked; the file itself stays and
/// holds the pid of the copy that has it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zembrak.lock";

    // A byte past the pid: where locks are mandatory (Windows) the other copy can still read who holds the folder.
    private const long locked_byte = 4096;

    private readonly string folder;
    private readonly string path;
    private FileStream file;

    private DataFolderLock(string folder, string path, FileStream file)
    {
        this.folder = folder;
        this.path = path;
        this.file = file;
    }

    /// <exception cref="DataFolderInUseException">another process holds the lock</exception>
    /// <exception cref="DataFolderException">the lock file cannot be made</exception>
    public static DataFolderLock Acquire(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        return new DataFolderLock(folder, path, Take(folder, path));
    }

    /// <summary>
    /// Takes the lock again when its file is gone: the lock belongs to the file, and a folder deleted while the game
    /// runs takes it along, so a second copy would find the folder free. The folder is made again first. Cheap when
    /// the file is there (one look at the disk).
    /// </summary>
    /// <returns>true when the folder and the lock were made again</returns>
    /// <exception cref="DataFolderInUseException">another copy took the folder in the meantime</exception>
    /// <exception cref="DataFolderException">the folder or the lock file cannot be made</exception>
    public bool Renew()
    {
        if (FileKinds.Of(path) == FileKind.Regular)
            return false;
        try
        {
            DataFolder.MakePrivateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, $"it was deleted and cannot be made again: {DataFolder.OneLine(e.Message)}", e);
        }
        FileStream fresh = Take(folder, path);
        file.Dispose();
        file = fresh;
        return true;
    }

    private static FileStream Take(string folder, string path)
    {
        // a link here would have the pid written into whatever it points at
        if (FileKinds.Of(path) is not (FileKind.Missing or FileKind.Regular))
            throw new DataFolderException(folder, $"'{FileName}' is not a plain file; the game will not write through it");
        FileStream file;
        try
        {
            // shared open: the lock below is what excludes, and others may read who holds it
            file = PrivateFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, $"cannot make the lock file '{path}': {DataFolder.OneLine(e.Message)}", e);
        }
        // macOS has no record locks through .NET; there one copy per folder is up to the player
        if (!OperatingSystem.IsMacOS())
        {
            try
            {
                file.Lock(locked_byte, 1);
            }
            catch (IOException e)
            {
                file.Dispose();
                throw new DataFolderInUseException(folder, ReadHolder(path), e);
            }
        }

        try
        {
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(
                Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
        }
        catch (IOException)
        {
            // a full disk: the lock still holds, only the pid is missing for the other copy's message
        }
        return file;
    }

    public void Dispose()
    {
        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
            // nothing of the lock is left to save: the system lets go of it with the handle
        }
    }

    private static int? ReadHolder(string path)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return int.TryParse(reader.ReadLine(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                ? pid
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
