using Zembrak.Platform.Storage;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// A file written beside its place under a temporary name, forced to the disk and only then renamed over the
/// target: a full disk or a crash leaves no truncated file under the name the user asked for. The folder must
/// exist; only a plain file is replaced.
/// </summary>
internal static class WholeFile
{
    /// <exception cref="IOException">the file could not be written whole; nothing is left under its name</exception>
    /// <exception cref="UnauthorizedAccessException">the folder may not be written</exception>
    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string part = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.part");
        try
        {
            using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            // only a plain file is replaced: a device or a link that took the name since the start is left alone
            FileKind kind = FileKinds.Of(full);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"'{full}' is no longer a plain file");
            File.Move(part, full, overwrite: true);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the disk that refused the file may refuse this too; it is only a hidden leftover
        }
    }
}
