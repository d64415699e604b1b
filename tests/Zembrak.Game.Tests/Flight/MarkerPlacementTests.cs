using System.Numerics;
using Zembrak.Game.Hud;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Device;
using Zembrak.Platform.Gui;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Flight;

/// <summary>The marks over enemies and the arrows toward them never sit on the HUD bar.</summary>
public class MarkerPlacementTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 700)]
    public void MarksOfEnemiesJustInViewAndOutOfViewAbove_StayBelowTheBar(int width, int height)
    {
        GameplayRun run = GameplayRun.Start(2);
        ((HeadlessDevice)run.Session.Device).ScreenSize = new Vector2(width, height);
        run.Begin();
        run.Host.Frames(3);
        SceneObject enemy = run.Scene.FindWithTag(GameplayScene.EnemyTag)!;
        CameraView camera = CameraView.Current(run.Scene)!;
        var screen = new Vector2(width, height);

        // an enemy ahead that the camera sees right at the top of the screen, under the bar
        Vector3 ahead = camera.Frame.Position + camera.Frame.Forward * 300f;
        float up = 0f;
        while (camera.WorldToScreen(ahead + camera.Frame.Up * up, screen) is { } p && p.Y > 12f)
            up += 1f;
        PlaceAndDraw(run, enemy, ahead + camera.Frame.Up * up);
        float inset = run.Session.Gui.TopInset;
        Assert.True(inset > 30f, $"the bar's inset is {inset}");
        AssertBelow(run, HudTextures.EnemyMarker, inset);

        // and one straight above, out of view: its arrow points up from below the bar
        PlaceAndDraw(run, enemy, camera.Frame.Position + Vector3.UnitY * 400f);
        AssertBelow(run, HudTextures.EdgeArrow, inset);
    }

    private static void PlaceAndDraw(GameplayRun run, SceneObject enemy, Vector3 at)
    {
        enemy.Frame.Position = at;
        run.Host.Frame(0f);
    }

    private static void AssertBelow(GameplayRun run, GuiTexture texture, float inset)
    {
        GuiCommand[] marks = run.Session.Gui.Commands.Where(c => c.Texture == texture).ToArray();
        Assert.NotEmpty(marks);
        Assert.All(marks, m => Assert.True(m.Rect.Y >= inset - 0.5f, $"{texture.Name} at y {m.Rect.Y}, the bar ends at {inset}"));
    }
}
