using System.Diagnostics;

namespace Zembrak.Game.Tests.Support;

/// <summary>
/// A tiny tmpfs of its own that a test can fill to the last byte and free again: a real full disk. Mounting needs
/// root and the right to mount; where that is missing <see cref="TryMount"/> gives null and the test has nothing to
/// try (the platform's tests cover refused writes with a fault-injecting connection too).
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string filler;

    private SmallDisk(string path)
    {
        Path = path;
        filler = System.IO.Path.Combine(path, "filler");
    }

    public string Path { get; }

    public static SmallDisk? TryMount(int kilobytes = 1024)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return null;
        string path = Directory.CreateTempSubdirectory("zembrak-small-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path))
            return new SmallDisk(path);
        Directory.Delete(path);
        return null;
    }

    /// <summary>Takes every byte that is left.</summary>
    public void Fill()
    {
        var block = new byte[4096];
        // unbuffered: every write reaches the disk, and closing has nothing left to flush
        using var file = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
                file.Write(block);
        }
        catch (IOException)
        {
            // full
        }
        try
        {
            // tmpfs takes a few bytes more than a whole block
            while (true)
                file.Write(block, 0, 1);
        }
        catch (IOException)
        {
            // full to the byte
        }
    }

    public void Free() => File.Delete(filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // left to the system's temp cleaning
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (string a in args)
                info.ArgumentList.Add(a);
            using Process process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
