/*
 * Starts the game with settings files that are broken, missing or unreadable and expects exit code
 * 5 with a single stderr line giving the reason. The last test uses a valid file instead and
 * searches what the run writes and prints for the identifiers in it.
 */
using Zembrak.Desktop.Tests.Support;

namespace Zembrak.Desktop.Tests;

public class SettingsTests
{
    /// <summary>
    /// The rows cover a value of the wrong type, a misspelt section name and JSON that breaks off.
    /// The first uses the data folder's own file, the others a file named by --settings.
    /// </summary>
    [Theory]
    [InlineData(false, """{ "adLayer": { "failureRate": "often" } }""", "adLayer.failureRate")]
    [InlineData(true, """{ "ads": { "bannerUnit": "x" }, "pushh": {} }""", "pushh")]
    [InlineData(true, """{ "links": """, "not valid JSON")]
    public void BrokenSettingsFile_StopsTheGameWithOneLine_AndExitsWithFive(bool named, string json, string key)
    {
        using var temp = new TempFolder();
        string data = temp["data"];
        Directory.CreateDirectory(data);
        string file = named ? temp["elsewhere.json"] : Path.Combine(data, "zembrak.json");
        File.WriteAllText(file, json);

        GameRun run = named
            ? GameProcess.Run("--headless", "--frames", "5", "--data-dir", data, "--settings", file)
            : GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);

        Assert.True(run.ExitCode == 5, run.ToString());
        string line = Assert.Single(run.StderrLines);
        // The line must give the full path as well as the cause, since the file can come from
        // either of two places.
        Assert.Contains(file, line);
        Assert.Contains(key, line);
    }

    [Fact]
    public void NamedSettingsFileMissing_StopsTheGame()
    {
        // No file is created: a path given with --settings must exist, whereas runs that name none
        // start without a zembrak.json.
        using var temp = new TempFolder();

        GameRun run = GameProcess.Run("--headless", "--frames", "5", "--data-dir", temp["data"], "--settings",
            temp["none.json"]);

        Assert.True(run.ExitCode == 5, run.ToString());
        Assert.Contains("there is no such file", Assert.Single(run.StderrLines));
    }

    [Theory]
    [InlineData("/dev/zero", "not a plain file")]
    [InlineData("folder", "not a plain file")]
    [InlineData("huge", "larger than 1024 KB")]
    public void SettingsThatCannotBeReadWhole_StopTheGameWithOneLine_AndExitFive(string kind, string reason)
    {
        using var temp = new TempFolder();
        // A kind starting with a slash is a real path, used as it is; /dev/zero never ends, so
        // reading it whole would not finish. The other kinds are names inside the temp folder.
        string path = kind.StartsWith('/') ? kind : temp[kind];
        if (kind == "folder")
            Directory.CreateDirectory(path);
        if (kind == "huge")
        {
            // The stream is closed at the end of this block, before the game opens the file.
            using var file = new FileStream(path, FileMode.CreateNew);
            // SetLength gives the size without writing the content: 3 * 2^30 is 3221225472 bytes,
            // far over the 1024 KB limit. The L matters, as the same shift on an int would come
            // out negative.
            file.SetLength(3L << 30);
        }

        GameRun run = GameProcess.Run("--headless", "--frames", "5", "--data-dir", temp["data"], "--settings", path);

        Assert.True(run.ExitCode == 5, run.ToString());
        Assert.Contains(reason, Assert.Single(run.StderrLines));
    }

    [Fact]
    public void Identifiers_NeverReachTheEventsOrTheLog()
    {
        using var temp = new TempFolder();
        string data = temp["data"];
        Directory.CreateDirectory(data);
        // The identifiers share the prefix SECRET, so one search finds them all. Zero load time
        // and failure rate let the ads load within the 900 frames.
        File.WriteAllText(Path.Combine(data, "zembrak.json"), """
            {
              "ads": { "applicationId": "SECRET-APP", "bannerUnit": "SECRET-BANNER", "interstitialUnit": "SECRET-I" },
              "video": { "gameId": "SECRET-GAME" },
              "push": { "applicationId": "SECRET-PUSH" },
              "adLayer": { "loadSeconds": 0, "failureRate": 0, "videoSeconds": 0.5 }
            }
            """);

        GameRun run = GameProcess.Run("--headless", "--frames", "900", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.ToString());
        string events = File.ReadAllText(Path.Combine(data, "events.jsonl"));
        string log = File.ReadAllText(Path.Combine(data, "zembrak.log"));
        // These two lines prove that the events and the log were written and the ads ran;
        // otherwise empty files would pass the search below.
        Assert.Contains("A_007_MainMenuSceneLoaded", events);
        Assert.Contains("HandleInterstitialLoaded event received", log);
        foreach (string text in new[] { events, log, run.Stdout, run.Stderr })
            Assert.DoesNotContain("SECRET", text);
    }
}
