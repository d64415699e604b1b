/*
 * Starts a separate probe process, kills it and checks what is left in the data folder: each
 * acknowledged write, purchases that are whole or absent, and a folder lock that is free again.
 * RunProbeUntilKilled treats the probe's output lines as acknowledgements and kills it after the
 * wanted one; the test then opens the store in its own process. StartProbe runs the probe with the
 * dotnet that DotnetHost finds, and PreferencesKillTests starts its probes through it too.
 */
using System.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

public class StoreKillTests
{
    /// <summary>
    /// The number of the write to wait for, not a count: numbering starts at 0, so 201 writes are
    /// acknowledged by then.
    /// </summary>
    private const int acknowledged_before_kill = 200;

    [Fact]
    public async Task KilledWriter_KeepsEveryAcknowledgedWrite()
    {
        using var temp = new TempFolder();

        int acknowledged = await RunProbeUntilKilled(temp.Path, "writes", acknowledged_before_kill);

        var log = new RecordingLog();
        using SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log, () => DateTimeOffset.UtcNow);
        Assert.Empty(log.Lines);
        // Runs up to and including the acknowledged number, n0 to n200 or beyond; the default of
        // -1 cannot pass for a stored value.
        for (int i = 0; i <= acknowledged; i++)
            Assert.Equal(i, store.GetInt("n" + i, -1));
        // May be higher, because the probe goes on writing until the kill reaches it.
        Assert.True(store.GetInt("last", -1) >= acknowledged);
    }

    [Fact]
    public async Task PurchaseKilledBetweenItsTwoWrites_KeepsNeither()
    {
        using var temp = new TempFolder();
        using (SqliteProgressStore seed = SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow))
            seed.SetInt("coins", 1200);

        // This mode is meant to stop at the line "between"; an until of 0 keeps the loop reading,
        // since the count starts at -1.
        await RunProbeUntilKilled(temp.Path, "between", until: 0);

        var log = new RecordingLog();
        using SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log, () => DateTimeOffset.UtcNow);
        Assert.Empty(log.Lines);
        Assert.Equal(1200, store.GetInt("coins"));
        Assert.Equal(0, store.GetInt("carpurchased1"));
    }

    [Fact]
    public async Task PurchasesKilledAtAnyPoint_LeaveBothWritesOfEachOrNeither()
    {
        using var temp = new TempFolder();

        int acknowledged = await RunProbeUntilKilled(temp.Path, "purchases", acknowledged_before_kill);

        using SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, new RecordingLog(), () => DateTimeOffset.UtcNow);
        int purchases = store.GetInt("purchases");
        // Purchases are numbered from 0, so number 200 acknowledged means at least 201 kept.
        Assert.True(purchases > acknowledged, $"{purchases} purchases kept, {acknowledged + 1} acknowledged");
        // Each purchase costs 100, so 201 kept purchases must leave the starting sum less 20100.
        Assert.Equal(store.GetInt("start") - 100 * purchases, store.GetInt("coins"));
        for (int i = 0; i < purchases; i++)
            Assert.Equal(1, store.GetInt("bought" + i));
        // The purchase after the last counted one must have left no trace, or only half of it
        // would have been saved.
        Assert.Equal(0, store.GetInt("bought" + purchases));
    }

    [Fact]
    public async Task DataFolderLock_RefusesASecondProcess_NamingTheFirst_AndIsFreeOnceItIsKilled()
    {
        using var temp = new TempFolder();
        using Process holder = StartProbe(temp.Path, "lock");
        Task<string> errors = holder.StandardError.ReadToEndAsync();
        try
        {
            string? line = await holder.StandardOutput.ReadLineAsync();
            Assert.True(line == "locked", $"the probe said '{line}': {(line is null ? await errors : "")}");

            var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(temp.Path));
            Assert.Equal(holder.Id, e.Holder);
            Assert.Contains($"'{temp.Path}'", e.Message);
            Assert.Contains($"process {holder.Id}", e.Message);
        }
        finally
        {
            holder.Kill();
            holder.WaitForExit();
        }

        // killed, not closed: the system let go of the lock
        using DataFolderLock mine = DataFolderLock.Acquire(temp.Path);
        // The lock file must now hold this process's id and no longer that of the killed one.
        Assert.Equal(Environment.ProcessId.ToString() + "\n",
            File.ReadAllText(Path.Combine(temp.Path, DataFolderLock.FileName)));
    }

    /// <summary>
    /// Runs the probe in a mode and kills it once it has acknowledged write <paramref name="until"/> (or, in the
    /// "between" mode, once it stands between two rows); returns the last acknowledged write.
    /// </summary>
    private static async Task<int> RunProbeUntilKilled(string folder, string mode, int until)
    {
        // Starts below 0, because 0 is itself a valid acknowledgement.
        int acknowledged = -1;
        bool between = false;
        using Process child = StartProbe(folder, mode);
        Task<string> errors = child.StandardError.ReadToEndAsync();
        try
        {
            // Waiting on the child's own output, not on a clock: it writes as fast as the disk lets it.
            while (acknowledged < until && !between && child.StandardOutput.ReadLine() is { } line)
            {
                // Lines that are neither an acknowledgement nor "between" are passed over.
                if (line.StartsWith("ok ", StringComparison.Ordinal))
                    acknowledged = int.Parse(line.AsSpan(3));
                between = line == "between";
            }
        }
        finally
        {
            // A kill gives the probe no chance to flush or close anything, which is the condition
            // these tests need.
            child.Kill();
            child.WaitForExit();
        }
        // The loop also ends when the probe closes its output, so each mode checks that its own
        // goal was reached; in "between" mode the count may rightly still be -1.
        if (mode == "between" ? !between : acknowledged < until)
            Assert.Fail($"the probe stopped after {acknowledged} writes: {await errors}");
        return acknowledged;
    }

    /// <summary>
    /// Starts the probe and hands the process to the caller, who must read both redirected streams,
    /// kill it and dispose of it.
    /// </summary>
    internal static Process StartProbe(string folder, params string[] mode)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Zembrak.StoreCrashProbe.dll");
        Assert.True(File.Exists(probe), $"the probe should be built beside the tests: {probe}");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The list passes each entry as one argument, so a folder with spaces needs no quoting.
        // The order is the assembly, the folder, then the mode and its details.
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(folder);
        foreach (string a in mode)
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    // The dotnet that runs these tests runs the probe too.
    private static string DotnetHost()
    {
        // Tried in order: the path in the environment if that file exists, this process if it is
        // dotnet itself, and last the bare name, which the system looks up.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
