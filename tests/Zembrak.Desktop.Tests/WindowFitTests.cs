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
}
