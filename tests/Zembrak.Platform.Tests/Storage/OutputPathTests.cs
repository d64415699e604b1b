/*
 * Checks which paths OutputPath.Refusal turns down for an output option, and how FileKinds
 * classifies what a path leads to. The tests build the same set of entries through Layout and then
 * ask about names among them, so a name in the test data means something only together with what
 * Layout put there. A refusal is a string that holds the reason, and null means the path is
 * accepted. Layout makes symbolic links and runs mkfifo, so the tests expect a Unix-like system.
 */
using System.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

/// <summary>A path named for a file the game writes replaces nothing but a plain file of the same kind.</summary>
public class OutputPathTests
{
    /// <summary>
    /// The opening bytes handed to Refusal as the mark of the accepted kind; Layout starts old.png
    /// with them, which is enough for it to count as a picture.
    /// </summary>
    private static ReadOnlySpan<byte> Png => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    [Theory]
    // where the game keeps its own files, whatever they hold and whether or not they are there yet
    [InlineData("data/progress.db", "one of the game's own files")]
    [InlineData("data/progress.db-wal", "one of the game's own files")]
    [InlineData("data/zembrak.log", "one of the game's own files")]
    [InlineData("data/zembrak.lock", "one of the game's own files")]
    [InlineData("data/events.jsonl", "one of the game's own files")]
    [InlineData("data/zembrak.json", "one of the game's own files")]
    [InlineData("linked-data/progress.db", "one of the game's own files")]
    // what is not a plain file
    [InlineData("/dev/full", "device, pipe or socket")]
    [InlineData("/dev/null", "device, pipe or socket")]
    [InlineData("fifo", "device, pipe or socket")]
    [InlineData("link.png", "symbolic link")]
    [InlineData("data", "is a folder")]
    // a typo in the folder, and files of another kind
    [InlineData("missing/shot.png", "does not exist")]
    [InlineData("notes.txt/shot.png", "is not a folder")]
    [InlineData("notes.txt", "not a PNG picture")]
    [InlineData("elsewhere.db", "not a PNG picture")]
    [InlineData("", "needs a file path")]
    public void PathsThatWouldLoseSomething_AreRefusedInOneLineNamingTheOption(string name, string reason)
    {
        using var temp = new TempFolder();
        string data = Layout(temp);

        // Device paths and the empty name go in unchanged; joined to the temporary folder they
        // would no longer test a device or a missing path.
        string? refusal = OutputPath.Refusal("--screenshot", name.StartsWith('/') || name.Length == 0 ? name : temp.File(name),
            data, Png, "a PNG picture");

        Assert.NotNull(refusal);
        Assert.StartsWith("--screenshot ", refusal);
        Assert.Contains(reason, refusal);
        Assert.DoesNotContain('\n', refusal);
    }

    [Theory]
    [InlineData("new.png")]
    [InlineData("old.png")]
    [InlineData("empty.png")]
    [InlineData("data/screenshots-are-fine.png")]
    public void NewNamesAndFilesOfTheSameKind_AreTaken(string name)
    {
        using var temp = new TempFolder();
        string data = Layout(temp);

        // The accepted name under data shows that the folder as a whole is not closed, and
        // empty.png passes without the signature because it has no content to lose.
        Assert.Null(OutputPath.Refusal("--screenshot", temp.File(name), data, Png, "a PNG picture"));
    }

    [Fact]
    public void FileKinds_TellDevicesPipesLinksAndFoldersFromFiles()
    {
        using var temp = new TempFolder();
        Layout(temp);

        Assert.Equal(FileKind.Regular, FileKinds.Of(temp.File("notes.txt")));
        Assert.Equal(FileKind.Folder, FileKinds.Of(temp.File("data")));
        Assert.Equal(FileKind.Link, FileKinds.Of(temp.File("link.png")));
        // Of looks at the link itself while Target follows it, so this one path gives Link above
        // and Regular here, from old.png.
        Assert.Equal(FileKind.Regular, FileKinds.Target(temp.File("link.png")));
        Assert.Equal(FileKind.Missing, FileKinds.Of(temp.File("nothing")));
        Assert.Equal(FileKind.Special, FileKinds.Of("/dev/null"));
        Assert.Equal(FileKind.Special, FileKinds.Of(temp.File("fifo")));
    }

    /// <summary>
    /// Builds the entries that the test data names and returns the data folder, which Refusal needs
    /// in order to know the game's own files.
    /// </summary>
    private static string Layout(TempFolder temp)
    {
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "progress.db"), "SQLite format 3\0"u8.ToArray());
        File.WriteAllText(Path.Combine(data, "zembrak.log"), "log\n");
        // A second way into the data folder: linked-data/progress.db must be recognised as the
        // game's file although its path differs.
        File.CreateSymbolicLink(temp.File("linked-data"), data);
        File.WriteAllText(temp.File("notes.txt"), "my notes");
        File.WriteAllBytes(temp.File("elsewhere.db"), "SQLite format 3\0"u8.ToArray());
        File.WriteAllBytes(temp.File("old.png"), [.. Png, 1, 2, 3]);
        File.WriteAllBytes(temp.File("empty.png"), []);
        File.CreateSymbolicLink(temp.File("link.png"), temp.File("old.png"));
        // Waiting for mkfifo to exit makes sure it has finished before a test looks at the pipe.
        using (Process fifo = Process.Start("mkfifo", temp.File("fifo")))
            fifo.WaitForExit();
        return data;
    }
}
