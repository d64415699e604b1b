/*
 * Tests the desktop host's device, display and library probes, frame statistics, fault reporting
 * and save notice without opening a window or a browser. Anything that would touch the system is
 * passed in as a delegate or plain value, so a test decides how the opener, clipboard, environment
 * or library loader answers. The device tests go through Rig, which records what the device asked
 * for; the others build their subject directly. Time and frame numbers are passed in as well, so
 * results do not depend on the machine's speed.
 */
using System.Diagnostics;
using Zembrak.Desktop.Device;
using Zembrak.Desktop.Hosting;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Tests;

public sealed class DeviceTests
{
    private sealed class Rig
    {
        public readonly MemoryLog Log = new();
        public readonly List<ProcessStartInfo> Started = new();
        public readonly List<string> Clipboard = new();
        public readonly DesktopDevice Device;

        public Rig(bool clipboard = true, bool startSucceeds = true)
        {
            // The start is recorded before the answer is given, so Started also shows attempts
            // that failed. A null clipboard delegate stands for running without a window.
            Device = new DesktopDevice(Log, info =>
            {
                Started.Add(info);
                return startSucceeds;
            }, clipboard ? Clipboard.Add : null);
        }
    }

    /// <summary>
    /// The last address carries quotes, a semicolon and $(), which a shell would interpret. It must
    /// arrive unchanged as a single argument.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/zembrak")]
    [InlineData("http://example.org")]
    [InlineData("https://example.org/a?b=1&c='x';rm$(id)")]
    public void WebAddress_GoesToTheOpener_AsOneArgument_WithoutAShell(string address)
    {
        var rig = new Rig();

        Assert.True(rig.Device.OpenAddress(address));

        ProcessStartInfo info = Assert.Single(rig.Started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(address, Assert.Single(info.ArgumentList));
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "/bin/sh", "cmd", "cmd.exe" });
    }

    /// <summary>
    /// Covers blank text, a missing scheme, schemes other than http and https, whitespace or a line
    /// break inside an otherwise good address, and text that a program would read as an option.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.org")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\nhttps://evil.example")]
    [InlineData("--help")]
    public void BadAddress_IsOneLogLine_AndNothingIsOpened(string address)
    {
        var rig = new Rig();

        Assert.False(rig.Device.OpenAddress(address));

        Assert.Empty(rig.Started);
        Assert.Single(rig.Log.Lines);
    }

    [Fact]
    public void OpenerThatDoesNotStart_IsReportedAsNotOpened()
    {
        // The address is valid here, so the false result comes from the opener's own answer and
        // not from the address check.
        var rig = new Rig(startSucceeds: false);

        Assert.False(rig.Device.OpenAddress("https://example.org"));
        Assert.Single(rig.Log.Lines);
    }

    [Fact]
    public void Share_PutsTitleAndTextOnTheClipboard()
    {
        var rig = new Rig();

        rig.Device.Share("Zembrak", "I cleared level 7!");

        // Title and text are joined by one space into a single clipboard entry.
        Assert.Equal("Zembrak I cleared level 7!", Assert.Single(rig.Clipboard));
    }

    [Fact]
    public void Share_WithoutAWindow_OnlyLogs()
    {
        var rig = new Rig(clipboard: false);

        rig.Device.Share("Zembrak", "hello");

        Assert.True(rig.Log.Contains("hello"));
    }

    [Fact]
    public void VibrateAndQuit_AreRecordedForTheWindow()
    {
        var rig = new Rig();

        rig.Device.Vibrate();
        rig.Device.Vibrate();
        rig.Device.Quit();

        // Vibrations is a count, not a flag, so two calls must give 2.
        Assert.Equal(2, rig.Device.Vibrations);
        Assert.True(rig.Device.QuitRequested);
    }

    /// <summary>
    /// One of the two variables must be non-empty and the server must answer. The third row has a
    /// display set but a silent server, and the last shows that an empty variable counts as unset.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(":0", null, false, false)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData("", "", true, false)]
    public void DisplayProbe_NeedsADisplayThatAnswers(string? display, string? wayland, bool serverAnswers, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        Assert.Equal(expected, DisplayProbe.HasDisplay(k => env.GetValueOrDefault(k), needsDisplayServer: true, () => serverAnswers));
    }

    // a package without the window library, or one whose own libraries are missing, says so in a line
    [Theory]
    [InlineData(true, true, null, null)]
    [InlineData(false, false, null, "plays --headless only")]
    [InlineData(false, true, "Unable to load shared library '/game/libraylib.so' or one of its dependencies. Consider " +
        "strace:  /game/libraylib.so: libGL.so.1: cannot open shared object file",
        "will not load: /game/libraylib.so: libGL.so.1: cannot open shared object file (on Linux")]
    [InlineData(false, true, "libGL.so.1: cannot open shared object file", "will not load: libGL.so.1: cannot open")]
    [InlineData(false, true, null, "will not load: it does not load")]
    public void WindowLibrary_SaysWhyTheWindowCannotOpen(bool loads, bool beside, string? error, string? expected)
    {
        // The delegates answer whether the library loads, whether its file is there and what the
        // loader said. A missing file leads to the headless hint. Otherwise the loader's text is
        // quoted, without its general advice before the last path, and a null text falls back to
        // "it does not load".
        string? problem = WindowLibrary.Problem(() => loads, "/game/libraylib.so", _ => beside, _ => error);

        if (expected is null)
            Assert.Null(problem);
        else
            Assert.Contains(expected, problem);
    }

    [Fact]
    public void FrameStats_MedianOfARange()
    {
        var stats = new FrameStats(10);
        float[] frames = [100f, 5f, 3f, 4f, 50f, 6f];
        for (int i = 0; i < frames.Length; i++)
            stats.Record(i, frames[i], frames[i] / 2f);

        // The end index is exclusive: frames 1 to 3 are 5, 3 and 4, with median 4. Up to 6 the
        // values are 5, 3, 4, 50 and 6, with median 5. Starting at 1 leaves out the slow first
        // frame, and a range with nothing recorded gives NaN.
        Assert.Equal(4f, stats.MedianFrame(1, 4));
        Assert.Equal(5f, stats.MedianFrame(1, 6));
        Assert.Equal(2.5f, stats.MedianWork(1, 6));
        Assert.True(float.IsNaN(stats.MedianFrame(6, 9)));
    }

    [Fact]
    public void FrameStats_ARunLongerThanTheBuffer_StillHasItsLastFrames()
    {
        // a window run past its buffer used to sum up its end as "median NaN ms"
        var stats = new FrameStats(capacity: 4, last: 3);
        Assert.True(float.IsNaN(stats.MedianOfLast(3).Frame));
        for (int i = 0; i < 10; i++)
            stats.Record(i, frame: i, work: 100 + i);

        // The last three frames are 7, 8 and 9, so the medians are 8 and 108.
        Assert.Equal((8f, 108f), stats.MedianOfLast(3));
        Assert.Equal((9f, 109f), stats.MedianOfLast(1));
        // Asking for more than the three frames kept uses those three.
        Assert.Equal(8f, stats.MedianOfLast(50).Frame);
        // The main buffer keeps the first four frames, 0 to 3, and an even count averages the
        // middle two: (1 + 2) / 2 = 1.5.
        Assert.Equal(1.5f, stats.MedianFrame(0, 4));
    }

    [Fact]
    public void FaultReporter_LogsARepeatingFaultOnce()
    {
        var log = new MemoryLog();
        var faults = new FaultReporter(log);

        // Every pass creates a new exception, so a repeat has to be recognised by what it says and
        // not by being the same object. All 51 reports are counted, but only two lines are logged.
        for (int i = 0; i < 50; i++)
            faults.Report("host frame", new InvalidOperationException("the same thing"));
        faults.Report("host frame", new ArgumentException("something else"));

        Assert.Equal(51, faults.Count);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("host frame failed: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void SaveNotice_ShowsOnceForAFewSeconds_AndAgainOnlyAfterSavingCameBack()
    {
        var notice = new SaveNotice();
        double t = 0;
        // Moves the shared clock t forward, by one 60 Hz frame unless told otherwise, and hands
        // the notice the new time.
        string? Frame(string? problem, double seconds = 1.0 / 60)
        {
            t += seconds;
            return notice.Update(problem, t);
        }

        Assert.Null(Frame(null));
        string? shown = Frame("database or disk is full");
        Assert.NotNull(shown);
        Assert.Contains("database or disk is full", shown);
        // One second before the limit the notice still shows; 1.5 seconds later it is half a
        // second past it and gone. It stays gone after 600 more seconds while the problem lasts.
        Assert.NotNull(Frame("database or disk is full", SaveNotice.ShownSeconds - 1));
        Assert.Null(Frame("database or disk is full", 1.5));
        Assert.Null(Frame("database or disk is full", 600));

        // A frame without a problem re-arms the notice, so the next failure shows again.
        Assert.Null(Frame(null));
        Assert.NotNull(Frame("it was deleted and cannot be made again"));
    }
}
