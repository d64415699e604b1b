/*
 * Places a car at three heights over rising ground and checks that its shadow lies on the terrain
 * straight below, turns with the car and is switched off above the fade height.
 */
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Flight;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Flight;

public sealed class BlobShadowTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]
    [InlineData(BlobShadow.FadeHeight + 5f, false)]
    public void Shadow_LiesOnTheGroundUnderTheCar_TurnedWithIt_AndGoesWhenHigh(float above, bool shown)
    {
        WorldTheme theme = WorldThemes.Get(WorldThemes.Valley);
        var terrain = new Terrain(theme.Shape.Moved(2), theme.Ground);
        BlobShadow shadow = null!;
        SceneObject car = null!;
        // off the road, where the ground rises
        var at = new Vector3(300f, 0f, 150f);
        float ground = terrain.Height(at.X, at.Z);
        // No frame is stepped after this, so the shadow must be placed and shown or hidden by the
        // time the scene has loaded.
        FlightScenes.Start(scene =>
        {
            car = scene.CreateObject("car");
            car.Frame.SetPose(at + Vector3.UnitY * (ground + above), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
            shadow = BlobShadow.Build(scene, car, terrain);
        });

        Assert.Equal(shown, shadow.disc.Enabled);
        if (!shown)
            return;
        Vector3 disc = shadow.Owner.Frame.Position;
        Assert.Equal(ground, disc.Y, 0.1f);
        Assert.Equal(at.X, disc.X, 0.01f);
        Assert.Equal(at.Z, disc.Z, 0.01f);
        // The car is turned by 1 radian, so its forward X is about 0.84 in size; an unturned
        // shadow would have 0.
        Assert.Equal(car.Frame.Forward.X, shadow.Owner.Frame.Forward.X, 0.01f);
        Assert.True(shadow.disc.Color.A > 0);
    }
}
