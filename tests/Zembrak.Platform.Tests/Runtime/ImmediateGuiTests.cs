using System.Numerics;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Tests.Runtime;

public class ImmediateGuiTests
{
    [Theory]
    // pointer released at, press began at, rotation about (100, 100), clicked
    [InlineData(110f, 105f, 110f, 105f, 0f, true)]
    [InlineData(110f, 105f, 300f, 300f, 0f, false)] // pressed elsewhere and dragged in
    [InlineData(150f, 105f, 150f, 105f, 0f, false)]
    [InlineData(95f, 110f, 95f, 110f, 90f, true)] // the rotated button lies below the pivot, to the left
    [InlineData(110f, 105f, 110f, 105f, 90f, false)]
    public void Button_ClicksOnlyWhenPressAndReleaseAreInsideItsRotatedRectangle(
        float x, float y, float sx, float sy, float degrees, bool clicked)
    {
        var gui = new ImmediateGui();
        gui.BeginPass(new Vector2(1280, 720), new Vector2(x, y), true, new Vector2(sx, sy));
        gui.RotateAround(degrees, new Vector2(100, 100));
        Assert.Equal(clicked, gui.Button(100, 100, 40, 20, "go"));
    }

    [Fact]
    public void Pass_RecordsWithTheCurrentColourAndStartsClean()
    {
        var gui = new ImmediateGui();
        gui.BeginPass(new Vector2(1280, 720), Vector2.Zero, false, Vector2.Zero);
        gui.Color = Ui.Rgba.Black;
        gui.Label(0, 0, 100, 20, "153m.");
        Assert.Equal(Ui.Rgba.Black, gui.Commands[0].Color);

        gui.BeginPass(new Vector2(1280, 720), Vector2.Zero, false, Vector2.Zero);
        Assert.Empty(gui.Commands);
        Assert.Equal(Ui.Rgba.White, gui.Color);
    }

    [Theory]
    // pointer at, held down, press began at, the look recorded for the button's box and label
    [InlineData(110f, 105f, false, 0f, 0f, ButtonLook.Hovered)]
    [InlineData(110f, 105f, true, 105f, 110f, ButtonLook.Pressed)]
    [InlineData(110f, 105f, true, 300f, 300f, ButtonLook.Normal)] // a press begun elsewhere dragged over it
    [InlineData(300f, 300f, true, 105f, 110f, ButtonLook.Normal)] // its own press dragged off it
    [InlineData(300f, 300f, false, 0f, 0f, ButtonLook.Normal)]
    public void Button_RecordsHowItShowsThePointer(float x, float y, bool down, float sx, float sy, ButtonLook look)
    {
        var gui = new ImmediateGui();
        gui.BeginPass(new Vector2(1280, 720), new Vector2(x, y), false, new Vector2(sx, sy), down);
        gui.Button(100, 100, 40, 20, "go");
        Assert.All(gui.Commands, c => Assert.Equal(look, c.Look));
        gui.Label(0, 0, 10, 10, "not a button");
        Assert.Null(gui.Commands[^1].Look);
    }
}
