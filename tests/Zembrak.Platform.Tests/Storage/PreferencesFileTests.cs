/*
 * Checks how PreferencesFile carries choices from run to run, sets a damaged file aside and goes
 * on when a write is refused. A further Open on the same folder stands for the next run. The tests
 * share a fixed clock and count the lines in a MemoryLog, so both the name of a set-aside copy and
 * the number of reports are known beforehand.
 */
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

public sealed class PreferencesFileTests
{
    /// <summary>
    /// Passed to Open as its clock; it comes back as 20270104T080000Z in the name of the damaged
    /// copy.
    /// </summary>
    private static readonly DateTimeOffset now = new(2027, 1, 4, 8, 0, 0, TimeSpan.Zero);

    [Fact]
    public void AChoice_IsThereInTheNextRun_AndNoSideFileIsLeft()
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();
        PreferencesFile.Open(temp.Path, log, () => now).Set("difficulty", "veteran");

        PreferencesFile next = PreferencesFile.Open(temp.Path, log, () => now);

        Assert.Equal("veteran", next.Get("difficulty"));
        // An exact list of names, so a side file left by the save would fail here.
        Assert.Equal([PreferencesFile.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{\"difficulty\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"difficulty\": 3}")]
    [InlineData("\u0000\u0000\u0000")]
    public void ADamagedFile_IsMovedAsideWithOneLine_AndTheDefaultsAreUsed(string content)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(PreferencesFile.FileName), content);
        var log = new MemoryLog();

        PreferencesFile file = PreferencesFile.Open(temp.Path, log, () => now);

        Assert.Null(file.Get("difficulty"));
        Assert.Contains("kept aside", Assert.Single(log.Lines));
        Assert.Equal(content, File.ReadAllText(temp.File(PreferencesFile.FileName + ".corrupt-20270104T080000Z")));
        // The damaged file is moved and not copied, so its name stays free until the next Set.
        Assert.False(File.Exists(temp.File(PreferencesFile.FileName)));
        // the next choice makes a whole new file
        file.Set("difficulty", "ace");
        Assert.Equal("ace", PreferencesFile.Open(temp.Path, log, () => now).Get("difficulty"));
    }

    [Fact]
    public void AFolderThatRefusesTheWrite_IsOneLine_AndTheChoiceHoldsForTheRun()
    {
        using var temp = new TempFolder();
        var log = new MemoryLog();
        PreferencesFile file = PreferencesFile.Open(temp.Path, log, () => now);
        // the side file's name taken by a folder: the write cannot go through
        Directory.CreateDirectory(temp.File(PreferencesFile.FileName + ".new"));

        // Two refused saves in a row: the later value must win in memory, and the log must still
        // hold a single line.
        file.Set("difficulty", "veteran");
        file.Set("difficulty", "ace");

        Assert.Equal("ace", file.Get("difficulty"));
        Assert.Contains("cannot be written", Assert.Single(log.Lines));
        Assert.False(File.Exists(temp.File(PreferencesFile.FileName)));
    }
}
