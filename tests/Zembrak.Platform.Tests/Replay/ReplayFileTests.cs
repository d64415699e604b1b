/*
 * Writes replay files, loads them again and checks that input, header and ending survive and that
 * unusable files are refused with a reason. A round trip captures a session into an InputFrame,
 * passes it with a ReplayHeader to ReplayWriter, closes the writer and gives the path to
 * ReplayFile.Load with the expected version. Bad files come from hand-written text or from the
 * lines of Recorded with one place spoiled. Further tests cover the state hash and what the header
 * records.
 */
using System.Numerics;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Replay;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Tests.Storage;

namespace Zembrak.Platform.Tests.Replay;

public sealed class ReplayFileTests
{
    /// <summary>
    /// A call gives a session with its own in-memory store and log, so source and target share
    /// nothing and input can reach the target only through the file.
    /// </summary>
    private static GameSession NewSession() => new(new MemoryProgressStore(), new MemoryLog());

    [Fact]
    public void InputWrittenAndRead_ComesBackToTheBit()
    {
        using var temp = new TempFolder();
        string path = temp.File("run.replay");
        GameSession source = NewSession();
        source.Input.SetAxis(TouchControls.MouseY, -0.3333333f);
        source.Input.SetAxis(TouchControls.Horizontal, 1f);
        source.Input.SetButton(TouchControls.Fire2, true);
        source.Input.SetKey(GameKey.Pause, true);
        source.Input.SetTouches([
            new Touch(0, new Vector2(100.25f, 7f), new Vector2(-1.5f, 0f), TouchPhase.Moved),
            new Touch(3, new Vector2(1f, 2f), Vector2.Zero, TouchPhase.Began),
        ]);
        source.Ui.SetPointer(new Vector2(640.5f, 360f), true);
        var frame = new InputFrame();
        frame.Capture(source, 0.0166f);
        var header = new ReplayHeader("v1/abc", -7, "GP", new Dictionary<string, int> { ["coins"] = 2100 })
        {
            Mapping = new Dictionary<string, string> { ["heightHold"] = "off", ["mouseSensitivity"] = "1.5" },
        };
        using (var writer = new ReplayWriter(path, header))
        {
            writer.Write(frame);
            writer.Finish(0xfeedUL);
        }

        ReplayFile file = ReplayFile.Load(path, "v1/abc");
        GameSession target = NewSession();
        // The callback receives the frame's tilt; the source never set one, and it arrives as (0,
        // -1, 0).
        Assert.Single(file.Frames).Apply(target, (_, tilt) => Assert.Equal(new Vector3(0f, -1f, 0f), tilt));

        Assert.Equal(-7, file.Header.Seed);
        Assert.Equal("GP", file.Header.FirstScene);
        Assert.Equal(2100, file.Header.Store["coins"]);
        Assert.Equal(header.Mapping, file.Header.Mapping);
        Assert.Equal(0xfeedUL, file.EndHash);
        Assert.Equal(0.0166f, file.Frames[0].FrameTime);
        foreach (string axis in InputFrame.AxisNames)
            Assert.Equal(source.Input.GetAxis(axis), target.Input.GetAxis(axis));
        Assert.True(target.Input.GetButton(TouchControls.Fire2));
        Assert.False(target.Input.GetButton(TouchControls.Fire1));
        Assert.True(target.Input.GetKey(GameKey.Pause));
        Assert.Equal(source.Input.Touches, target.Input.Touches);
        Assert.Equal(new Vector2(640.5f, 360f), target.Ui.PointerPosition);
        Assert.True(target.Ui.PointerDown);
    }

    /// <summary>
    /// The rows go wrong in one place each: no content, a frame line of three fields, a seed that
    /// is no number, a foreign version, a missing scene line. The reason must fit on a single line.
    /// </summary>
    [Theory]
    [InlineData("", "is not a Zembrak replay file")]
    [InlineData("zembrak-replay 2\nversion v1/abc\nseed 1\nscene GP\nframes\n1 2 3\n", "not a frame")]
    [InlineData("zembrak-replay 2\nversion v1/abc\nseed x\nscene GP\nframes\n", "cannot read 'seed x'")]
    [InlineData("zembrak-replay 2\nversion v2/def\nseed 1\nscene GP\nframes\n", "another version of the game (v2/def)")]
    [InlineData("zembrak-replay 2\nversion v1/abc\nseed 1\nframes\n", "no first scene")]
    public void BrokenOrForeignFile_IsRefusedWithItsReason(string content, string expected)
    {
        using var temp = new TempFolder();
        string path = temp.File("bad.replay");
        File.WriteAllText(path, content);

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Load(path, "v1/abc"));

        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    // a recording of three frames, its lines as written
    private static string[] Recorded(TempFolder temp)
    {
        string path = temp.File("three.replay");
        GameSession source = NewSession();
        var frame = new InputFrame();
        frame.Capture(source, 0.0166f);
        using (var writer = new ReplayWriter(path, new ReplayHeader("v1/abc", 1, "GP", new Dictionary<string, int>())))
        {
            // Nothing else is written between the frames, so the lines after "frames" are three
            // frame lines and then the end line, which the tests below index by position.
            for (int i = 0; i < 3; i++)
                writer.Write(frame);
            writer.Finish(0xbeefUL);
        }
        return File.ReadAllLines(path);
    }

    [Theory]
    [InlineData("7fc00000")] // NaN
    [InlineData("7f800000")] // infinity
    [InlineData("bf800000")] // -1 s
    public void AFrameTimeTheClockCannotStepBy_IsRefusedNamingTheLine(string bits)
    {
        using var temp = new TempFolder();
        string[] lines = Recorded(temp);
        int second = Array.IndexOf(lines, "frames") + 2;
        // A frame line begins with its frame time, as the float's bits in hex. The slice keeps the
        // first space and all after it, so the rest of the line stays valid and only the time can
        // be at fault.
        lines[second] = bits + lines[second][lines[second].IndexOf(' ', StringComparison.Ordinal)..];
        string path = temp.File("bad.replay");
        File.WriteAllLines(path, lines);

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Load(path, "v1/abc"));

        Assert.Contains($"line {second + 1}: not a frame", e.Message);
    }

    [Fact]
    public void AFileCutShortInAFrame_PlaysTheWholeFramesBeforeIt_AndHasNoEndState()
    {
        using var temp = new TempFolder();
        string[] lines = Recorded(temp);
        string path = temp.File("cut.replay");
        // the end line lost and the last frame cut in half, as a killed recording leaves it
        string text = string.Join('\n', lines[..^1]);
        // Join puts no newline at the end, so the ten characters come off the third frame's own
        // line and leave it unfinished.
        File.WriteAllText(path, text[..(text.Length - 10)]);

        ReplayFile file = ReplayFile.Load(path, "v1/abc");

        // An unfinished last line without its newline is dropped as cut short, whereas a bad frame
        // line closed by a newline, as in the tests above, gets the whole file refused.
        Assert.Equal(2, file.Frames.Count);
        Assert.Null(file.EndHash);
    }

    [Fact]
    public void ARunThatStopsOnAFault_LeavesAWholeReplayThatSaysSo()
    {
        using var temp = new TempFolder();
        string path = temp.File("fault.replay");
        var frame = new InputFrame();
        frame.Capture(NewSession(), 0.0166f);
        using (var writer = new ReplayWriter(path, new ReplayHeader("v1/abc", 1, "GP", new Dictionary<string, int>())))
        {
            writer.Write(frame);
            writer.Write(frame);
            // Ends the file at once: the Write that follows must neither throw nor add a frame,
            // and disposing the writer afterwards must leave this ending in place.
            writer.FinishOnFault();
            writer.Write(frame); // the main thread's next frame, after another thread's fault closed the file
        }

        ReplayFile file = ReplayFile.Load(path, "v1/abc");

        Assert.True(file.EndedOnFault);
        Assert.Equal(2, file.Frames.Count);
        Assert.Null(file.EndHash);
    }

    /// <summary>
    /// Load has to judge the path's kind and size before reading. Opening a pipe that nobody writes
    /// to would block the test, and the 3 GiB file would be pulled into memory.
    /// </summary>
    [Theory]
    [InlineData("huge")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void FilesThatCannotBeReadWhole_AreRefusedUnread(string kind)
    {
        using var temp = new TempFolder();
        string path = temp.File("odd.replay");
        switch (kind)
        {
            case "huge":
                // sparse: no disk and no memory spent on it
                using (var file = new FileStream(path, FileMode.CreateNew))
                    file.SetLength(3L << 30);
                break;
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
        // Measures the heap of the whole process without forcing a collection, so the check below
        // leaves 16 MiB of room, still far under the file's 3 GiB.
        long before = GC.GetTotalMemory(forceFullCollection: false);

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Load(path, "v1/abc"));

        Assert.Contains(kind == "huge" ? "larger than 256 MB" : "not a plain file", e.Message);
        Assert.True(GC.GetTotalMemory(forceFullCollection: false) - before < (16 << 20));
    }

    [Fact]
    public void StateHash_SeesAMovedObject()
    {
        GameSession session = NewSession();
        session.Scenes.Register("s", scene => scene.CreateObject("box"));
        session.Scenes.LoadNow("s");
        session.Loop.RunFrame(0.02f);
        ulong before = StateHash.Of(session);
        // Hashing twice with no change between gives the same value, so the later difference must
        // come from the move.
        Assert.Equal(before, StateHash.Of(session));

        session.Scenes.Current!.FindObject("box")!.Frame.LocalPosition = new Vector3(0f, 1e-6f, 0f);

        Assert.NotEqual(before, StateHash.Of(session));
    }

    [Fact]
    public void StateHashAndSnapshot_CoverTheSchemaKeys_AndOnlyThem()
    {
        GameSession session = NewSession();
        session.Store.Schema = new ProgressSchema(["kept"], new Dictionary<string, (int Min, int Max)>());
        ulong before = StateHash.Of(session);

        session.Store.SetInt("other", 5);
        // The value is in the store but its key is not in the schema, so it may alter neither the
        // hash nor the snapshot below.
        Assert.Equal(before, StateHash.Of(session));
        session.Store.SetInt("kept", 5);
        Assert.NotEqual(before, StateHash.Of(session));

        Assert.Equal(new Dictionary<string, int> { ["kept"] = 5 }, ReplayHeader.Snapshot(session.Store));
    }

    [Theory]
    [InlineData("veteran", "veteran")]
    [InlineData(null, null)]
    public void TheDifficulty_IsALineOfTheHeader_OnlyWhenItIsNotTheDefault(string? difficulty, string? read)
    {
        using var temp = new TempFolder();
        string path = temp.File("run.replay");
        var header = new ReplayHeader("v1/abc", 1, "GP", new Dictionary<string, int>()) { Difficulty = difficulty };
        using (var writer = new ReplayWriter(path, header))
            writer.Finish(1UL);

        Assert.Equal(read, ReplayFile.Load(path, "v1/abc").Header.Difficulty);
        // Contains looks for a line equal to the whole text. With null the text is just
        // "difficulty " with its trailing space, so that row shows that no empty difficulty line
        // is written.
        Assert.Equal(difficulty is not null, File.ReadAllLines(path).Contains("difficulty " + difficulty));
    }
}
