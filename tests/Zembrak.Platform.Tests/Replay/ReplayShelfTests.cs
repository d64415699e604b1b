/*
 * Checks how kept replays are named, listed and pruned, and how a run's start state is carried
 * into a fresh session. The pruning and naming tests touch no disk: Run builds entries from names
 * and ToPrune picks from the list. The listing test uses real files made by Write, with Prepare
 * called before them and List after. The start test sends a RunStart through its text line, then
 * applies it with Resume, Prime and Latch in that order.
 */
using System.Numerics;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Replay;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Tests.Storage;

namespace Zembrak.Platform.Tests.Replay;

/// <summary>The kept runs' folder: what is pruned, how a file reads at a glance, and the pieces a kept run's
/// header carries so a fresh session stands where the live one stood.</summary>
public sealed class ReplayShelfTests
{
    /// <summary>
    /// Builds a name and parses it back, so the pruning tests rely on both directions agreeing. The
    /// minute sets the age, higher being newer, and must stay within 0 to 59 for DateTime to accept
    /// it.
    /// </summary>
    private static ShelfEntry Run(int minute, string what, string outcome, int score, long bytes = 1000, bool kept = false) =>
        ReplayShelf.Parse(ReplayShelf.FinalName(new DateTime(2027, 1, 4, 9, minute, 0), what, outcome, score), kept, bytes)!;

    [Fact]
    public void Pruning_KeepsTheLastTwenty_TheBestOfEachLevelAndTheArena_AndTheFaults()
    {
        var runs = new List<ShelfEntry>
        {
            Run(0, "level02", "completed", 900),   // the best of level 2, old
            Run(1, "arena", "over", 4000),         // the arena's best, old
            Run(2, "arena", "over", 100),
            Run(3, "level03", "fault", 0),         // a fault: kept
            Run(4, "level02", "failed", 5000),     // a failure is never a best, whatever its score
            Run(5, "level02", "completed", 300, kept: true), // the player's: never pruned, never counted
        };
        // These twenty are the newest and take up all the places of the last twenty, so the six
        // above survive only by another rule.
        for (int m = 10; m < 30; m++)
            runs.Add(Run(m, "level05", "completed", m));

        var gone = ReplayShelf.ToPrune(runs).Select(e => e.Name).ToList();

        Assert.Equal([runs[2].Name, runs[4].Name], gone.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void PruningBySize_TakesTheOldestOrdinaryRunsFirst_AndNeverTheNewest()
    {
        var runs = new List<ShelfEntry>
        {
            Run(0, "level02", "completed", 900, bytes: 400),
            Run(1, "level04", "failed", 0, bytes: 400),
            Run(2, "level04", "failed", 0, bytes: 400),
            Run(3, "level04", "failed", 0, bytes: 400),
        };

        // The four runs hold 1600 bytes against a cap of 900. The oldest stays as the best of
        // level02; dropping the second leaves 1200 and the third 800, which fits, so pruning stops
        // there.
        Assert.Equal([runs[1].Name, runs[2].Name], ReplayShelf.ToPrune(runs, cap: 900).Select(e => e.Name));
        // one run over the cap alone stays: the one just made
        Assert.Empty(ReplayShelf.ToPrune([Run(9, "arena", "over", 5, bytes: 5000)], cap: 100));
    }

    /// <summary>
    /// A letter after the score and a folder before the name change nothing, and a run still
    /// playing has no score and reads as 0. A name of another shape, or one with a further
    /// extension, gives a null entry.
    /// </summary>
    [Theory]
    [InlineData("20270104-091947-level02-completed-300.replay", "level02", "completed", 300)]
    [InlineData("20270104-091947-arena-over-1250-b.replay", "arena", "over", 1250)]
    [InlineData("20270104-091947-level20-playing.replay", "level20", "playing", 0)]
    [InlineData("monkey-7.replay", null, null, 0)]
    [InlineData("20270104-091947-level02-completed-300.replay.txt", null, null, 0)]
    [InlineData("../20270104-091947-level02-completed-300.replay", "level02", "completed", 300)]
    public void ANameReadsBackAsWhatItSays_OtherFilesAreNotRuns(string name, string? what, string? outcome, int score)
    {
        ShelfEntry? e = ReplayShelf.Parse(name, false, 0);
        Assert.Equal(what, e?.What);
        Assert.Equal(outcome, e?.Outcome);
        Assert.Equal(score, e?.Score ?? 0);
    }

    /// <summary>
    /// Writes five frames under a chosen simulation version. With end false the writer is disposed
    /// without Finish, so the file has no ending, like a run cut off while playing.
    /// </summary>
    private static void Write(string path, int sim, bool end)
    {
        using var writer = new ReplayWriter(path, new ReplayHeader("v/1", 1, "GP", new Dictionary<string, int>()) { Simulation = sim });
        var frame = new InputFrame { FrameTime = 1f / 60f, Screen = new Vector2(1280, 720) };
        for (int i = 0; i < 5; i++)
            writer.Write(frame);
        if (end)
            writer.Finish(7UL, new RunSummary("level02", 3, "completed", 4, 300));
    }

    [Fact]
    public void TheListing_TellsWholeRuns_OtherVersions_AndCutOrDamagedFiles_WithoutThrowing()
    {
        using var temp = new TempFolder();
        // This shelf plays simulation 2, so the file written with 1 belongs to another version
        // although its version text, v/1, is the same.
        var shelf = new ReplayShelf(temp.File("replays"), "v/1", 2);
        Assert.True(shelf.Prepare());
        string whole = Path.Combine(shelf.Folder, "20270104-090000-level02-completed-300.replay");
        string other = Path.Combine(shelf.Folder, "20270104-090100-level02-completed-300.replay");
        string cut = Path.Combine(shelf.Folder, "20270104-090200-level02-playing.replay");
        string junk = Path.Combine(shelf.Folder, "20270104-090300-arena-over-5.replay");
        string empty = Path.Combine(shelf.Folder, "20270104-090400-arena-over-6.replay");
        Write(whole, 2, end: true);
        Write(other, 1, end: true);
        Write(cut, 2, end: false);
        File.WriteAllBytes(junk, [0xff, 0x00, 0x13, 0x10]);
        File.WriteAllBytes(empty, []);

        // ToDictionary throws on a repeated key, so this also holds the list to one entry per
        // file.
        Dictionary<string, ShelfEntry> listed = shelf.List().ToDictionary(e => e.Path);

        Assert.Equal(5, listed.Count);
        Assert.Equal(ShelfState.Playable, listed[whole].State);
        Assert.Equal((3, 4), (listed[whole].Car, listed[whole].Kills));
        Assert.Equal(ShelfState.OtherVersion, listed[other].State);
        Assert.Contains("simulation version 1", listed[other].Problem);
        Assert.All(new[] { cut, junk, empty }, p => Assert.Equal(ShelfState.Damaged, listed[p].State));

        Assert.NotNull(shelf.Keep(listed[whole], out _));
        Assert.True(shelf.Delete(listed[junk], out _));
        List<ShelfEntry> after = shelf.List();
        Assert.Single(after, e => e.Kept);
        Assert.DoesNotContain(after, e => e.Path == junk);
    }

    [Fact]
    public void ARunsStart_ReadsBackToTheBit_AndSetsAFreshSessionWhereTheLiveOneStood()
    {
        var live = new GameSession(new MemoryProgressStore(), new MemoryLog(), random: new SeededRandom(42));
        for (int i = 0; i < 37; i++)
            live.Loop.RunFrame(0.0173f);
        live.Clock.TimeScale = 0.5f;
        for (int i = 0; i < 11; i++)
            _ = live.Random.Value;
        _ = live.Random.Range(int.MinValue, int.MaxValue);
        live.Input.SetButton(TouchControls.Fire1, true);
        // After the latch Fire1 counts as already held, while Pause, set later, is still a new
        // press. The start has to carry both kinds.
        live.Input.Latch();
        live.Input.SetKey(GameKey.Pause, true);
        RunStart start = RunStart.Take(live, inFrame: true, adClock: 12.25);

        RunStart read = RunStart.Parse(start.Line())!;
        Assert.Equal(start, read);
        var fresh = new GameSession(new MemoryProgressStore(), new MemoryLog());
        read.Resume(fresh, 42);
        // Must come before Latch, which turns the primed input into this frame's changes: nothing
        // holds Fire1 in the fresh session, so it reads as released, while Pause reads as newly
        // pressed.
        read.Prime(fresh);
        fresh.Input.Latch();

        Assert.Equal((live.Clock.Frame, live.Clock.Time, live.Clock.TimeScale), (fresh.Clock.Frame, fresh.Clock.Time, fresh.Clock.TimeScale));
        Assert.Equal(live.Random.Value, fresh.Random.Value);
        Assert.Equal(live.Random.Range(3, 9000), fresh.Random.Range(3, 9000));
        // the button held before the run's first frame is let go in it, as in the live session
        Assert.True(fresh.Input.GetButtonUp(TouchControls.Fire1));
        Assert.True(fresh.Input.GetKeyDown(GameKey.Pause));
    }

    /// <summary>
    /// Parse answers null instead of throwing. The rows are one field short (12 after the first
    /// word, not 13), or have an unknown first word, a negative number, the bits of an infinite
    /// double, a number too big for 32 bits, or a 2 where the others have 0.
    /// </summary>
    [Theory]
    [InlineData("inframe 1 0 0 0 3f800000 0 0 0 0 0 0 0")]
    [InlineData("sideways 1 0 0 0 3f800000 0 0 0 0 0 0 0 0")]
    [InlineData("inframe -1 0 0 0 3f800000 0 0 0 0 0 0 0 0")]
    [InlineData("inframe 1 7ff0000000000000 0 0 3f800000 0 0 0 0 0 0 0 0")]
    [InlineData("inframe 1 0 0 0 3f800000 0 99999999999 0 0 0 0 0 0")]
    [InlineData("inframe 1 0 0 0 3f800000 2 0 0 0 0 0 0 0")]
    public void ADamagedStartLine_IsNoStart(string line) => Assert.Null(RunStart.Parse(line));

    [Fact]
    public void WritingAFrame_AllocatesNothing()
    {
        using var temp = new TempFolder();
        using var writer = new ReplayWriter(temp.File("a.replay"), new ReplayHeader("v", 1, "GP", new Dictionary<string, int>()));
        var frame = new InputFrame { FrameTime = 1f / 60f, Screen = new Vector2(1280, 720), Pointer = new Vector2(3.5f, -2f) };
        // An axis and a touch are filled in so that writing them is measured too, and one frame
        // object is reused so the loops themselves allocate nothing.
        frame.Axes[1] = -0.4f;
        frame.Touches.Add(new Touch(2, new Vector2(5, 6), Vector2.One, TouchPhase.Moved));
        // warmed up through flushes and kill lines, so what is measured is the steady frame
        for (int i = 0; i < 1000; i++)
        {
            writer.Write(frame);
            if (i % 100 == 0)
                writer.WriteKill();
        }
        // This counter covers the current thread alone and only grows, so collections and other
        // threads cannot blur it. The 2000 frames and 20 kill lines must add exactly 0 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            writer.Write(frame);
            if (i % 100 == 0)
                writer.WriteKill();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
