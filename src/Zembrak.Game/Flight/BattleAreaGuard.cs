using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Flight;

/// <summary>
/// Keeps the player's car in the battle area. A few seconds after the car leaves it (too far out, or above its
/// ceiling) the play screen says "TURN BACK" and an alarm sounds until it goes; a few seconds more and the car is steered back: its heading turns
/// toward the centre and, above the ceiling, its nose goes down, a little every physics step, turning the velocity
/// with it, so the car flies a curve home and is never moved. The further out, the firmer the turn, so that no
/// amount of counter-steering gets the car much past the mountains. Back inside, it all stops.
/// </summary>
public sealed class BattleAreaGuard : Component
{
    public const string WarningTitle = "TURN BACK";
    public const string LeavingText = "You are leaving the battle area";
    public const string TooHighText = "Too high: the fight is below you";
    public const string SteeringText = "Turning you back to the fight";

    public BattleArea area = Terrain.Battle;

    /// <summary>Seconds outside before the warning shows.</summary>
    public float warnAfter = 3f;

    /// <summary>Seconds outside before the car is steered back.</summary>
    public float steerAfter = 6f;

    /// <summary>Degrees a second the heading turns home at the area's edge ...</summary>
    public float turnRate = 25f;

    /// <summary>... and this much more for every kilometre beyond it.</summary>
    public float turnRatePerKm = 100f;

    /// <summary>Degrees a second the nose comes down above the ceiling, to this many degrees below level.</summary>
    public float diveRate = 15f;

    public float diveTo = 10f;

    /// <summary>
    /// Above the ceiling the air itself presses the car down: this many m/s² at the ceiling and
    /// <see cref="pressPerMetre"/> more for every metre above it, enough to beat the car's lift when it pulls up.
    /// </summary>
    public float pressDown = 15f;

    public float pressPerMetre = 0.3f;

    /// <summary>The warning on the play screen: shown and hidden here.</summary>
    public SceneObject warning = null!;

    public UiText warningLine = null!;

    /// <summary>Sounds, looping, for as long as the warning shows.</summary>
    public AudioSource? alarm;

    private PhysicsBody? body;
    private bool steeringLogged;

    /// <summary>Seconds of game time the car has been outside, 0 inside.</summary>
    public float OutsideFor { get; private set; }

    public bool Warning => OutsideFor >= warnAfter;

    public bool Steering => OutsideFor >= steerAfter;

    protected override void OnFirstFrame() => body = Owner.GetComponent<PhysicsBody>();

    protected override void OnFrame()
    {
        Vector3 p = Frame.Position;
        OutsideFor = area.Contains(p) ? 0f : OutsideFor + Session.Clock.DeltaTime;
        // behind the pause panel the warning waits, as the clock does
        bool shown = Warning && Session.Clock.TimeScale > 0f;
        if (warning.ActiveSelf != shown)
        {
            warning.SetActive(shown);
            if (shown)
                Session.Log.Info("the car left the battle area: turn-back warning shown");
        }
        // heard while it is seen: not behind the panels that hide the play controls
        bool heard = shown && warning.ActiveInHierarchy;
        if (alarm is not null && heard != alarm.IsPlaying)
        {
            if (heard)
                alarm.Play();
            else
                alarm.Stop();
        }
        if (Steering != steeringLogged)
        {
            steeringLogged = Steering;
            if (steeringLogged)
                Session.Log.Info("steering the car back into the battle area");
        }
        if (!shown)
            return;
        string line = Steering ? SteeringText : p.Y > area.Ceiling ? TooHighText : LeavingText;
        if (!ReferenceEquals(warningLine.Text, line))
            warningLine.Text = line;
    }

    protected override void OnPhysicsStep()
    {
        if (!Steering)
            return;
        const float h = GameClock.PhysicsStep;
        Vector3 p = Frame.Position;
        float beyond = area.Beyond(p);
        Quaternion turn = Quaternion.Identity;
        if (beyond > 0f)
        {
            Vector3 f = Frame.Forward;
            Vector3 home = area.Centre - p;
            if (f.X * f.X + f.Z * f.Z > 1e-6f && home.X * home.X + home.Z * home.Z > 1e-6f)
            {
                float off = MathF.Atan2(home.X, home.Z) - MathF.Atan2(f.X, f.Z);
                off = MathF.IEEERemainder(off, 2f * MathF.PI);
                float rate = (turnRate + turnRatePerKm * beyond / 1000f) * MathF.PI / 180f;
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Math.Clamp(off, -rate * h, rate * h));
            }
        }
        if (p.Y > area.Ceiling && body is not null)
            body.AddForce(-Vector3.UnitY * (pressDown + pressPerMetre * (p.Y - area.Ceiling)) * body.Mass);
        if (p.Y > area.Ceiling)
        {
            Vector3 f = Vector3.Transform(Frame.Forward, turn);
            var flat = new Vector3(f.X, 0f, f.Z);
            float noseDown = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
            if (flat.LengthSquared() > 1e-6f && noseDown < diveTo)
            {
                // about the flat right-hand axis; a positive turn about it brings the nose down
                Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
                float step = MathF.Min(diveRate * h, diveTo - noseDown) * MathF.PI / 180f;
                turn = Quaternion.CreateFromAxisAngle(axis, step) * turn;
            }
        }
        if (turn == Quaternion.Identity)
            return;
        Frame.Rotation = Quaternion.Normalize(turn * Frame.Rotation);
        if (body is not null)
            body.Velocity = Vector3.Transform(body.Velocity, turn);
    }
}
