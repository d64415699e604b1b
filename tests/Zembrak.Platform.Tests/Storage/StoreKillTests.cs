using System.Diagnostics;
using Zembrak.Platform.Storage;

namespace Zembrak.Platform.Tests.Storage;

public class StoreKillTests
{
    private const int acknowledged_before_kill = 200;

    [Fact]
    public async Task KilledWriter_KeepsEveryAcknowledgedWrite()
    {
        using var temp = new TempFolder();
        string probe = Path.Combine(AppContext.BaseDirectory, "Zembrak.StoreCrashProbe.dll");
        Assert.True(File.Exists(probe), $"the probe should be built beside the tests: {probe}");

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(temp.Path);

        int acknowledged = -1;
        using (Process child = Process.Start(start)!)
        {
            Task<string> errors = child.StandardError.ReadToEndAsync();
            try
            {
                // Waiting on the child's own output, not on a clock: it writes as fast as the disk lets it.
                while (acknowledged < acknowledged_before_kill && child.StandardOutput.ReadLine() is { } line)
                {
                    if (line.StartsWith("ok ", StringComparison.Ordinal))
                        acknowledged = int.Parse(line.AsSpan(3));
                }
            }
            finally
            {
                child.Kill();
                child.WaitForExit();
            }
            if (acknowledged < acknowledged_before_kill)
                Assert.Fail($"the probe stopped after {acknowledged} writes: {await errors}");
        }

        var log = new RecordingLog();
        using SqliteProgressStore store = SqliteProgressStore.Open(temp.Path, log);
        Assert.Empty(log.Lines);
        for (int i = 0; i <= acknowledged; i++)
            Assert.Equal(i, store.GetInt("n" + i, -1));
        Assert.True(store.GetInt("last", -1) >= acknowledged);
    }

    // The dotnet that runs these tests runs the probe too.
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
