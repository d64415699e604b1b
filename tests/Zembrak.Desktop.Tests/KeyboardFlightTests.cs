using Raylib_cs;
using Xunit.Abstractions;
using Zembrak.Desktop.Tests.Support;

namespace Zembrak.Desktop.Tests;

/// <summary>
/// How the car flies for a newcomer at the keyboard, measured in a real level with the keys going through the input
/// mapper and the touch-controls layer. The figures these print are in docs/performance.md.
/// </summary>
public sealed class KeyboardFlightTests(ITestOutputHelper output)
{
    /// <summary>Off the road, climbed to 60 m, then hands off until the car flies level.</summary>
    private static KeyboardPilot Cruising()
    {
        var p = new KeyboardPilot(2);
        p.Begin();
        p.TakeOffToCruise();
        if (!p.Until(() => p.Level(), 40f))
            throw new InvalidOperationException($"never settled: nose {p.NoseUp:F1}, climb {p.ClimbRate:F1}");
        p.Seconds_(2f);
        return p;
    }

    [Fact]
    public void TapOfThePullUpKey_IsAGentleClimb_NotALoop()
    {
        KeyboardPilot p = Cruising();
        float startNose = p.NoseUp, startHeight = p.Height, peakNose = p.NoseUp, peakHeight = p.Height;

        // a tap as people tap: a tenth of a second
        p.Press(KeyboardKey.F, 6);
        for (int i = 0; i < 5 * 60; i++)
        {
            p.Frame();
            peakNose = MathF.Max(peakNose, p.NoseUp);
            peakHeight = MathF.Max(peakHeight, p.Height);
        }

        output.WriteLine($"FIGURE tap of F (0.1 s) at {p.Aeroplane.ForwardSpeed:F0} m/s: nose up by at most " +
            $"{peakNose - startNose:F1} degrees, {peakHeight - startHeight:F1} m higher within 5 s");
        Assert.InRange(peakNose - startNose, 0.5f, 12f);
        Assert.True(peakHeight - startHeight > 1f, $"climbed only {peakHeight - startHeight:F2} m");
        Assert.True(p.NoseUp < startNose + 6f, $"the nose is still {p.NoseUp:F1} degrees up");
    }

    [Fact]
    public void HeldTurnKey_TurnsTheCarRound_InUnderTenSeconds()
    {
        KeyboardPilot p = Cruising();
        float speed = p.Aeroplane.ForwardSpeed, turned = 0f, last = p.Heading, maxBank = 0f;

        p.Hold(KeyboardKey.D);
        float start = p.Seconds;
        while (turned < 180f && p.Seconds - start < 20f)
        {
            p.Frame();
            float step = p.Heading - last;
            turned += step > 180f ? step - 360f : step < -180f ? step + 360f : step;
            last = p.Heading;
            maxBank = MathF.Max(maxBank, p.Bank);
        }
        float seconds = p.Seconds - start;

        output.WriteLine($"FIGURE D held at {speed:F0} m/s: 180 degrees in {seconds:F1} s, banked up to {maxBank:F0} degrees");
        Assert.True(turned >= 180f && seconds < 10f, $"turned {turned:F0} degrees in {seconds:F1} s");
        Assert.InRange(maxBank, 15f, 60f);
    }

    [Fact]
    public void HandsOff_AfterAClimbingTurn_TheCarSettlesIntoLevelFlight()
    {
        KeyboardPilot p = Cruising();
        p.Hold(KeyboardKey.F);
        p.Hold(KeyboardKey.A);
        p.Seconds_(2f);
        p.ReleaseAll();
        float start = p.Seconds, settled = -1f;

        // level: wings and nose within 3 degrees, height within 2 m/s, for two seconds running
        float levelSince = -1f;
        while (p.Seconds - start < 40f)
        {
            p.Frame();
            if (!p.Level())
            {
                levelSince = -1f;
                continue;
            }
            if (levelSince < 0f)
                levelSince = p.Seconds;
            if (p.Seconds - levelSince >= 2f)
            {
                settled = levelSince - start;
                break;
            }
        }

        output.WriteLine($"FIGURE hands off after 2 s of F and A: level (nose and bank within 3 degrees, climb within " +
            $"2 m/s) {settled:F1} s after letting go");
        Assert.True(settled >= 0f, $"still nose {p.NoseUp:F1}, bank {p.Bank:F1}, climb {p.ClimbRate:F1} after 40 s");
        Assert.True(settled < 20f);
    }
}
