using System.Numerics;
using Zembrak.Game.Content;
using Zembrak.Game.Flight;
using Zembrak.Game.Level;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Bench;

/// <summary>
/// A fixed flight for the benchmark: past the briefing, full throttle down the road, a pull-up, then a wide climbing
/// circle at a steady height with the guns and the cannon held down and a missile whenever the rack is full. It
/// reads only what a player sees (speed, height), so every run of a level and seed flies the same.
/// </summary>
public sealed class ScriptedFlight : IPilot
{
    /// <summary>Height above the ground the circle is flown at, metres.</summary>
    public const float CruiseHeight = 140f;

    private const float take_off_speed = 50f;
    private const float turn = 0.35f;
    private const int missile_every_frames = 240;

    private enum Phase
    {
        Briefing,
        Begin,
        Roll,
        Climb,
        Cruise,
    }

    private Phase phase;
    private UiButton? pressed;
    private int pressedAt;
    private int climbFrom;

    private float height;
    private float speed;

    /// <summary>What the pilot is doing now (for the benchmark's report).</summary>
    public string Doing => phase == Phase.Cruise
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"cruise, {height:F0} m up at {speed:F0} m/s")
        : phase.ToString().ToLowerInvariant();

    public void BeforeFrame(GameSession session, int frame)
    {
        Scene? scene = session.Scenes.Current;
        if (scene is null)
            return;
        if (pressed is not null)
        {
            // a click is a press on one frame and a release on the next
            session.Ui.SetPointer(pressed.ScreenCenter, false);
            pressed = null;
            return;
        }
        GameManagerGP? manager = scene.FindWithTag(GameManagerGP.Tag)?.GetComponent<GameManagerGP>();
        TouchControls input = session.Input;
        switch (phase)
        {
            case Phase.Briefing:
                if (manager is null)
                {
                    // not a gameplay scene (the tutorial, the menu): just fly and shoot what it offers
                    phase = Phase.Roll;
                    break;
                }
                if (manager.StartPanel.FindPath("Card/StartButton")?.GetComponent<UiButton>() is { } start
                    && start.Owner.ActiveInHierarchy && frame - pressedAt > 2)
                {
                    Press(session, scene, start, frame);
                    phase = Phase.Begin;
                }
                break;
            case Phase.Begin:
                if (manager?.StartBtn.GetComponent<UiButton>() is { } tap && tap.Owner.ActiveInHierarchy
                    && frame - pressedAt > 2)
                {
                    Press(session, scene, tap, frame);
                    phase = Phase.Roll;
                }
                break;
            case Phase.Roll:
                input.SetAxis(TouchControls.Vertical, 1f);
                if (Speed(manager) >= take_off_speed || manager is null)
                {
                    phase = Phase.Climb;
                    climbFrom = frame;
                }
                break;
            case Phase.Climb:
                input.SetAxis(TouchControls.MouseY, -1f);
                if (frame - climbFrom > 70)
                {
                    input.SetAxis(TouchControls.MouseY, 0f);
                    phase = Phase.Cruise;
                }
                break;
            case Phase.Cruise:
                Cruise(manager, input, frame);
                break;
        }
    }

    private void Press(GameSession session, Scene scene, UiButton button, int frame)
    {
        session.Ui.Layout(scene);
        session.Ui.SetPointer(button.ScreenCenter, true);
        pressed = button;
        pressedAt = frame;
    }

    private void Cruise(GameManagerGP? manager, TouchControls input, int frame)
    {
        input.SetAxis(TouchControls.Horizontal, turn);
        if (manager?.Player is { } player && player.GetComponent<PhysicsBody>() is { } body)
        {
            // height hold: climb rate proportional to the error, the stick proportional to the climb rate's error
            Vector3 p = player.Frame.Position;
            height = p.Y - Terrain.HeightAt(p.X, p.Z);
            speed = body.Velocity.Length();
            float error = CruiseHeight - height;
            float wantedClimb = Math.Clamp(error * 0.3f, -12f, 12f);
            input.SetAxis(TouchControls.MouseY, Math.Clamp((body.Velocity.Y - wantedClimb) * 0.08f, -1f, 1f));
        }
        input.SetButton(TouchControls.Fire2, true);
        input.SetButton(TouchControls.Fire3, true);
        input.SetButton(TouchControls.Fire1, frame % missile_every_frames == 0);
    }

    private static float Speed(GameManagerGP? manager) =>
        manager?.Player?.GetComponent<AeroplaneController>()?.ForwardSpeed ?? 0f;
}
