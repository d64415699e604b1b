using System.Numerics;
using Zembrak.Desktop.Ui;

namespace Zembrak.Desktop.Tests;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1920f, 1080f, 1280, 720)]  // room to spare: the usual size
    [InlineData(900f, 700f, 900, 700)]     // a small screen: all of it
    [InlineData(1024f, 600f, 1024, 600)]
    [InlineData(0f, 0f, 1280, 720)]        // no monitor to ask
    public void TheWindowOpens_NoBiggerThanTheScreen(float monitorWidth, float monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowFit.For(new Vector2(monitorWidth, monitorHeight), 1280, 720));
    }

    // on a high-DPI screen the window's units are several pixels each: a 1920 x 1080 laptop at 200 % has room for
    // 960 x 540 of them
    [Theory]
    [InlineData(3840f, 2160f, 2f, 1280, 720)]
    [InlineData(1920f, 1080f, 2f, 960, 540)]
    [InlineData(1920f, 1080f, 1.5f, 1280, 720)]
    [InlineData(1366f, 768f, 1.25f, 1092, 614)]
    [InlineData(1920f, 1080f, 0f, 1280, 720)]   // a scale that cannot be told is 1
    public void OnAHighDpiScreen_TheWindowFitsTheScreenInItsOwnUnits(float monitorWidth, float monitorHeight,
                                                                    float scale, int width, int height)
    {
        Assert.Equal((width, height), WindowFit.For(new Vector2(monitorWidth, monitorHeight), 1280, 720, scale));
    }
}
