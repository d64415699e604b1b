using System.Globalization;
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Dogfight;
using Zembrak.Game.Flight;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Autoplay;

/// <summary>
/// Plays one level as a player would, only through the touch-controls layer: it presses the buttons it sees on the
/// screen (briefing, tap to begin, the tutorial's cards), then flies the car with the named axes and fire buttons
/// toward the enemies it sees, until an end panel shows. Its last line says how the level went.
/// </summary>
/// <remarks>Everything it does is a function of what the session shows, so with a fixed frame time and seed a run
/// repeats to the bit. In the arena (<see cref="ForArena"/>) it flies the player's aircraft the same way, through
/// the same axes and fire buttons, until the aircraft is shot down or its game time runs out; the arena has no win,
/// so either end is a finished run.</remarks>
public sealed class Autopilot : IInputDriver
{
    /// <summary>Frames between two presses, so a panel can answer the first before the second comes.</summary>
    private const int press_gap = 20;

    /// <summary>Frames the pilot keeps watching after an end panel shows before it says so (the panel settles).</summary>
    private const int settle_frames = 2;

    // the words on the buttons that move a level along, in the order they come
    private static readonly string[] onward = ["START", "LET'S GO", "TAP TO BEGIN", "CLICK TO BEGIN", "GOT IT", "Resume"];

    private readonly int levelNumber;
    private readonly bool arena;
    private bool flew;
    private Scene? arenaOf;
    private ArenaView? arenaView;
    private int? fullArmour;
    private readonly ILog log;
    private readonly ScreenReader screen = new();
    private readonly Pilot pilot = new();
    private bool pointerHeld;
    private Vector2 pointerAt;
    private int sincePress = press_gap;
    private int endSeen;
    private double? startedAt;

    public Autopilot(int levelNumber, ILog log, float maxGameSeconds = 900f)
    {
        this.levelNumber = levelNumber;
        this.log = log;
        MaxGameSeconds = maxGameSeconds;
    }

    /// <summary>A pilot for the dogfight arena.</summary>
    public static Autopilot ForArena(ILog log, float maxGameSeconds = 900f) => new(0, log, maxGameSeconds, true);

    private Autopilot(int levelNumber, ILog log, float maxGameSeconds, bool arena)
        : this(levelNumber, log, maxGameSeconds)
    {
        this.arena = arena;
    }

    /// <summary>The pilot gives up (and fails) after this much game time of its own without an end panel.</summary>
    public float MaxGameSeconds { get; }

    /// <summary>The level's end: null while it runs.</summary>
    public string? Outcome { get; private set; }

    public bool Completed { get; private set; }

    /// <summary>The run went as it should: the level completed, or in the arena the aircraft was flown (the arena
    /// has no win, and --frames may end it first).</summary>
    public bool Succeeded => arena ? flew : Completed;

    public int Kills { get; private set; }

    /// <summary>Enemy rounds and missiles that struck the car so far (they cost no health; they tell the pressure).
    /// </summary>
    public int HitsTaken { get; private set; }

    /// <summary>Missiles the rack let go, as the top bar's count of them fell.</summary>
    public int MissilesFired { get; private set; }

    /// <summary>Kills made by the car's missiles, as the kill marks told them.</summary>
    public int MissileKills { get; private set; }

    /// <summary>Kills made by the car's guns and cannon.</summary>
    public int GunKills { get; private set; }

    private int lastAmmo = -1;

    /// <summary>The car's health as a share of the level's full health, last seen; null before a level shows.</summary>
    public float? HealthLeft { get; private set; }

    /// <summary>Game time from the pilot's first frame to the end it saw.</summary>
    public double EndTime { get; private set; }

    /// <summary>The report line, once the level has ended.</summary>
    public string? Line { get; private set; }

    public float? BeforeFrame(GameSession session, float frameTime)
    {
        if (Line is not null)
            return null;
        startedAt ??= session.Clock.Time;
        TouchControls input = session.Input;
        // a press lasts one frame, then the pointer comes up over the same spot: a click
        if (pointerHeld)
        {
            session.Ui.SetPointer(pointerAt, false);
            pointerHeld = false;
        }
        sincePress++;

        if (arena)
            return FlyArena(session, frameTime);

        LevelView? level = LevelView.Find(session.Scenes.Current);
        if (level is LevelView view)
        {
            Kills = (int)view.Kills;
            HealthLeft = view.MaxHealth > 0f ? Math.Clamp(view.Health / view.MaxHealth, 0f, 1f) : null;
            HitsTaken = view.Hits?.Hits ?? 0;
            // a count that falls is a missile gone; one that rises is the rack reloading or a new level
            if (lastAmmo >= 0 && view.Ammo < lastAmmo)
                MissilesFired += lastAmmo - view.Ammo;
            lastAmmo = view.Ammo;
            if (view.Feedback is { } told)
            {
                MissileKills = told.MissileKills;
                GunKills = told.GunKills;
            }
            if (Watch(session, view))
            {
                Pilot.Release(input);
                return null;
            }
        }
        if (session.Clock.Time - startedAt > MaxGameSeconds)
        {
            End(session, false, $"no end panel after {MaxGameSeconds:F0} s");
            Pilot.Release(input);
            return null;
        }

        screen.Read(session);
        if (!pointerHeld && sincePress >= press_gap)
        {
            foreach (string words in onward)
            {
                if (screen.Find(words) is SeenButton b)
                {
                    Press(session, b.Center);
                    break;
                }
            }
        }

        if (level is LevelView playing && playing.InPlay)
            pilot.Fly(session, playing.Player, playing.Car?.ForwardSpeed, playing.Body, playing.Lead, playing.EarnedLocks);
        else
            Pilot.Release(input);
        return frameTime;
    }

    private float? FlyArena(GameSession session, float frameTime)
    {
        TouchControls input = session.Input;
        // the arena's parts stay put for the scene's life: found once, not walked for every frame
        Scene? scene = session.Scenes.Current;
        if (scene != arenaOf || arenaView is null && rules is null)
        {
            arenaOf = scene;
            arenaView = ArenaView.Find(scene);
            rules = scene?.FindComponent<TwoPlayerArena>();
        }
        if (rules is not null)
            return FlyBoth(session, rules, frameTime);
        if (arenaView is not ArenaView view)
        {
            // the loading screen before the arena shows
            Pilot.Release(input);
            return frameTime;
        }
        Kills = view.Game.Score.Killed;
        // the armour the aircraft first showed is its full armour
        if (view.Health is { } h)
        {
            fullArmour ??= Math.Max(h.HP, 1);
            HealthLeft = Math.Clamp((float)h.HP / fullArmour.Value, 0f, 1f);
        }
        HitsTaken = view.Hits?.Hits ?? 0;
        if (view.Game.IsOver)
        {
            if (++endSeen >= settle_frames)
            {
                End(session, flew, $"shot down in wave {view.Game.Wave}");
                Pilot.Release(input);
                return null;
            }
        }
        else if (session.Clock.Time - startedAt > MaxGameSeconds)
        {
            End(session, flew, $"still flying in wave {view.Game.Wave} after {MaxGameSeconds:F0} s");
            Pilot.Release(input);
            return null;
        }
        if (view.InPlay)
        {
            flew = true;
            pilot.Fly(session, view.Player, null, view.Body, view.Lead, view.EarnedLocks);
        }
        else
        {
            Pilot.Release(input);
        }
        return frameTime;
    }

    private TwoPlayerArena? rules;
    private Pilot[]? both;

    // two players on one screen: a pilot for each seat, each reading its own half's marks
    private float? FlyBoth(GameSession session, TwoPlayerArena two, float frameTime)
    {
        TouchControls input = session.Input;
        bool versus = two.Mode == ArenaMode.Versus;
        both ??=
        [
            new Pilot
            {
                Rival = versus ? Tags.PlayerTwo : null,
                Part = () => ScreenSplit.Part(1, 2, session.Device.ScreenSize),
            },
            new Pilot
            {
                Keys = SeatInput.Second, Rival = versus ? Tags.Player : null,
                Part = () => ScreenSplit.Part(2, 2, session.Device.ScreenSize),
            },
        ];
        Kills = versus ? two.Players.Sum(p => p.Kills) : two.Score.Killed;
        if (two.IsOver || session.Clock.Time - startedAt > MaxGameSeconds)
        {
            if (!two.IsOver || ++endSeen >= settle_frames)
            {
                string tally = string.Join(" - ", two.Players.Select(p => p.Kills.ToString(CultureInfo.InvariantCulture)));
                string how = !two.IsOver ? $"still flying after {MaxGameSeconds:F0} s"
                    : versus ? (two.Winner is { } w ? $"versus won by player {w.Number}, {tally}" : "versus ended")
                    : $"together, both shot down in wave {two.Wave}";
                End(session, flew && two.IsOver, how);
                foreach (Pilot p in both)
                    p.Let(input);
                return null;
            }
        }
        bool inPlay = two.Ui.Mode == GameUI.Playing && !two.LoadingPanel.ActiveSelf;
        for (int i = 0; i < both.Length && i < two.Players.Length; i++)
        {
            ArenaSeat seat = two.Players[i];
            if (inPlay && !seat.Down)
            {
                flew = true;
                SceneObject aircraft = seat.Aircraft;
                both[i].Fly(session, aircraft, null, aircraft.GetComponent<PhysicsBody>(), aircraft.GetComponent<LeadMark>(),
                    aircraft.GetComponentInChildren<LockDisplay>() is not null);
            }
            else
            {
                both[i].Let(input);
            }
        }
        return frameTime;
    }

    private void Press(GameSession session, Vector2 at)
    {
        pointerAt = at;
        pointerHeld = true;
        sincePress = 0;
        session.Ui.SetPointer(at, true);
    }

    /// <summary>True once an end panel has shown for a moment and the line is written.</summary>
    private bool Watch(GameSession session, LevelView view)
    {
        bool completed = view.CompletePanel.ActiveInHierarchy;
        bool failed = view.FailPanel.ActiveInHierarchy;
        if (!completed && !failed)
        {
            endSeen = 0;
            return false;
        }
        if (++endSeen < settle_frames)
            return false;
        // the completion panel follows a failure that began during its delay; the failure is what happened first
        End(session, completed && !failed, failed ? view.FailText : null);
        return true;
    }

    private void End(GameSession session, bool completed, string? reason)
    {
        Completed = completed;
        Outcome = completed ? "completed" : $"failed ({reason})";
        EndTime = session.Clock.Time - (startedAt ?? 0.0);
        if (arena)
        {
            // the arena has no win: a finished run is one that was flown, however it ended
            Outcome = reason ?? "ended";
            Line = string.Create(CultureInfo.InvariantCulture,
                $"autoplay: arena {Outcome} after {EndTime:F1} s of game time, {Kills} kills");
            log.Result(Line);
            return;
        }
        // health left and hits taken tell how hard the level pressed the pilot; the difficulty table reads them
        string health = HealthLeft is float share
            ? string.Create(CultureInfo.InvariantCulture, $", {share * 100f:F0}% health left, {HitsTaken} hits taken")
            : "";
        Line = string.Create(CultureInfo.InvariantCulture,
            $"autoplay: level {levelNumber} {Outcome} after {EndTime:F1} s of game time, {Kills} kills{health}, {MissilesFired} missiles fired, {MissileKills} hit");
        // the kills' other share, by the car's rounds and shells (the rest fell to no shot of the car's), on a line
        // of its own before the last
        log.Result(string.Create(CultureInfo.InvariantCulture, $"autoplay: {GunKills} of the kills by the guns"));
        log.Result(Line);
    }
}

/// <summary>The parts of a level's screen the pilot watches: the car, the end panels, the kills and health shown.
/// </summary>
public readonly record struct LevelView(SceneObject Player, SceneObject CompletePanel, SceneObject FailPanel,
    UiText FailLabel, SceneObject Controls, float Kills, AeroplaneController? Car, PhysicsBody? Body, float Health,
    float MaxHealth, UnderFire? Hits, int Ammo, FightFeedback? Feedback, LeadMark? Lead, bool EarnedLocks)
{
    public string FailText => FailLabel.Text;

    /// <summary>The play controls are up: the level is being flown.</summary>
    public bool InPlay => Controls.ActiveInHierarchy && !CompletePanel.ActiveInHierarchy && !FailPanel.ActiveInHierarchy;

    public static LevelView? Find(Scene? scene)
    {
        if (scene?.FindWithTag(LevelController.Tag)?.GetComponent<LevelController>() is not LevelController gm)
            return null;
        return new LevelView(gm.Player, gm.GameCompletePanel, gm.GameFailPanel, gm.failText, gm.canvasbtns,
            gm.Enemiescount, gm.Player.GetComponentInChildren<AeroplaneController>(),
            gm.Player.GetComponent<PhysicsBody>(), gm.healthvalue, gm.storemaxhealth, gm.Player.GetComponent<UnderFire>(),
            gm.missilesassign.Ammo, scene.FindComponent<FightFeedback>(), gm.Player.GetComponent<LeadMark>(),
            gm.missilesassign.GetComponent<LockDisplay>() is not null);
    }
}

/// <summary>The parts of the arena the pilot watches: the player's aircraft, its armour and the arena's rules.
/// </summary>
public readonly record struct ArenaView(SceneObject Player, ArenaGame Game, PhysicsBody? Body, UnitHealth? Health,
    UnderFire? Hits, LeadMark? Lead, bool EarnedLocks)
{
    /// <summary>The aircraft is being flown: playing, not paused, the loading screen gone.</summary>
    public bool InPlay => Game.Ui.Mode == GameUI.Playing && !Game.LoadingPanel.ActiveSelf;

    public static ArenaView? Find(Scene? scene)
    {
        if (scene?.FindComponent<ArenaGame>() is not ArenaGame game || game.Controls is not PlayerController controls)
            return null;
        SceneObject player = controls.Owner;
        return new ArenaView(player, game, player.GetComponent<PhysicsBody>(), game.PlayerHealth,
            player.GetComponent<UnderFire>(), player.GetComponent<LeadMark>(),
            player.GetComponentInChildren<LockDisplay>() is not null);
    }
}

/// <summary>
/// The hands on the controls: full throttle throughout, a pull-up at speed off the road, then banked turns toward the raider
/// that is cheapest to reach, aiming ahead of it by its motion, guns when it sits in the sight and homing missiles
/// when it is roughly ahead. It keeps clear of the ground, climbs over the towers and buildings it sees ahead, and turns
/// back before the mountains at the battle area's edge.
/// </summary>
internal sealed class Pilot
{
    /// <summary>The names this pilot's hands write: the first player's (the game's own) unless it flies the second
    /// seat of the shared arena.</summary>
    public SeatInput Keys { get; init; } = SeatInput.First;

    /// <summary>What it hunts besides the enemies (the rival in versus).</summary>
    public string? Rival { get; init; }

    /// <summary>The part of the window whose marks it reads (its seat's); null: all of it.</summary>
    public Func<Vector4>? Part { get; init; }

    private const float take_off_speed = 55f;
    private const float floor_height = 40f;
    private const float gun_range = 350f;

    // the guns fire at a raider within this cosine of the nose; one hit downs it
    private const float gun_cone = 0.97f;

    // missiles home once launched: roughly ahead is enough
    private const float missile_cone = 0.8f;
    private const float missile_range = 900f;

    // the rounds' speed, for the lead
    private const float round_speed = 80f;

    // a raider off the nose costs this much more distance to reach, per unit of (1 - cosine)
    private const float angle_weight = 2f;

    // positive roll input banks to the right
    private const float roll_sign = 1f;

    // seconds of flight ahead in which a tower or building on the path makes the car climb over it
    private const float hurdle_look_ahead = 5f;

    // metres the car keeps above an obstacle's top and beside its sides
    private const float hurdle_clearance = 25f;

    // metres inside the battle area's edge where the pilot gives up a chase outward and turns for the centre
    private const float edge_margin = 250f;

    private readonly List<SceneObject> enemies = new();
    private readonly List<SceneObject> found = new();

    // the obstacles stand still: their footprints and tops, read once per scene
    private readonly List<(Vector2 At, float Reach, float Top)> hurdles = new();
    private Scene? hurdlesOf;

    public static void Release(TouchControls input)
    {
        input.SetKey(GameKey.Flares, false);
        input.SetAxis(TouchControls.Horizontal, 0f);
        input.SetAxis(TouchControls.Vertical, 0f);
        input.SetAxis(TouchControls.MouseX, 0f);
        input.SetAxis(TouchControls.MouseY, 0f);
        input.SetButton(TouchControls.Fire1, false);
        input.SetButton(TouchControls.Fire2, false);
        input.SetButton(TouchControls.Fire3, false);
        input.SetButton(TouchControls.Jump, false);
    }

    /// <summary>Lets go of this pilot's own controls.</summary>
    public void Let(TouchControls input)
    {
        if (Keys.Seat <= 1)
            Release(input);
        else
            Keys.Release(input);
    }

    private void Flares(TouchControls input, bool down)
    {
        if (Keys.Seat <= 1)
            input.SetKey(GameKey.Flares, down);
        else
            input.SetButton(Keys.Flares, down);
    }

    /// <summary>Flies <paramref name="car"/> for one frame; <paramref name="forwardSpeed"/> is the car's own reading,
    /// else the body's speed stands for it (an aircraft of the arena flies nose first).</summary>
    public void Fly(GameSession session, SceneObject car, float? forwardSpeed, PhysicsBody? body, LeadMark? leadMark,
                    bool earnedLocks)
    {
        TouchControls input = session.Input;
        Vector3 at = car.Position;
        float height = at.Y - GroundShape.HeightIn(car.Scene, at.X, at.Z);
        float speed = forwardSpeed ?? body?.Velocity.Length() ?? 0f;
        input.SetAxis(Keys.Throttle, 1f);
        if (Keys.Seat <= 1)
            input.SetButton(TouchControls.Jump, false);

        // on the road: straight ahead until the car is fast enough to lift
        if (height < 6f && speed < take_off_speed)
        {
            input.SetAxis(Keys.Roll, 0f);
            input.SetAxis(Keys.Turn, 0f);
            input.SetAxis(Keys.Pitch, 0f);
            input.SetButton(Keys.Missiles, false);
            input.SetButton(Keys.Guns, false);
            return;
        }

        SceneObject? target = Nearest(car.Scene, at, car.Frame.Forward);
        ObjectFrame frame = car.Frame;
        Vector3 velocity = body?.Velocity ?? frame.Forward * speed;
        Vector3 aim = target is null ? frame.Forward with { Y = 0f } : Lead(session, target, at);
        // with a lead mark on screen, the guns are aimed where it stands
        bool marked = leadMark is { Led: { } led } && led == target;
        if (marked)
            aim = leadMark!.AimAt - at;
        senses.EarnedLocks = earnedLocks;
        senses.Read(session, Part?.Invoke());
        if (Rival is not null && target is not null)
            aim = Duel(session, target, at, car.Frame.Forward, aim, height);
        // near the edge the mountains come first: head for the centre unless the aim already points inward
        BattleArea area = Terrain.Battle;
        Vector3 home = (area.Centre - at) with { Y = 0f };
        if (area.Beyond(at) > -edge_margin && Vector3.Dot(aim with { Y = 0f }, home) < 0f)
            aim = home with { Y = MathF.Max(floor_height * 2f - height, 0f) };
        if (aim.LengthSquared() < 1e-6f)
            aim = frame.Forward;
        Vector3 d = Vector3.Normalize(frame.InverseTransformDirection(Vector3.Normalize(aim)));

        float roll, pitch, yaw;
        // the ground comes first: wings level and pull while the next seconds would take the car too low
        float clearance = MathF.Min(height, floor_height + HurdleClearance(car.Scene, at, velocity));
        bool lowAndSinking = clearance + MathF.Min(velocity.Y, 0f) * 3f < floor_height || height < floor_height * 0.5f;
        if (lowAndSinking)
        {
            float bank = MathF.Atan2(frame.Right.Y, frame.Up.Y);
            roll = Math.Clamp(bank * roll_sign * 2f, -1f, 1f);
            pitch = frame.Up.Y > 0.3f ? -1f : 0f;
            yaw = 0f;
        }
        else if (d.Z > 0.97f)
        {
            // nearly on the nose: small corrections, wings left to level themselves
            roll = 0f;
            pitch = Math.Clamp(-d.Y * 10f, -1f, 1f);
            yaw = Math.Clamp(d.X * 12f, -1f, 1f);
        }
        else
        {
            // bank until the target stands above the canopy, then pull toward it
            float error = MathF.Atan2(d.X, d.Y);
            roll = Math.Clamp(error * roll_sign * 1.5f, -1f, 1f);
            float offNose = MathF.Acos(Math.Clamp(d.Z, -1f, 1f));
            pitch = MathF.Abs(error) < 0.8f ? -Math.Clamp(offNose * 2f, 0.3f, 1f) : -0.2f;
            yaw = Math.Clamp(d.X * 3f, -1f, 1f);
        }
        // a warning seen for the reaction time: break hard the other way and, for a missile on its way, flares
        bool breaking = !lowAndSinking && senses.WarnedFor >= reaction_seconds
            && session.Clock.Time < senses.WarnedSince + reaction_seconds + break_seconds;
        if (breaking)
        {
            roll = roll_sign;
            pitch = -1f;
            yaw = 0f;
        }
        Flares(input, senses.IncomingFor >= reaction_seconds
            && session.Clock.Time >= lastFlares + flare_gap && Flares(session));
        input.SetAxis(Keys.Roll, roll);
        input.SetAxis(Keys.Pitch, pitch);
        input.SetAxis(Keys.Turn, yaw);

        // guns on a raider in the sight; a homing missile at one roughly ahead, whenever the rack is ready; where
        // locks must be earned, only once the lock has shown for the reaction time
        float range = aim.Length();
        input.SetButton(Keys.Guns, target is not null && d.Z > (marked ? marked_gun_cone : gun_cone)
            && range < (marked ? marked_gun_range : gun_range));
        input.SetButton(Keys.Missiles, senses.EarnedLocks
            ? senses.LockedFor >= reaction_seconds
            : target is not null && d.Z > missile_cone && range < missile_range);
    }

    // against another player: two pilots alike chase each other's tails in a circle for ever, so after some seconds
    // close in without a shot this one runs straight out, then turns back for a pass nose to nose; and neither climbs
    // away above the fight
    private const float duel_circle_seconds = 8f;
    private const float duel_extend_seconds = 7f;
    private const float duel_close = 300f;
    private const float duel_top = 260f;
    private double duelCloseSince = double.NaN, extendUntil = double.NegativeInfinity;

    private Vector3 Duel(GameSession session, SceneObject target, Vector3 at, Vector3 forward, Vector3 aim, float height)
    {
        double now = session.Clock.Time;
        Vector3 to = target.Position - at;
        float distance = to.Length();
        bool shot = distance > 1e-3f && Vector3.Dot(to / distance, forward) > 0.95f;
        if (distance >= duel_close || shot)
            duelCloseSince = double.NaN;
        else if (double.IsNaN(duelCloseSince))
            duelCloseSince = now;
        if (!double.IsNaN(duelCloseSince) && now - duelCloseSince > duel_circle_seconds)
        {
            extendUntil = now + duel_extend_seconds;
            duelCloseSince = double.NaN;
        }
        if (now < extendUntil)
            aim = -to with { Y = 0f };
        if (height > duel_top && aim.Y > 0f)
            aim.Y = -0.2f * aim.Length();
        return aim;
    }

    // how long the pilot takes to act on what the screen shows, and how long it breaks away from a threat
    private const float reaction_seconds = 0.2f;
    private const float break_seconds = 1.5f;
    private const float flare_gap = 2.5f;

    // with a lead mark the guns keep firing while the mark is near the nose, out to the mark's range
    private const float marked_gun_cone = 0.985f;
    private const float marked_gun_range = 600f;

    private readonly FightSenses senses = new();
    private double lastFlares = double.NegativeInfinity;

    private bool Flares(GameSession session)
    {
        lastFlares = session.Clock.Time;
        return true;
    }

    // the target's motion as seen from one frame to the next
    private SceneObject? tracked;
    private Vector3 trackedAt;
    private double trackedTime;
    private Vector3 trackedVelocity;

    /// <summary>Where to point so that a round fired now meets the target, from its motion on the screen.</summary>
    private Vector3 Lead(GameSession session, SceneObject target, Vector3 from)
    {
        Vector3 p = target.Position;
        double now = session.Clock.Time;
        if (tracked != target)
        {
            tracked = target;
            trackedVelocity = Vector3.Zero;
        }
        else if (now > trackedTime + 1e-4)
        {
            Vector3 seen = (p - trackedAt) / (float)(now - trackedTime);
            trackedVelocity = Vector3.Lerp(trackedVelocity, seen, 0.5f);
        }
        trackedAt = p;
        trackedTime = now;
        float flight = Vector3.Distance(p, from) / round_speed;
        return p + trackedVelocity * flight - from;
    }



    /// <summary>
    /// Metres the car stands above the top of the highest obstacle on its path in the next seconds, less the clearance
    /// it keeps; a large number when none is in the way.
    /// </summary>
    private float HurdleClearance(Scene scene, Vector3 at, Vector3 velocity)
    {
        if (hurdlesOf != scene)
            ReadHurdles(scene);
        var flat = new Vector2(velocity.X, velocity.Z);
        float speed = flat.Length();
        Vector2 dir = speed > 1f ? flat / speed : Vector2.Zero;
        float ahead = MathF.Max(speed, 30f) * hurdle_look_ahead;
        var me = new Vector2(at.X, at.Z);
        float least = float.MaxValue;
        foreach ((Vector2 spot, float reach, float top) in hurdles)
        {
            Vector2 to = spot - me;
            float along = Vector2.Dot(to, dir);
            float side = MathF.Abs(to.X * dir.Y - to.Y * dir.X);
            float wide = reach + hurdle_clearance;
            bool inPath = along > -wide && along < ahead + wide && side < wide;
            if (inPath || to.LengthSquared() < wide * wide)
                least = MathF.Min(least, at.Y - top - hurdle_clearance);
        }
        return least;
    }

    private void ReadHurdles(Scene scene)
    {
        hurdlesOf = scene;
        hurdles.Clear();
        found.Clear();
        scene.FindAllWithTag(Tags.Hurdle, found);
        foreach (SceneObject h in found)
        {
            Vector3 p = h.Position;
            float top = p.Y, reach = 0f;
            for (int c = 0; c < h.ChildCount; c++)
            {
                SceneObject part = h.GetChild(c);
                if (part.GetComponent<ModelRenderer>() is not { } look)
                    continue;
                Vector3 centre = part.Frame.LocalPosition + look.Offset;
                top = MathF.Max(top, p.Y + centre.Y + look.Size.Y * 0.5f);
                float r = new Vector2(centre.X, centre.Z).Length() + 0.5f * new Vector2(look.Size.X, look.Size.Z).Length();
                reach = MathF.Max(reach, r);
            }
            hurdles.Add((new Vector2(p.X, p.Z), reach, top));
        }
        found.Clear();
    }

    private SceneObject? Nearest(Scene scene, Vector3 from, Vector3 nose)
    {
        enemies.Clear();
        scene.FindAllWithTag(Tags.Enemy, enemies);
        if (Rival is not null)
            scene.FindAllWithTag(Rival, enemies);
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (SceneObject e in enemies)
        {
            if (!e.ActiveInHierarchy || e.IsRemovalPending || e.IsRemoved)
                continue;
            Vector3 to = e.Position - from;
            float length = to.Length();
            // one ahead costs less to reach than one as near behind
            float d = length * (1f + angle_weight * (1f - Vector3.Dot(nose, to / MathF.Max(length, 1e-3f))));
            if (e == tracked)
                d *= 0.8f;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }
}

/// <summary>
/// What the pilot reads off the last frame's GUI at the harder difficulties: whether the lock ring is up at all (locks
/// must be earned), for how long "LOCKED" has shown, and for how long a missile warning has flashed.
/// </summary>
internal sealed class FightSenses
{
    // where a mark was drawn, for telling one player's part of the window from the other's
    private static bool Inside(Platform.Gui.GuiCommand c, Vector4 part)
    {
        var centre = new Vector2(c.Rect.X + c.Rect.Z * 0.5f, c.Rect.Y + c.Rect.W * 0.5f);
        Vector2 at = Vector2.Transform(centre, c.Transform);
        return at.X >= part.X && at.X < part.X + part.Z && at.Y >= part.Y && at.Y < part.Y + part.W;
    }

    // the warning flashes: a gap shorter than this is the same warning
    private const double flash_gap = 0.4;

    private double lockedSince = double.NaN;
    private double warnedSeen = double.NegativeInfinity;
    private double incomingSeen = double.NegativeInfinity;
    private double incomingSince = double.NaN;

    /// <summary>Locks must be earned here: the car's rack shows a closing ring (set from the level's view).</summary>
    public bool EarnedLocks { get; set; }

    public float LockedFor { get; private set; }

    public double WarnedSince { get; private set; } = double.NaN;

    public float WarnedFor { get; private set; }

    public float IncomingFor { get; private set; }

    public void Read(GameSession session, Vector4? part = null)
    {
        double now = session.Clock.Time;
        bool locked = false, warned = false, incoming = false;
        IReadOnlyList<Platform.Gui.GuiCommand> commands = session.Gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            Platform.Gui.GuiCommand c = commands[i];
            if (c.Text is not { } text || part is Vector4 p && !Inside(c, p))
                continue;
            if (text == LockDisplay.LockedText)
                locked = true;
            else if (text == MissileWarning.IncomingText)
                incoming = warned = true;
            else if (text == MissileWarning.LockText)
                warned = true;
        }
        lockedSince = locked ? double.IsNaN(lockedSince) ? now : lockedSince : double.NaN;
        LockedFor = double.IsNaN(lockedSince) ? 0f : (float)(now - lockedSince);
        if (warned)
        {
            if (now - warnedSeen > flash_gap)
                WarnedSince = now;
            warnedSeen = now;
        }
        WarnedFor = now - warnedSeen <= flash_gap ? (float)(now - WarnedSince) : 0f;
        if (incoming)
        {
            if (now - incomingSeen > flash_gap)
                incomingSince = now;
            incomingSeen = now;
        }
        IncomingFor = now - incomingSeen <= flash_gap ? (float)(now - incomingSince) : 0f;
    }
}
