using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Flight;

/// <summary>
/// A dark disc on the ground under the car, turned with its heading, that pales and spreads as the car climbs and is
/// gone above <see cref="FadeHeight"/>. It tells the player how high the car is over the ground when landing.
/// </summary>
public sealed class BlobShadow : Component
{
    public const float FadeHeight = 40f;
    public const byte DarkestAlpha = 130;

    /// <summary>The car it follows.</summary>
    public SceneObject target = null!;

    /// <summary>The ground it lies on.</summary>
    public Terrain terrain = null!;

    /// <summary>Its disc, on this object.</summary>
    public ModelRenderer disc = null!;

    /// <summary>The disc's size with the car on the ground.</summary>
    public Vector3 groundSize = new(2.8f, 0.02f, 5.2f);

    /// <summary>A shadow object for <paramref name="car"/> at the top of the scene, so the car's tilt never tips it.</summary>
    public static BlobShadow Build(Scene scene, SceneObject car, Terrain terrain)
    {
        SceneObject o = scene.CreateObject("Car shadow");
        var shadow = new BlobShadow { target = car, terrain = terrain };
        shadow.disc = o.Add(new ModelRenderer { Shape = ShapeKind.Cylinder, Color = new Rgba(0, 0, 0, DarkestAlpha) });
        o.Add(shadow);
        shadow.Follow();
        return shadow;
    }

    protected override void OnFrame() => Follow();

    /// <summary>Puts the disc under the car; public so a scene can place it before its first frame.</summary>
    public void Follow()
    {
        Vector3 at = target.Frame.Position;
        float ground = terrain.Height(at.X, at.Z);
        float height = at.Y - ground;
        bool shown = target.ActiveInHierarchy && height < FadeHeight && float.IsFinite(height);
        disc.Enabled = shown;
        if (!shown)
            return;
        float near = 1f - Math.Clamp(height / FadeHeight, 0f, 1f);
        disc.Color = new Rgba(0, 0, 0, (byte)(DarkestAlpha * near));
        float spread = 1f + 0.6f * (1f - near);
        disc.Size = new Vector3(groundSize.X * spread, groundSize.Y, groundSize.Z * spread);
        Vector3 forward = target.Frame.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z);
        // a hair above the ground so it never fights the road for depth
        Owner.Frame.SetPose(new Vector3(at.X, ground + 0.06f, at.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }
}
