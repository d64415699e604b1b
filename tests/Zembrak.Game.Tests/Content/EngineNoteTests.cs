/*
 * Runs a level, first idle and then under full throttle, and compares the engine and wind sounds
 * before and after.
 */
using Zembrak.Platform.Audio;
using Zembrak.Platform.Input;

namespace Zembrak.Game.Tests.Content;

public sealed class EngineNoteTests
{
    [Fact]
    public void TheEngine_RisesInPitchAndVolume_AsTheCarSpeedsUp_AndTheWindWithIt()
    {
        GameplayRun run = GameplayRun.Start(2);
        run.Begin();
        // The sources are told apart by their place in the list alone: 0 is the engine, 1 the
        // wind.
        AudioSource engine = run.Manager.all_audiosouces[0];
        AudioSource wind = run.Manager.all_audiosouces[1];
        // A second without throttle gives the idle values that the later ones are measured
        // against.
        run.Host.RunSeconds(1f);
        float idlePitch = engine.Pitch, idleVolume = engine.Volume, stillWind = wind.Volume;

        // The axis is set once and has to hold for the whole eight seconds.
        run.Session.Input.SetAxis(TouchControls.Vertical, 1f);
        run.Host.RunSeconds(8f);

        Assert.True(engine.Pitch > idlePitch + 0.2f, $"pitch {idlePitch} -> {engine.Pitch}");
        Assert.True(engine.Volume > idleVolume, $"volume {idleVolume} -> {engine.Volume}");
        Assert.True(wind.Volume > stillWind, $"wind {stillWind} -> {wind.Volume}");
        Assert.InRange(engine.Pitch, 0.5f, 2f);
    }
}
