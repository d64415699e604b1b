/*
 * Checks that the data folder's files cannot be swapped for something else and are private to
 * their owner. RefuseOddFiles must throw for links, folders, pipes and devices under the known
 * names, and a lock being renewed must not follow a link. The tests build real links and pipes,
 * with link targets outside the data folder, so that a write through a link would show.
 */
using System.Diagnostics;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

/// <summary>The data folder's own files are plain files of the player's alone; links and devices are refused.</summary>
public class OddFileTests
{
    /// <summary>
    /// The progress.db rows leave out a link to an ordinary file because that one is allowed, as
    /// the next test shows; its -wal companion gets no such exception.
    /// </summary>
    [Theory]
    [InlineData("zembrak.lock", "link to a file", "symbolic link")]
    [InlineData("zembrak.log", "link to a file", "symbolic link")]
    [InlineData("events.jsonl", "link to a file", "symbolic link")]
    [InlineData("zembrak.lock", "dangling link", "symbolic link")]
    [InlineData("progress.db", "folder", "is a folder")]
    [InlineData("progress.db", "fifo", "device, pipe or socket")]
    [InlineData("progress.db", "link to a device", "link to a device")]
    [InlineData("progress.db-wal", "link to a file", "symbolic link")]
    public void OddFilesInTheFolder_AreRefusedInOneLine_AndWhatTheyPointAtIsUntouched(string name, string odd, string reason)
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(data);
        string target = temp.File("precious.txt");
        File.WriteAllText(target, "keep me");
        string path = Path.Combine(data, name);
        switch (odd)
        {
            case "link to a file":
                File.CreateSymbolicLink(path, target);
                break;
            case "dangling link":
                // The target does not exist, and opening such a link to create a file would make
                // it; the last assertion looks for exactly that.
                File.CreateSymbolicLink(path, temp.File("made-through-the-link"));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                // .NET has no call that makes a named pipe at a path on Unix, so the system tool
                // does it. Without the wait, the check could run before the pipe exists.
                using (Process fifo = Process.Start("mkfifo", path))
                    fifo.WaitForExit();
                break;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }

        DataFolderException e = Assert.Throws<DataFolderException>(() => DataFolder.RefuseOddFiles(data));

        Assert.Contains(reason, e.Message);
        Assert.Contains($"'{name}'", e.Message);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.False(File.Exists(temp.File("made-through-the-link")));
    }

    [Fact]
    public void ProgressKeptElsewhereThroughALink_IsFine()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, "progress.db"), temp.File("elsewhere.db"));

        // The first call meets a link whose target does not exist yet, as before the first save;
        // the second meets one whose target is an empty file.
        DataFolder.RefuseOddFiles(data);
        File.WriteAllText(temp.File("elsewhere.db"), "");
        DataFolder.RefuseOddFiles(data);
    }

    [Fact]
    public void TheLockTakenAgain_DoesNotWriteThroughALinkPlantedMeanwhile()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(data);
        using DataFolderLock held = DataFolderLock.Acquire(data);
        // Deleting the folder takes the lock file with it, so Renew has to create one again, at
        // the very name where the link now sits.
        Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FileName), temp.File("victim"));

        Assert.Throws<DataFolderException>(() => held.Renew());
        Assert.False(File.Exists(temp.File("victim")));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void FilesTheGameMakes_AreThePlayersAlone_WhateverTheUmask()
    {
        using var temp = new TempFolder();
        string data = DataFolder.Prepare(Path.Combine(temp.Path, "wide", "data"));
        // The block closes the store, the events, the log and then the lock, in that order, before
        // the modes are read. Each one is written to first, so that its file surely exists.
        using (DataFolderLock.Acquire(data))
        using (var log = new FileLog(data, TextWriter.Null, TextWriter.Null, () => DateTimeOffset.UtcNow))
        using (var events = new EventFile(data, log, () => DateTimeOffset.UtcNow))
        using (SqliteProgressStore store = SqliteProgressStore.Open(data, log, () => DateTimeOffset.UtcNow))
        {
            log.Warn("a line");
            events.Append("an event");
            store.SetInt("coins", 5);
        }

        // The folder must be 700 and the files 600. Under the common umask of 022, default
        // creation would give 755 and 644, so this passes there only if the modes are set on
        // purpose.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        foreach (string name in new[] { "zembrak.lock", "zembrak.log", "events.jsonl", "progress.db" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, name)));
    }
}
