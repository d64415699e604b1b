/*
 * Checks what a hit does to the car and the camera, and that the shake adds to a following view in
 * the same way whatever the component order. The first test sends damage to the car's object, then
 * reads the counters of UnderFire, the scene's audio sources and the ViewShake on a separate
 * camera. The second kicks two cameras directly, with no car involved.
 */
using System.Numerics;
using Zembrak.Game.Camera;
using Zembrak.Game.Flight;
using Zembrak.Game.Tests.Weapons;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Flight;

public class UnderFireTests
{
    private static readonly AudioClip thud = new("thud", 0.2f);

    [Fact]
    public void AHitShowsASparkAThudAndAShakeThatDiesAway_ABurstMakesOneThud_AndNothingIsLeftOver()
    {
        UnderFire car = null!;
        ViewShake shake = null!;
        Arena arena = Arena.Start(scene =>
        {
            car = scene.CreateObject("Car").Add(new UnderFire { Sound = thud });
            SceneObject camera = scene.CreateObject("Camera");
            camera.Position = new Vector3(0f, 5f, -10f);
            shake = camera.Add(new ViewShake());
        });
        arena.Frames(1);

        // Both hits arrive before a frame runs, so they form one burst: two hits and two sparks,
        // but a single source playing the thud.
        car.Owner.SendDamage(new DamagePackage(20, null));
        car.Owner.SendDamage(new DamagePackage(20, null));
        arena.Frames(1);
        Assert.Equal(2, car.Hits);
        Assert.Equal(2, car.SparksShowing);
        var sources = new List<AudioSource>();
        arena.Scene.GetAudioSources(sources);
        Assert.Single(sources, s => s.Clip == thud);
        Assert.True(shake.Amplitude > 0f);
        Assert.NotEqual(new Vector3(0f, 5f, -10f), shake.Frame.Position);

        // Long enough for the sparks to go and the shake to fade. The amplitude must reach exactly
        // zero, while the position may differ by a rounding error.
        arena.RunFor(1.5f);
        Assert.Equal(0f, shake.Amplitude);
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, -10f), shake.Frame.Position) < 1e-3f);
        Assert.Equal(0, car.SparksShowing);
    }

    [Fact]
    public void TheShakeLandsOnTopOfTheFollow_WhicheverWasAddedFirst()
    {
        ViewShake shakeFirst = null!, followFirst = null!;
        Arena arena = Arena.Start(scene =>
        {
            SceneObject target = scene.CreateObject("Target");
            SceneObject a = scene.CreateObject("Shake first");
            shakeFirst = a.Add(new ViewShake());
            a.Add(new FlightView { Target = target });
            SceneObject b = scene.CreateObject("Follow first");
            b.Add(new FlightView { Target = target });
            followFirst = b.Add(new ViewShake());
            a.Position = b.Position = new Vector3(0f, 5f, -40f);
        });
        arena.Frames(1);

        shakeFirst.Kick(1f);
        followFirst.Kick(1f);
        for (int frame = 0; frame < 20; frame++)
        {
            arena.Frames(1);
            // The comparison is exact and made in each frame, so two equal kicks must give the
            // same shake throughout, not only the same end.
            Assert.Equal(followFirst.Frame.Position, shakeFirst.Frame.Position);
        }
        // Without this the loop would also pass if neither camera had moved.
        Assert.NotEqual(new Vector3(0f, 5f, -40f), followFirst.Frame.Position);
    }
}
