namespace Zembrak.Desktop.Input;

/// <summary>What the height hold reads of the player's car each frame.</summary>
/// <param name="Height">World height, metres.</param>
/// <param name="Climb">Vertical speed, metres a second, up positive.</param>
/// <param name="NoseUp">Pitch, degrees, nose up positive.</param>
/// <param name="Bank">Bank, degrees.</param>
/// <param name="Speed">Speed along the nose, metres a second.</param>
/// <param name="AboveGround">Height above the ground below, metres.</param>
internal readonly record struct CarState(float Height, float Climb, float NoseUp, float Bank, float Speed,
    float AboveGround);

/// <summary>
/// The height hold of the keys, the pad and mouse flight: it owns the pitch axis while the car flies. The flight
/// model lifts the car only while the pitch input asks for the nose to come up, and levels the nose by itself only
/// when the input is exactly 0, which left alone makes the car climb; so the hold never gives exactly 0 and works
/// both of the model's handles itself: the sign of its input switches the lift on and off (on while the car climbs
/// slower than it should), and the size turns the nose toward the pitch it wants.
/// </summary>
/// <remarks>
/// The pitch it wants: while a pitch key is held (or the stick is off centre) the wanted nose moves that way, fast
/// at first and slower as it nears <see cref="MaxNose"/>, so how far the nose goes is how long the key is held. Let
/// go, the wanted nose glides back to level, the climb dies away, and the height where it does is held. The nose
/// follows the wanted pitch at a rate in proportion to how far off it is, so it never swings past it.
/// </remarks>
internal sealed class HeightHold
{
    /// <summary>Above this many metres over the ground the car flies (as its flight look says).</summary>
    public const float Airborne = 3.5f;

    /// <summary>Below this speed along the nose there is too little air to hold anything with.</summary>
    public const float MinSpeed = 20f;

    /// <summary>Banked further than this the lift points too far sideways to hold the height with.</summary>
    public const float MaxBank = 75f;

    /// <summary>Degrees of pitch a held key goes toward.</summary>
    public const float MaxNose = 60f;

    /// <summary>Degrees a second the wanted nose moves at the start of a hold.</summary>
    public const float NoseRate = 24f;

    /// <summary>Seconds in which the wanted nose comes most of the way back to level once let go.</summary>
    public const float LevelTime = 0.5f;

    /// <summary>Degrees a second of pitch rate asked for each degree the nose is off.</summary>
    public const float NoseGain = 5f;

    /// <summary>The quickest pitch rate the hold asks for, degrees a second.</summary>
    public const float MaxPitchRate = 45f;

    /// <summary>Degrees a second the flight model pitches at for a pitch input of 1 (the air's damping holds it
    /// there).</summary>
    public const float PitchRatePerInput = 45f;

    /// <summary>Metres a second of climb asked for each metre below the held height.</summary>
    public const float HeightGain = 0.6f;

    /// <summary>The fastest climb or sink toward the held height, metres a second.</summary>
    public const float MaxHoldClimb = 6f;

    /// <summary>The height is taken once the climb has died down to this, metres a second.</summary>
    public const float Capture = 0.5f;

    /// <summary>Past this pitch input the nose's turn wins over the lift's switch.</summary>
    public const float NoseFirst = 0.25f;

    /// <summary>The smallest input the hold gives: never exactly 0, and too small to turn the nose.</summary>
    public const float Whisper = 0.002f;

    private bool engaged;
    private bool capturing;
    private float wantedNose;
    private float heldHeight;

    /// <summary>Whether the hold flew the car in the last frame.</summary>
    public bool Engaged => engaged;

    /// <summary>The pitch the hold wants, degrees, nose up positive.</summary>
    public float WantedNose => wantedNose;

    /// <summary>The height it holds (once the climb after a pitch key has died away).</summary>
    public float HeldHeight => heldHeight;

    public bool Capturing => capturing;

    /// <summary>Lets go: the next flying frame starts from the car as it is.</summary>
    public void Reset() => engaged = false;

    /// <summary>
    /// The pitch axis for this frame ("Mouse Y": positive lowers the nose), or null while the car is not flying and
    /// the plain mapping holds. <paramref name="ask"/> is what the player asks for, -1 to 1, nose up positive;
    /// <paramref name="dt"/> game seconds; <paramref name="aim"/>, when a number, the pitch mouse flight aims at
    /// (degrees, nose up positive), which the wanted nose goes toward as fast as a held key moves it.
    /// </summary>
    public float? Pitch(in CarState car, float ask, float dt, float aim = float.NaN)
    {
        if (!Flying(car))
        {
            engaged = false;
            return null;
        }
        if (!engaged)
        {
            engaged = true;
            wantedNose = Math.Clamp(car.NoseUp, -MaxNose, MaxNose);
            heldHeight = car.Height;
            capturing = MathF.Abs(car.Climb) > Capture;
        }
        ask = Math.Clamp(float.IsFinite(ask) ? ask : 0f, -1f, 1f);
        float speed = MathF.Max(car.Speed, MinSpeed);
        if (ask != 0f)
        {
            // toward the end of the travel the nose moves ever slower, so a long hold settles and never loops
            float room = MathF.Max(0f, 1f - wantedNose * MathF.Sign(ask) / MaxNose);
            wantedNose = Math.Clamp(wantedNose + ask * NoseRate * room * dt, -MaxNose, MaxNose);
            capturing = true;
        }
        else if (float.IsFinite(aim))
        {
            float to = Math.Clamp(aim, -MaxNose, MaxNose);
            float step = NoseRate * dt;
            wantedNose += Math.Clamp(to - wantedNose, -step, step);
            capturing = true;
        }
        else
        {
            if (capturing)
            {
                heldHeight = car.Height;
                capturing = MathF.Abs(car.Climb) > Capture || MathF.Abs(wantedNose) > 2f;
            }
            float climb = capturing ? 0f : Math.Clamp((heldHeight - car.Height) * HeightGain, -MaxHoldClimb, MaxHoldClimb);
            float level = MathF.Asin(Math.Clamp(climb / speed, -1f, 1f)) * (180f / MathF.PI);
            wantedNose += (level - wantedNose) * MathF.Min(1f, dt / LevelTime);
        }

        // the nose: a pitch rate in proportion to how far it is off, as the flight model's input for that rate
        float rate = Math.Clamp((wantedNose - car.NoseUp) * NoseGain, -MaxPitchRate, MaxPitchRate);
        float nose = -rate / PitchRatePerInput;
        // the lift: on while the car climbs slower than its nose points
        float wantedClimb = speed * MathF.Sin(wantedNose * (MathF.PI / 180f));
        bool lift = car.Climb < wantedClimb;
        if (MathF.Abs(nose) >= NoseFirst)
            return nose;
        return lift ? -MathF.Max(Whisper, -nose) : MathF.Max(Whisper, nose);
    }

    private static bool Flying(in CarState car) =>
        car.AboveGround > Airborne && car.Speed >= MinSpeed && MathF.Abs(car.Bank) <= MaxBank
        && float.IsFinite(car.Height) && float.IsFinite(car.Climb) && float.IsFinite(car.NoseUp);
}
