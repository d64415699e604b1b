using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Flight;

/// <summary>
/// The car's engine and wind as a player hears them: the engine's note climbs and swells with the throttle and the
/// speed, labours in a climb and runs up in a dive, and never sits quite still; the wind rises with the speed. Only
/// pitch and volume change; the sound switch still turns the sources off.
/// </summary>
public sealed class EngineNote : Component
{
    /// <summary>The speed, metres a second, at which the note and the wind are at their top.</summary>
    public const float TopSpeed = 90f;

    public SceneObject? Car;
    public AudioSource? Engine;
    public AudioSource? Wind;
    public float EngineVolume = 0.55f;
    public float WindVolume = 0.3f;

    private AeroplaneController? flight;
    private float pitch = 0.7f;
    private float lastHeight = float.NaN;
    private float climb;
    private float running;

    protected override void OnFrame()
    {
        // the car's flight parts are built after the sounds: found at first use
        flight ??= Car?.GetComponent<AeroplaneController>();
        if (flight is null)
            return;
        float dt = Session.Clock.DeltaTime;
        float speed = Math.Clamp(MathF.Abs(flight.ForwardSpeed) / TopSpeed, 0f, 1f);
        float throttle = Math.Clamp(flight.Throttle, 0f, 1f);
        // the climb, -1 (a steep dive) to 1, from the car's height frame to frame, eased
        float height = Car!.Frame.Position.Y;
        if (dt > 0f && float.IsFinite(lastHeight))
        {
            float rate = Math.Clamp((height - lastHeight) / dt / 25f, -1f, 1f);
            climb += (rate - climb) * Math.Clamp(dt * 2f, 0f, 1f);
        }
        lastHeight = height;
        running += dt;
        // a running engine wanders a little, so a long straight flight is not one held note
        float wander = 0.025f * MathF.Sin(running * 0.8f) + 0.015f * MathF.Sin(running * 2.1f + 1f);
        float want = 0.7f + 0.42f * throttle + 0.42f * speed - 0.12f * climb + wander * speed;
        // eased, so a jab at the throttle sounds like an engine spooling, not a switch
        float k = Math.Clamp(dt * 4f, 0f, 1f);
        pitch += (want - pitch) * k;
        if (Engine is not null)
        {
            Engine.Pitch = pitch;
            Engine.Volume = EngineVolume * Math.Clamp(0.45f + 0.35f * throttle + 0.2f * speed + 0.1f * climb, 0f, 1.1f);
        }
        if (Wind is not null)
        {
            Wind.Volume = WindVolume * (0.1f + 0.9f * speed * speed);
            Wind.Pitch = 0.8f + 0.4f * speed;
        }
    }
}
