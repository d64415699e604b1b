using Zembrak.Desktop.Tests.Support;

namespace Zembrak.Desktop.Tests;

/// <summary>
/// .ci/run plays a level in a real window the way a player starts the game and checks the picture it wrote here,
/// with the same PNG reader as the window tests: ZEMBRAK_CI_SCREENSHOT names the file. Skipped when it is unset.
/// </summary>
public sealed class CiScreenshotTests
{
    public const string Variable = "ZEMBRAK_CI_SCREENSHOT";

    [CiScreenshotFact]
    public void TheScreenshotCiTook_IsFullSize_AndNotOfOneColour()
    {
        string path = Environment.GetEnvironmentVariable(Variable)!;
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        PngImage png = PngImage.Read(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        int colours = png.SampledColours(8);
        Assert.True(colours > 16, $"the screenshot is (nearly) one colour: {colours} colours sampled");
    }
}

public sealed class CiScreenshotFactAttribute : FactAttribute
{
    public CiScreenshotFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(CiScreenshotTests.Variable)))
            Skip = $"CI's own check: set {CiScreenshotTests.Variable} to a screenshot";
    }
}
