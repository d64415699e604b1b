/*
 * Checks how DataFolder picks a path with Resolve and makes it usable with Prepare. Resolve is
 * handed its environment lookup and home folder, so these cases do not depend on the variables of
 * the machine running them. The Prepare tests work on real folders inside a TempFolder.
 */
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// An explicit path comes back as it is, while an XDG path gains the program's own subfolder:
    /// "/xdg" gives "/xdg/zembrak". Null stands for an unset variable; an empty or relative value
    /// falls back to the home folder just as null does.
    /// </summary>
    [Theory]
    [InlineData("/games/mine", "/xdg", "/home/p", "/games/mine")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/zembrak")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/zembrak")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/zembrak")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/zembrak")] // only absolute XDG paths count
    public void Resolve_ExplicitThenXdgThenHome(string? explicitPath, string? xdg, string home, string expected)
    {
        string resolved = DataFolder.Resolve(explicitPath, name => name == "XDG_DATA_HOME" ? xdg : null, home);
        Assert.Equal(expected, resolved);
    }

    /// <summary>
    /// The macOS and Linux rows also supply a LOCALAPPDATA value, to show that it has no effect
    /// there. The folder name is capitalised on Windows and macOS but not on Linux.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Windows, "/appdata/local", "/home/p", "/appdata/local/Zembrak")]
    [InlineData(HostSystem.Windows, null, "/home/p", "/home/p/AppData/Local/Zembrak")]
    [InlineData(HostSystem.MacOS, "/appdata/local", "/home/p", "/home/p/Library/Application Support/Zembrak")]
    [InlineData(HostSystem.Linux, "/appdata/local", "/home/p", "/home/p/.local/share/zembrak")]
    public void Resolve_FollowsEachSystemsPlaceForData(HostSystem system, string? localAppData, string home, string expected)
    {
        string resolved = DataFolder.Resolve(null, name => name == "LOCALAPPDATA" ? localAppData : null, home, system);
        Assert.Equal(expected, resolved);
        // --data-dir wins everywhere
        Assert.Equal("/games/mine", DataFolder.Resolve("/games/mine", _ => "/x", home, system));
    }

    [Fact]
    public void Resolve_RelativeExplicitPath_BecomesAbsolute()
    {
        string resolved = DataFolder.Resolve("some/dir", _ => null, "/home/p");
        // A relative path is taken from the current directory, not from the home folder passed in.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "some", "dir"), resolved);
    }

    [Fact]
    public void Resolve_WithoutAnyHome_SaysWhy()
    {
        var e = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, _ => null, null));
        Assert.Contains("HOME", e.Message);
    }

    [Fact]
    public void Prepare_CreatesNestedFolders_AndLeavesNoProbeBehind()
    {
        using var temp = new TempFolder();
        string wanted = Path.Combine(temp.Path, "a", "b");

        string prepared = DataFolder.Prepare(wanted);

        Assert.Equal(wanted, prepared);
        Assert.True(Directory.Exists(wanted));
        // Any trial file left over from testing whether the folder can be written would show up
        // here.
        Assert.Empty(Directory.EnumerateFileSystemEntries(wanted));
        Assert.Equal(prepared, DataFolder.Prepare(wanted)); // an existing folder is fine
    }

    /// <summary>
    /// Attribute arguments must be constants, so {blocker} marks where the temporary path is filled
    /// in at run time. The message names the file in the way even when it is two levels above the
    /// wanted folder, and says "it" when the wanted path is itself that file.
    /// </summary>
    [Theory]
    [InlineData("blocker/data", "'{blocker}' is a file, not a folder")]
    [InlineData("blocker/deeper/data", "'{blocker}' is a file, not a folder")]
    [InlineData("blocker", "it is a file, not a folder")]
    public void Prepare_WhenAFileIsInTheWay_FailsWithOneLineNamingThePath(string relative, string reason)
    {
        using var temp = new TempFolder();
        string blocker = temp.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        string wanted = Path.Combine(temp.Path, relative);

        var e = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(wanted));

        Assert.Equal($"cannot use data folder '{wanted}': {reason.Replace("{blocker}", blocker)}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(wanted, e.Path);
    }
}
