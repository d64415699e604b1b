/*
 * Checks that a saved file is replaced whole, in two ways. PreferencesKillTests starts a probe
 * process, follows its progress on standard output, kills it and then parses the preferences file
 * left on disk. AtomicFileTests calls AtomicFile.Write in the test process and checks the order of
 * its steps, its clean-up and its refusal of a symbolic link.
 */
using System.Diagnostics;
using System.Text.Json;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

/// <summary>The preferences file is replaced whole (temporary file, fsync, rename, fsync of the folder): a kill at
/// any step leaves the old file or the new one, never a mix or nothing.</summary>
public class PreferencesKillTests
{
    private const string file_name = "preferences.json";

    /// <summary>
    /// The probe's saves differ in window width: up to the rename the file name still leads to
    /// width 1, and from the rename on it leads to width 2.
    /// </summary>
    [Theory]
    [InlineData("written", 1)]
    [InlineData("synced", 1)]
    [InlineData("renamed", 2)]
    [InlineData("foldersynced", 2)]
    public async Task KilledAtAStepOfASave_LeavesTheOldFileOrTheNewOneWhole(string step, int widthKept)
    {
        using var temp = new TempFolder();
        using Process child = StoreKillTests.StartProbe(temp.Path, "preferences-at", step);
        // Drained in the background so that the child cannot block on a full error pipe, and kept
        // for the failure message.
        Task<string> errors = child.StandardError.ReadToEndAsync();
        string? line;
        try
        {
            line = await child.StandardOutput.ReadLineAsync();
        }
        finally
        {
            // In the finally block so that the probe does not outlive a failed read; the file is
            // looked at only after the process has gone.
            child.Kill();
            child.WaitForExit();
        }
        // The message is built even when the check passes, so errors is awaited each time; it can
        // complete because the child has ended.
        Assert.True(line == "at " + step, $"the probe said '{line}': {await errors}");

        Assert.Equal(widthKept, WindowWidthIn(Path.Combine(temp.Path, file_name)));
    }

    [Fact]
    public async Task KilledWhileSavingOverAndOver_LeavesAWholeFileNoOlderThanTheLastAcknowledged()
    {
        for (int round = 0; round < 5; round++)
        {
            using var temp = new TempFolder();
            int acknowledged = 0;
            using (Process child = StoreKillTests.StartProbe(temp.Path, "preferences"))
            {
                Task<string> errors = child.StandardError.ReadToEndAsync();
                try
                {
                    // each round stops at another moment of the write it is in
                    int until = 40 + round * 37;
                    // The five rounds stop at 40, 77, 114, 151 and 188 acknowledged saves, or
                    // earlier if the probe closes its output. AsSpan(3) skips the three characters
                    // before the number.
                    while (acknowledged < until && await child.StandardOutput.ReadLineAsync() is { } line)
                        acknowledged = int.Parse(line.AsSpan(3));
                }
                finally
                {
                    child.Kill();
                    child.WaitForExit();
                }
                Assert.True(acknowledged > 0, $"the probe saved nothing: {await errors}");
            }

            int kept = WindowWidthIn(Path.Combine(temp.Path, file_name));
            // The file may be newer than the last line read, since the probe can finish another
            // save before the kill arrives, but it must not be older.
            Assert.True(kept >= acknowledged, $"round {round}: save {acknowledged} was acknowledged, {kept} is on disk");
            // The volume is tied to the width of the same save, so a mix of two saves would show:
            // width 250 must come with volume 48.
            Assert.Equal(kept % 101, Master(Path.Combine(temp.Path, file_name)));
        }
    }

    // the whole file, read as the game does: every key there, the difficulty kept beside the panel's choices
    private static int WindowWidthIn(string path)
    {
        using JsonDocument d = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("veteran", d.RootElement.GetProperty("difficulty").GetString());
        return int.Parse(d.RootElement.GetProperty("display.windowWidth").GetString()!);
    }

    private static int Master(string path)
    {
        using JsonDocument d = JsonDocument.Parse(File.ReadAllText(path));
        return int.Parse(d.RootElement.GetProperty("audio.master").GetString()!);
    }
}

public class AtomicFileTests
{
    [Fact]
    public void Write_ReplacesTheFileWhole_AndLeavesNoTemporaryFile()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, "a.json");
        File.WriteAllText(path, "old content that is longer than the new");
        // a temporary file a killed write left is written over
        File.WriteAllText(path + AtomicFile.TempSuffix, "stale");
        // Write reports each step through the callback, so the list records their order.
        var steps = new List<AtomicStep>();

        AtomicFile.Write(path, "new"u8, steps.Add);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
        // The content is synced before the rename, so the final name does not come to stand for
        // unsynced data; the folder sync then makes the rename itself last.
        Assert.Equal([AtomicStep.Written, AtomicStep.Synced, AtomicStep.Renamed, AtomicStep.FolderSynced], steps);
    }

    [Fact]
    public void Write_RefusesToReplaceALink_AndLeavesItsTargetAlone()
    {
        using var temp = new TempFolder();
        string target = Path.Combine(temp.Path, "elsewhere");
        File.WriteAllText(target, "theirs");
        string path = Path.Combine(temp.Path, "a.json");
        File.CreateSymbolicLink(path, target);

        // Write must throw and not follow the link, which would overwrite a file somewhere else.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, "new"u8));

        Assert.Equal("theirs", File.ReadAllText(target));
    }
}
