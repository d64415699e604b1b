/*
 * Checks how a usable font face is picked from a list of paths, how candidate paths are gathered
 * from known places and folders, and that the game still runs when its font file is bad. Make puts
 * each kind of unusable path inside a temporary folder, and the loading tests pass those paths to
 * FontFace. The finder tests work with empty files, so they judge paths and names, not faces. The
 * last test starts the game in a window and reads the log it leaves.
 */
using Zembrak.Desktop.Tests.Support;
using Zembrak.Desktop.Ui;

namespace Zembrak.Desktop.Tests;

public sealed class FontTests
{
    /// <summary>
    /// Must exist on the machine: one test loads it as the good face, and the "cut off" case reads
    /// its first 2000 bytes.
    /// </summary>
    private const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // what may sit where a font is expected and hold no usable face
    private static string Make(TempFolder temp, string kind)
    {
        // "missing" matches no case below, so its path is returned with nothing created there.
        string path = temp[kind + ".ttf"];
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "text":
                File.WriteAllText(path, new string('x', 4000));
                break;
            case "cut off":
                // a real face's head without the tables it names: the rasteriser would read past the end
                File.WriteAllBytes(path, File.ReadAllBytes(dejavu)[..2000]);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }
        return path;
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("cut off")]
    [InlineData("folder")]
    public async Task NoFaceThatLoads_LeavesTheBuiltInFont(string kind)
    {
        using var temp = new TempFolder();
        Assert.Null(await FontFace.Rasterise([Make(temp, kind)]));
    }

    [Fact]
    public void TheFirstFaceThatLoads_IsTaken_PastOnesThatDoNot()
    {
        using var temp = new TempFolder();
        // The good face comes last, so the result shows that both an absent file and a broken one
        // are skipped.
        FontFace.Raster? raster = FontFace.FirstThatLoads([Make(temp, "missing"), Make(temp, "cut off"), dejavu]);

        Assert.NotNull(raster);
        Assert.Equal(dejavu, raster.Path);
        Assert.True(raster.Count > 150 && raster.Width > 0 && raster.Pixels.Length > 0);
    }

    [Fact]
    public void WithNoKnownPath_TheLikedNamesAreFoundUnderTheFolders_BestFirst_AndAnOddFolderIsPassedOver()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["fonts/noto/deep"]);
        Directory.CreateDirectory(temp["fonts/dejavu"]);
        File.WriteAllText(temp["fonts/noto/deep/NotoSans-Bold.ttf"], "");
        File.WriteAllText(temp["fonts/dejavu/DejaVuSans-Bold.ttf"], "");
        File.WriteAllText(temp["fonts/dejavu/DejaVuSans.ttf"], "");

        // The known path does not exist, which sends the search into the folders. DejaVu comes
        // before Noto although it was created later, and DejaVuSans.ttf is left out.
        List<string> found = FontFinder.Candidates([temp["nowhere/DejaVuSans-Bold.ttf"]],
            [temp["no such folder"], temp["fonts"]], FontFinder.FileNames);

        Assert.Equal([temp["fonts/dejavu/DejaVuSans-Bold.ttf"], temp["fonts/noto/deep/NotoSans-Bold.ttf"]], found);
    }

    [Fact]
    public void AKnownPathThatExists_IsTakenWithoutWalkingTheFolders()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp["known.ttf"], "");
        Directory.CreateDirectory(temp["fonts"]);
        File.WriteAllText(temp["fonts/DejaVuSans-Bold.ttf"], "");

        Assert.Equal([temp["known.ttf"]], FontFinder.Candidates([temp["known.ttf"]], [temp["fonts"]], FontFinder.FileNames));
    }

    [DisplayFact]
    public void AFontFileThatDoesNotLoad_TheGameRunsOnInTheBuiltInFont()
    {
        using var temp = new TempFolder();
        string shot = temp["menu.png"];

        GameRun run = GameProcess.RunInWindow("--font", Make(temp, "text"), "--frames", "200", "--screenshot", shot,
            "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), run.ToString());
        // The log lies under the folder given as --data-dir and is read once the run has ended.
        Assert.Contains("using the built-in font", File.ReadAllText(temp["data/zembrak.log"]));
    }
}
