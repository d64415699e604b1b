using System.Text.Json;
using Zembrak.Platform.Services;

namespace Zembrak.Platform.Tests.Storage;

public class EventFileTests
{
    private static readonly DateTimeOffset now = new(2025, 6, 7, 10, 11, 12, 345, TimeSpan.FromHours(-4));

    [Fact]
    public void SameEventTwice_GivesTwoLines()
    {
        using var temp = new TempFolder();
        using (var events = new EventFile(temp.Path, new RecordingLog(), () => now))
        {
            events.Append("Level_3_Complete");
            events.Append("Level_3_Complete");
        }

        const string line = """{"time":"2025-06-07T14:11:12.345Z","name":"Level_3_Complete"}""";
        Assert.Equal([line, line], File.ReadAllLines(Path.Combine(temp.Path, EventFile.FileName)));
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData("back\\slash")]
    [InlineData("two\nlines")]
    [InlineData("tab\there")]
    [InlineData("<&'>")]
    [InlineData("ünïcødé ✈")]
    [InlineData("")]
    public void AwkwardNames_GiveOneValidJsonLineEach(string name)
    {
        using var temp = new TempFolder();
        using (var events = new EventFile(temp.Path, new RecordingLog(), () => now))
            events.Append(name);

        string line = Assert.Single(File.ReadAllLines(Path.Combine(temp.Path, EventFile.FileName)));
        using JsonDocument doc = JsonDocument.Parse(line);
        Assert.Equal(name, doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("2025-06-07T14:11:12.345Z", doc.RootElement.GetProperty("time").GetString());
    }

    [Fact]
    public void FailedAppend_NeverThrows_AndCostsOneLogLineEach()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(Path.Combine(temp.Path, EventFile.FileName)); // a folder where the file should be
        var log = new RecordingLog();
        using var events = new EventFile(temp.Path, log, () => now);

        events.Append("first");
        events.Append("second");
        events.Append("bad \ud800 surrogate");

        Assert.Equal(3, log.Lines.Count);
        Assert.Contains("'first'", log.Lines[0].Message);
        Assert.Contains(events.FilePath, log.Lines[0].Message);
    }

    [Fact]
    public void FolderDeletedWhileRunning_TheNextEventMakesTheFileAgain()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(folder);
        var log = new RecordingLog();
        using var events = new EventFile(folder, log, () => now);
        events.Append("before");

        Directory.Delete(folder, recursive: true);
        events.Append("after");
        events.Append("later");

        Assert.Empty(log.Lines);
        Assert.Equal(2, File.ReadAllLines(events.FilePath).Length);
        Assert.Contains("later", File.ReadAllLines(events.FilePath)[1]);
    }

    [Fact]
    public void AppendsFromManyThreads_GiveWholeLines()
    {
        using var temp = new TempFolder();
        using (var events = new EventFile(temp.Path, new RecordingLog(), () => now))
            Parallel.For(0, 400, i => events.Append("event " + i));

        string[] lines = File.ReadAllLines(Path.Combine(temp.Path, EventFile.FileName));
        Assert.Equal(
            Enumerable.Range(0, 400).Select(i => "event " + i).Order(),
            lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).Order());
    }
}
