using System.Runtime.InteropServices;

namespace Zembrak.Platform.Storage;

/// <summary>What a path names, without following a link at its last step.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,

    /// <summary>A device, a pipe or a socket: nothing the game may read whole or write over.</summary>
    Special,
}

/// <summary>Tells files from folders, links and devices. .NET calls a device or a pipe a plain file, and writing a
/// picture over /dev/full or reading a FIFO for ever are what this is here to prevent.</summary>
public static partial class FileKinds
{
    private const int type_mask = 0xF000;
    private const int regular_type = 0x8000;
    private const int folder_type = 0x4000;
    private const int link_type = 0xA000;

    // where st_mode sits in glibc's struct stat
    private static readonly int mode_offset = !OperatingSystem.IsLinux() ? -1 : RuntimeInformation.OSArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
        _ => -1,
    };

    private static bool nativeFailed;

    public static FileKind Of(string path)
    {
        if (mode_offset >= 0 && !nativeFailed)
        {
            try
            {
                Span<byte> status = stackalloc byte[256];
                if (lstat(path, status) != 0)
                    return FileKind.Missing;
                return (BitConverter.ToInt32(status[mode_offset..]) & type_mask) switch
                {
                    regular_type => FileKind.Regular,
                    folder_type => FileKind.Folder,
                    link_type => FileKind.Link,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeFailed = true;
            }
        }
        // elsewhere links and folders are told apart, and a device passes for a file
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return FileKind.Link;
        if (Directory.Exists(path))
            return FileKind.Folder;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>The kind of what the path finally names, links followed.</summary>
    public static FileKind Target(string path)
    {
        FileKind kind = Of(path);
        if (kind != FileKind.Link)
            return kind;
        try
        {
            FileSystemInfo? end = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            return end is null ? FileKind.Missing : Of(end.FullName);
        }
        catch (IOException)
        {
            return FileKind.Missing; // a loop of links names nothing
        }
    }

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int lstat(string path, Span<byte> status);
}
