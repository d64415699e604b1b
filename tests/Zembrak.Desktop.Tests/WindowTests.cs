using Zembrak.Desktop.Tests.Support;

namespace Zembrak.Desktop.Tests;

/// <summary>The built game in a real window; one class so the windows open one after another.</summary>
public sealed class WindowTests
{
    [DisplayFact]
    public void Game_WritesAScreenshotOfTheLastFrame_AfterThreeHundredFrames()
    {
        using var temp = new TempFolder();
        // a folder of the picture's own (a missing one is refused as a typo, not made)
        Directory.CreateDirectory(temp["shots"]);
        string shot = temp["shots/last.png"];

        GameRun run = GameProcess.RunInWindow("--frames", "300", "--screenshot", shot, "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), run.ToString());
        PngImage png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        int colours = png.SampledColours(8);
        Assert.True(colours > 16, $"the screenshot is (nearly) one colour: {colours} colours sampled");
    }

    /// <summary>
    /// 330 frames of 0.0166667 s make 5.5 s of game time, the moment at which the radar is
    /// examined.
    /// </summary>
    [DisplayFact]
    public void ALevelInPlay_ShowsTheRadarWithItsRimAndTheEnemiesAsRedBlips()
    {
        using var temp = new TempFolder();
        string shot = temp["radar.png"];

        GameRun run = GameProcess.RunInWindow("--level", "6", "--begin", "--frames", "330", "--dt", "0.0166667",
            "--screenshot", shot, "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        PngImage png = PngImage.Read(shot);
        // the radar's square, top left under the top bar: 240 pixels from (16, 92)
        int rim = 0, red = 0;
        for (int y = 92; y < 332; y++)
        {
            for (int x = 16; x < 256; x++)
            {
                (byte r, byte g, byte b, _) = png[x, y];
                // Pale green: all three channels are bright but green must lead red, so white text
                // or cloud does not count as rim.
                if (g > 200 && r > 150 && b > 150 && g > r)
                    rim++;
                if (r > 180 && g < 110 && b < 110)
                    red++;
            }
        }
        // The square holds 57,600 pixels, so the rim needs only about half a percent of them, and
        // the blips far fewer.
        Assert.True(rim > 300, $"no radar rim: {rim} pale green pixels");
        Assert.True(red > 20, $"no enemy on the radar: {red} red pixels");
    }

    [DisplayFact]
    public void World_IsSeenThroughTheMirror_RightIsRightAndUpIsUp()
    {
        using var temp = new TempFolder();
        string shot = temp["mirror.png"];

        // a red box at +x and a blue ball at -x, +y, both in front of a camera looking along +z
        GameRun run = GameProcess.RunInWindow("--test-scene", "mirror", "--frames", "5", "--screenshot", shot,
            "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        PngImage png = PngImage.Read(shot);
        int half = png.Width / 2, middle = png.Height / 2;
        int redLeft = 0, redRight = 0, blueTop = 0, blueBottom = 0, blueRight = 0;
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                (byte r, byte g, byte b, _) = png[x, y];
                // Red must be more than twice each other channel, which keeps shading from
                // mattering while leaving out grey and white.
                if (r > 120 && r > 2 * g && r > 2 * b)
                {
                    if (x < half)
                        redLeft++;
                    else
                        redRight++;
                }
                // Counted apart by height and by side, because the ball must be both up and to the
                // left.
                if (b > 120 && b > 2 * r && b > 2 * g)
                {
                    if (y < middle)
                        blueTop++;
                    else
                        blueBottom++;
                    if (x >= half)
                        blueRight++;
                }
            }
        }
        // At 1280 x 720 this is 320 x 360 = 115,200 samples, so the box must fill at least 5,760
        // of them.
        int samplesPerHalf = half / 2 * (png.Height / 2);
        Assert.True(redRight > samplesPerHalf / 20, $"too little red on the right: {redRight} of {samplesPerHalf}");
        // The wrong sides must hold no sample at all: a picture flipped left to right fails on
        // redLeft and blueRight, one flipped top to bottom on blueBottom.
        Assert.Equal(0, redLeft);
        Assert.True(blueTop > 200, $"too little blue at the top: {blueTop}");
        Assert.Equal(0, blueBottom);
        Assert.Equal(0, blueRight);
    }

    [DisplayFact]
    public void Briefing_ShowsItsTwoBanners_AsPlaceholdersInTheirSlots()
    {
        using var temp = new TempFolder();
        string shot = temp["briefing.png"];
        string settings = temp["zembrak.json"];
        // No loading time and no failures, so that chance and delay do not decide whether the
        // banners are there at frame 90.
        File.WriteAllText(settings, """{ "adLayer": { "loadSeconds": 0, "failureRate": 0 } }""");

        GameRun run = GameProcess.RunInWindow("--level", "7", "--frames", "90", "--screenshot", shot, "--data-dir",
            temp["data"], "--settings", settings);

        Assert.True(run.ExitCode == 0, run.ToString());
        PngImage png = PngImage.Read(shot);
        // the placeholder's yellow edge: top centre and bottom centre, 320 x 50 at the canvas scale of 1280 x 720
        Assert.True(IsEdge(png[640, 0]) || IsEdge(png[640, 1]), $"top banner edge: {png[640, 0]}");
        Assert.True(IsEdge(png[640, 719]) || IsEdge(png[640, 718]), $"bottom banner edge: {png[640, 719]}");
        // A 320-wide banner centred on 640 starts at 480, and 25 is half of its 50-pixel height.
        Assert.True(IsEdge(png[480, 25]) || IsEdge(png[481, 25]), $"top banner's left edge: {png[480, 25]}");
    }

    /// <summary>
    /// The green range separates this yellow from red and orange below it and from paler yellows
    /// above; the blue limit shuts out white.
    /// </summary>
    private static bool IsEdge((byte R, byte G, byte B, byte A) c) => c.R > 220 && c.G > 170 && c.G < 230 && c.B < 90;
}

/// <summary>
/// The longest window run (the pilot through the tutorial, then the end panel) in a class of its own, so it runs
/// beside the short ones instead of after them; each window has a virtual screen of its own.
/// </summary>
public sealed class WindowPilotTests
{
    [DisplayFact]
    public void Autoplay_WithFrames_HandsTheWindowOn_AndTheCompletionPanelsRowsLandInPlace()
    {
        using var temp = new TempFolder();
        string shot = temp["complete.png"];

        // the pilot completes the tutorial in about 1600 frames; the entrance then takes 2 s (120 frames)
        GameRun run = GameProcess.RunInWindow("--level", "1", "--autoplay", "--seed", "5", "--dt", "0.0166667",
            "--fps", "0", "--frames", "1900", "--screenshot", shot, "--data-dir", temp["data"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("autoplay: level 1 completed", run.Stdout);
        Assert.Contains("ran 1900 frames", run.Stdout);
        Assert.Contains("the driver is done at frame", File.ReadAllText(Path.Combine(temp["data"], "zembrak.log")));
        PngImage png = PngImage.Read(shot);
        // the next-level row, green, centred under the reward: it has flown in from the left and stands in place
        int green = 0, leftOfIt = 0;
        for (int y = 460; y < 500; y += 2)
        {
            for (int x = 300; x < 980; x += 2)
            {
                (byte r, byte g, byte b, _) = png[x, y];
                if (g > 140 && r < 90 && b < 120)
                {
                    if (x >= 470 && x < 810)
                        green++;
                    else
                        leftOfIt++;
                }
            }
        }
        Assert.True(green > 1500, $"no next button in place: {green} green pixels");
        Assert.True(leftOfIt < 100, $"green outside the button's place: {leftOfIt} pixels");
    }
}
