using Raylib_cs;
using Xunit.Abstractions;
using Zembrak.Desktop.Hosting;
using Zembrak.Game.Services;

namespace Zembrak.Desktop.Tests;

/// <summary>
/// The height hold's figures (docs/flight.md), from the same flights as --test-scene handsoff and pitch: levels 5
/// and 8 at three speeds, reached and flown with held keys through the input mapper.
/// </summary>
public sealed class HeightHoldTests(ITestOutputHelper output)
{
    private static readonly string content = Path.Combine(AppContext.BaseDirectory, "data");
    private static readonly ControlSettings held = ZembrakSettings.Defaults.Controls;
    private static readonly ControlSettings plain = held with { HeightHold = false };

    [Fact]
    public void HandsOffAtCruise_TheCarHoldsItsHeightAndHeading()
    {
        FlightChecks.HandsOffResult r = FlightChecks.WorstHandsOff(held, content);

        output.WriteLine($"FIGURE hands-off: height change {r.Height:F1} m, heading change {r.Heading:F1} deg over 10 s");
        Assert.True(r.Height <= 10f, $"the height moved {r.Height:F1} m");
        Assert.True(r.Heading <= 5f, $"the heading moved {r.Heading:F1} degrees");
    }

    [Fact]
    public void HandsOffAtCruise_WithoutTheHold_TheCarClimbsAway()
    {
        // the plain mapping: a released key gives exactly 0 and the flight model's levelling lifts the car
        FlightChecks.HandsOffResult r = FlightChecks.WorstHandsOff(plain, content);

        output.WriteLine($"FIGURE without the hold: height change {r.Height:F1} m, heading change {r.Heading:F1} deg");
        Assert.True(r.Height > 10f, $"the plain mapping held the height within {r.Height:F1} m");
    }

    [Theory]
    [InlineData(KeyboardKey.F)]
    [InlineData(KeyboardKey.R)]
    public void PitchKeys_MoveTheNoseByHowLongTheyAreHeld_AtEverySpeed_WithoutOvershoot(KeyboardKey key)
    {
        FlightChecks.PitchResult r = FlightChecks.PitchRange(held, content, key);

        output.WriteLine($"FIGURE {key}: 0.3 s {r.Least[0]:F1}-{r.Most[0]:F1}, 1 s {r.Least[1]:F1}-{r.Most[1]:F1}, " +
            $"2 s {r.Least[2]:F1}-{r.Most[2]:F1} deg, past level {r.Overshoot:F1} deg");
        Assert.Empty(Faults(r));
    }

    [Fact]
    public void PitchKeys_WithoutTheHold_MissTheFigures()
    {
        FlightChecks.PitchResult up = FlightChecks.PitchRange(plain, content, KeyboardKey.F);
        FlightChecks.PitchResult down = FlightChecks.PitchRange(plain, content, KeyboardKey.R);

        Assert.NotEmpty(Faults(up).Concat(Faults(down)));
    }

    [Fact]
    public void InFlight_TheHoldNeverGivesExactlyNoPitch_AndWithoutItAReleasedKeyDoes()
    {
        foreach (ControlSettings controls in new[] { held, plain })
        {
            var flight = new FlightChecks.CheckFlight(5, 1f, controls, content);
            flight.Keys.Hold(KeyboardKey.F);
            for (int i = 0; i < 30; i++)
                flight.Frame();
            flight.Keys.ReleaseAll();
            for (int i = 0; i < 60; i++)
                flight.Frame();
            float pitch = flight.PitchAxis;
            if (controls.HeightHold)
                Assert.NotEqual(0f, pitch);
            else
                Assert.Equal(0f, pitch);
        }
    }

    [Theory]
    // on the road, too slow, or banked past the hold's reach: the plain mapping's value stands
    [InlineData(2f, 60f, 0f, false)]
    [InlineData(200f, 10f, 0f, false)]
    [InlineData(200f, 60f, 80f, false)]
    [InlineData(200f, 60f, 30f, true)]
    public void TheHold_FliesOnlyACarThatFlies(float aboveGround, float speed, float bank, bool flies)
    {
        var hold = new Input.HeightHold();
        var car = new Input.CarState(Height: 300f, Climb: 0f, NoseUp: 0f, Bank: bank, Speed: speed,
            AboveGround: aboveGround);

        float? pitch = hold.Pitch(car, 0f, 1f / 60f);

        Assert.Equal(flies, pitch is not null);
        if (pitch is float p)
            Assert.NotEqual(0f, p);
    }

    [Fact]
    public void AHalfThrownStick_MovesTheWantedNoseHalfAsFastAsAKey()
    {
        var car = new Input.CarState(300f, 0f, 0f, 0f, 70f, 200f);
        var key = new Input.HeightHold();
        var stick = new Input.HeightHold();
        for (int i = 0; i < 6; i++)
        {
            key.Pitch(car, 1f, 1f / 60f);
            stick.Pitch(car, 0.5f, 1f / 60f);
        }

        Assert.True(key.WantedNose > 2f);
        Assert.Equal(key.WantedNose * 0.5f, stick.WantedNose, 1);
    }

    /// <summary>
    /// Where the figures miss: a tap is a few degrees, a second a clear climb or dive, two a steep one, the same at
    /// every speed (within 3 degrees), and the nose never swings past level once let go.
    /// </summary>
    private static List<string> Faults(FlightChecks.PitchResult r)
    {
        (float Low, float High)[] wanted = [(3f, 10f), (12f, 28f), (25f, 50f)];
        var faults = new List<string>();
        for (int h = 0; h < wanted.Length; h++)
        {
            if (r.Least[h] < wanted[h].Low || r.Most[h] > wanted[h].High)
                faults.Add($"{FlightChecks.Holds[h]} s: {r.Least[h]:F1} to {r.Most[h]:F1} degrees");
            if (r.Most[h] - r.Least[h] > 3f)
                faults.Add($"{FlightChecks.Holds[h]} s: {r.Most[h] - r.Least[h]:F1} degrees apart between speeds");
        }
        if (r.Overshoot > 1f)
            faults.Add($"past level by {r.Overshoot:F1} degrees");
        return faults;
    }
}
