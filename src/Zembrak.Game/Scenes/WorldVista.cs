using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Scenes;

/// <summary>
/// A world seen as a player sees it, without playing: the car on the road at the take-off end, and a camera behind
/// it on the ground or high above the road looking down the valley. For the look's pictures and checks.
/// </summary>
public static class WorldVista
{
    /// <summary>The world <paramref name="world"/> (a name of <see cref="WorldThemes"/>) with the eye
    /// <paramref name="height"/> metres over the road (0: behind the car, as at take-off), looking along the road
    /// from <paramref name="startZ"/>, turned <paramref name="turn"/> degrees off it.</summary>
    public static void Build(Scene scene, string world, float height, float startZ = -1400f, float turn = 0f)
    {
        WorldTheme theme = WorldThemes.Get(world);
        var terrain = new Terrain(theme.Shape, theme.Ground);
        GameplayScene.BuildWorld(scene, terrain, theme, 7);
        Models.CarModel car = Models.CarWithParts(scene, null!, 0);
        car.Root.Frame.SetPose(new Vector3(1.5f, 0.95f, startZ), Quaternion.Identity);
        if (theme.Night)
            Scenery.Headlights(scene, [car]);
        SceneObject camera = scene.CreateObject("Camera");
        if (height <= 0f)
        {
            camera.Frame.Position = new Vector3(1.5f, 4.2f, startZ - 11f);
            camera.Frame.Rotation = MathX.FromEuler(6f, turn, 0f);
        }
        else
        {
            camera.Frame.Position = new Vector3(1.5f, height, startZ - 200f);
            camera.Frame.Rotation = MathX.FromEuler(14f, turn, 0f);
        }
        camera.Add(new CameraView { FieldOfView = 60f, Far = 4000f });
    }
}
