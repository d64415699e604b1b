using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>A fading flash: every frame the object's light loses <see cref="LightMult"/> of intensity per second.</summary>
public sealed class FlashLight : Component
{
    public float LightMult = 2f;

    private PointLight? light;

    protected override void OnFrame()
    {
        light ??= Owner.GetComponent<PointLight>();
        if (light is not null)
            light.Intensity -= LightMult * Session.Clock.DeltaTime;
    }
}
