using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Flight;

/// <summary>
/// A light that shines from its object in every direction, for flashes and lamps. So far it is only scene data: the
/// host may light the scene with the active ones (they are indexed, so it can walk them each frame without a search),
/// scaling <see cref="Color"/> by <see cref="Intensity"/> and fading to nothing at <see cref="Range"/>.
/// </summary>
public sealed class PointLight : Component, IIndexedComponent
{
    private float intensity = 1f;

    public Rgba Color = Rgba.White;

    /// <summary>Metres from the object at which the light has faded out.</summary>
    public float Range = 10f;

    /// <summary>Brightness, 0 and up; a light cannot be darker than off.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }
}
