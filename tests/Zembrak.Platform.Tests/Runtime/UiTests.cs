/*
 * Checks where elements land on the screen and how a button answers the pointer. Canvas builds a
 * button and an inactive cover that fills the canvas and takes the pointer once a test activates
 * it. The pointer tests set a position and a pressed state on session.Ui and then run a frame,
 * after which they read the button's look or its click count. An element's screen centre has to be
 * laid out before it is used as a pointer position.
 */
using System.Numerics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Tests.Runtime;

public class UiTests
{
    private static (GameSession, Zembrak.Platform.Hosting.HeadlessHost, UiButton, UiPanel) Canvas()
    {
        UiButton button = null!;
        UiPanel cover = null!;
        (var session, var host, _) = TestScenes.Start(s =>
        {
            SceneObject canvas = s.CreateObject("canvas");
            canvas.Add(new UiCanvas());
            SceneObject b = s.CreateObject("button", canvas);
            b.Frame.LocalPosition = new Vector3(200, 100, 0); // right of and above the centre
            button = b.Add(new UiButton { Size = new Vector2(100, 50) });
            // The cover comes after the button among the canvas's children, so once active it lies
            // on top and a click at the button's place lands on it instead.
            SceneObject c = s.CreateObject("cover", canvas);
            cover = c.Add(new UiPanel { StretchToParent = true });
            c.SetActive(false);
        });
        return (session, host, button, cover);
    }

    [Fact]
    public void Layout_PlacesChildrenRelativeToTheParentsCentre_YUp()
    {
        (var session, _, UiButton button, _) = Canvas();
        session.Ui.Layout(session.Scenes.Current!);
        // The numbers fit a 1280 x 720 screen: from its centre at 640, 360 the button is 200 to
        // the right and 100 up, which gives 260 because screen y runs downwards.
        Assert.Equal(new Vector2(840, 260), button.ScreenCenter);
        Assert.Equal(new Vector2(100, 50), button.ScreenSize);
    }

    [Theory]
    // a turn about the vertical axis narrows the element as seen edge-on; one about the screen's axis keeps its size
    [InlineData(0f, 60f, 0f, 50f, 50f)]
    [InlineData(0f, 90f, 0f, 0f, 50f)]
    [InlineData(0f, 180f, 0f, 100f, 50f)]
    [InlineData(60f, 0f, 0f, 100f, 25f)]
    [InlineData(0f, 0f, 30f, 100f, 50f)]
    public void Layout_ShowsATurnOutOfTheScreensPlaneAsTheElementSeenAtThatAngle(float x, float y, float z,
                                                                               float width, float height)
    {
        (var session, _, UiButton button, _) = Canvas();
        button.Frame.LocalEulerAngles = new Vector3(x, y, z);
        session.Ui.Layout(session.Scenes.Current!);
        // The size shrinks by the cosine of the turn with its sign dropped: 100 * cos 60 = 50, and
        // at 180 degrees the full 100 again. A turn about x does the same to the height, 50 * cos
        // 60 = 25.
        Assert.Equal(width, button.ScreenSize.X, 2);
        Assert.Equal(height, button.ScreenSize.Y, 2);
    }

    [Fact]
    public void Click_RunsHandlersOnRelease_OnlyWhenInteractableAndNotCovered()
    {
        (var session, var host, UiButton button, UiPanel cover) = Canvas();
        int clicks = 0;
        button.AddClickHandler(() => clicks++);

        host.Click(button);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        host.Click(button);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        cover.Owner.SetActive(true);
        host.Click(button);
        Assert.Equal(1, clicks);

        // pressing on the button and releasing elsewhere is no click
        cover.Owner.SetActive(false);
        session.Ui.SetPointer(button.ScreenCenter, true);
        host.Frame();
        session.Ui.SetPointer(new Vector2(5, 5), false);
        host.Frame();
        Assert.Equal(1, clicks);
    }

    // the pointer's walk over the button and what its face shows after each frame
    [Fact]
    public void Look_FollowsThePointer_OverPressOffBackAndRelease()
    {
        (var session, var host, UiButton button, _) = Canvas();
        int clicks = 0;
        button.AddClickHandler(() => clicks++);
        // ScreenCenter is read on the next line, before this test has run a frame, so the layout
        // is asked for first.
        session.Ui.Layout(session.Scenes.Current!);
        Vector2 on = button.ScreenCenter, off = new(5, 5);

        (Vector2 At, bool Down, ButtonLook Look)[] walk =
        [
            (off, false, ButtonLook.Normal),
            (on, false, ButtonLook.Hovered),
            (on, true, ButtonLook.Pressed),
            // held and dragged away: letting go here would click nothing, so it looks at rest
            (off, true, ButtonLook.Normal),
            (on, true, ButtonLook.Pressed),
            (on, false, ButtonLook.Hovered),
            (off, false, ButtonLook.Normal),
        ];
        foreach ((Vector2 at, bool down, ButtonLook look) in walk)
        {
            session.Ui.SetPointer(at, down);
            host.Frame();
            Assert.Equal(look, button.Look);
        }
        // The whole walk makes one click: dragging off and back keeps the first press alive, and
        // it ends in a release over the button.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Look_AHeldPressElsewhereDoesNotLightUpTheButton_AndALockedButtonNeverLights()
    {
        (var session, var host, UiButton button, _) = Canvas();
        session.Ui.Layout(session.Scenes.Current!);
        session.Ui.SetPointer(new Vector2(5, 5), true);
        host.Frame();
        session.Ui.SetPointer(button.ScreenCenter, true);
        host.Frame();
        Assert.Equal(ButtonLook.Normal, button.Look);

        // Releasing ends the old press, so the one made after locking starts on the button itself.
        session.Ui.SetPointer(button.ScreenCenter, false);
        host.Frame();
        button.Interactable = false;
        session.Ui.SetPointer(button.ScreenCenter, true);
        host.Frame();
        Assert.Equal(ButtonLook.Disabled, button.Look);
    }
}
