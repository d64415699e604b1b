using System.Globalization;
using Zembrak.Game.Flight;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Hud;

/// <summary>
/// The car's speed (km/h along its nose) and altitude (metres above the ground below it) on the play screen. Each
/// value's text is made once and kept (the common ones with the level), so the readout makes no garbage however
/// fast the numbers change.
/// </summary>
public sealed class FlightReadout : Component
{
    private const int max_shown = 9999;

    public AeroplaneController car = null!;
    public UiText speedText = null!;
    public UiText altitudeText = null!;

    private readonly string?[] speeds = new string?[max_shown + 1];
    private readonly string?[] heights = new string?[max_shown + 1];

    /// <summary>Every speed on screen is in km/h: this many to one metre a second.</summary>
    public const float KmhPerMetreASecond = 3.6f;

    public static string SpeedLabel(int kmh) => string.Create(CultureInfo.InvariantCulture, $"{kmh} km/h");

    public static string AltitudeLabel(int metres) => string.Create(CultureInfo.InvariantCulture, $"ALT {metres} m");

    // the values a flight spends its time in, made with the level: otherwise every first sight of a value in a
    // climb or a dive made its text during play
    private const int speeds_made_ahead = 500;
    private const int heights_made_ahead = 1000;

    protected override void OnCreated()
    {
        for (int v = 0; v < speeds_made_ahead; v++)
            speeds[v] ??= SpeedLabel(v);
        for (int v = 0; v < heights_made_ahead; v++)
            heights[v] ??= AltitudeLabel(v);
    }

    protected override void OnFrame()
    {
        int kmh = Shown(car.ForwardSpeed * KmhPerMetreASecond);
        int metres = Shown(car.Altitude);
        speedText.Text = speeds[kmh] ??= SpeedLabel(kmh);
        altitudeText.Text = heights[metres] ??= AltitudeLabel(metres);
    }

    private static int Shown(float value) =>
        float.IsFinite(value) ? Math.Clamp((int)MathF.Round(value), 0, max_shown) : 0;
}
