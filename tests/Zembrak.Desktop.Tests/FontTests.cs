/*
 * Checks that a font file, whatever it holds, gives either a usable raster or none, and that the
 * program lives on without one. The tests write broken files into a temporary folder, starting
 * from the shipped face, and pass their paths to FontFace, which tries them in order. The last two
 * start the game itself in a window and read its exit code and log, so they also cover the way
 * from the --font option to the built-in font.
 */
using Zembrak.Desktop.Tests.Support;
using Zembrak.Desktop.Ui;

namespace Zembrak.Desktop.Tests;

public sealed class FontTests
{
    /// <summary>
    /// The one real face the tests have: damaged copies are cut from its bytes, and it is the
    /// candidate that must load.
    /// </summary>
    private static readonly string dejavu = FontFinder.ShippedPath;

    // what may sit where a font is expected and hold no usable face
    private static string Make(TempFolder temp, string kind)
    {
        // A kind without a case below, such as "missing", creates nothing, so the path returned
        // names no file.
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
            // The path exists but is a directory, so opening it as a file fails.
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

    // Damaged copies of a real face go through the game's own loading path, native rasteriser included: each either
    // loads or is passed over with one line, and the process lives. Few flipped bytes are the ones that get past the
    // easy checks and into the glyph data.
    [Theory]
    [InlineData("200 bytes flipped", 200)]
    [InlineData("a few bytes flipped", 300)]
    [InlineData("cut short", 60)]
    public void DamagedFonts_LoadOrArePassedOverWithOneLine_AndNeverTakeTheProcessDown(string damage, int seeds)
    {
        using var temp = new TempFolder();
        byte[] face = File.ReadAllBytes(dejavu);
        int loaded = 0, refused = 0;
        for (int seed = 1; seed <= seeds; seed++)
        {
            // Seeded by the round, so a failure repeats; the seed is also in the file's name.
            var random = new Random(seed);
            byte[] copy = (byte[])face.Clone();
            if (damage == "cut short")
            {
                // Next gives 0 to Length - 1: at least one byte is lost, and the copy may be
                // empty.
                copy = copy[..random.Next(copy.Length)];
            }
            else
            {
                // Next(1, 9) gives 1 to 8 flips.
                int flips = damage == "200 bytes flipped" ? 200 : random.Next(1, 9);
                // XOR with 1 to 255 changes the byte each time; a zero would leave it as it was. A
                // position can be drawn twice, so slightly fewer bytes than flips may differ.
                for (int i = 0; i < flips; i++)
                    copy[random.Next(copy.Length)] ^= (byte)random.Next(1, 256);
            }
            string path = temp[$"damaged-{seed}.ttf"];
            File.WriteAllBytes(path, copy);
            var lines = new List<string>();

            FontFace.Raster? raster = FontFace.FirstThatLoads([path], lines);

            if (raster is null)
            {
                refused++;
                // Exactly one line, and it names the file, so a player can tell which font was
                // passed over.
                Assert.Contains(path, Assert.Single(lines));
            }
            else
            {
                loaded++;
                Assert.Empty(lines);
            }
            File.Delete(path);
        }
        // both ends are reached: damage that is caught, and damage the rasteriser is trusted with
        Assert.True(refused > 0, $"{damage}: all {loaded} loaded");
        // Only the lightly damaged copies must load at least once; for the other two kinds it is
        // enough that some are refused.
        Assert.True(loaded > 0 || damage != "a few bytes flipped", $"{damage}: none of {refused} loaded");
    }

    [Fact]
    public void TheShippedFace_IsBesideTheProgram_WithItsLicence_AndPassesTheChecks()
    {
        var lines = new List<string>();
        Assert.Equal([dejavu], FontFinder.Candidates());
        Assert.NotNull(FontFace.FirstThatLoads([dejavu], lines));
        Assert.Empty(lines);
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(Path.GetDirectoryName(dejavu)!, "LICENSE-DejaVu.txt")));
    }

    [Fact]
    public void TheFirstFaceThatLoads_IsTaken_PastOnesThatDoNot()
    {
        using var temp = new TempFolder();
        // The good face stands last, so both bad ones are tried before it; raster.Path then tells
        // which candidate was taken.
        FontFace.Raster? raster = FontFace.FirstThatLoads([Make(temp, "missing"), Make(temp, "cut off"), dejavu]);

        Assert.NotNull(raster);
        Assert.Equal(dejavu, raster.Path);
        Assert.True(raster.Count > 150 && raster.Width > 0 && raster.Pixels.Length > 0);
    }

    [DisplayFact]
    public void AFontFileThatDoesNotLoad_TheGameRunsOnInTheBuiltInFont()
    {
        using var temp = new TempFolder();
        string shot = temp["menu.png"];

        GameRun run = GameProcess.RunInWindow("--font", Make(temp, "text"), "--frames", "200", "--screenshot", shot,
            "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The screenshot shows that the game got as far as drawing its menu, beyond merely exiting
        // with 0.
        Assert.True(File.Exists(shot), run.ToString());
        Assert.Contains("using the built-in font", File.ReadAllText(temp["data/zembrak.log"]));
    }

    [DisplayFact]
    public void ADamagedFontFile_IsOneLineInTheLog_AndTheGameRunsOn()
    {
        using var temp = new TempFolder();
        byte[] face = File.ReadAllBytes(dejavu);
        // A fixed seed damages the same bytes on each run. XOR with 0xFF inverts a whole byte, so
        // a position drawn twice is back to its old value.
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
            face[random.Next(face.Length)] ^= 0xFF;
        File.WriteAllBytes(temp["damaged.ttf"], face);

        GameRun run = GameProcess.RunInWindow("--font", temp["damaged.ttf"], "--frames", "30", "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Single fails on no match and on two, so the refusal and the fallback have to share one
        // line.
        string line = Assert.Single(File.ReadAllLines(temp["data/zembrak.log"]), l => l.Contains("damaged.ttf", StringComparison.Ordinal));
        Assert.Contains("is not used", line);
        Assert.Contains("using the built-in font", line);
    }
}
