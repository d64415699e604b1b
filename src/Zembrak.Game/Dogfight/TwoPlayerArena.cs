using System.Globalization;
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Camera;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Frontend;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Input;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Dogfight;

/// <summary>What sends the arena's waves their kinds and aircraft, and counts them.</summary>
public interface IArenaWaves
{
    ArenaForces WaveForces { get; }

    Template WaveAircraft(EnemyKind kind, bool missiles, int attackRate);

    /// <summary>A new wave takes off: its number, counting from 1.</summary>
    int NextWave();

    /// <summary>The tags the waves hunt besides the first player's; empty in the one-player arena.</summary>
    IReadOnlyList<string> AlsoHunted { get; }
}

/// <summary>
/// The rules of the arena for two players on one screen. Together: both fly against the waves for one score and one
/// wave count; a player shot down flies again when the next wave takes off, and the game is over when both are down
/// at once. Versus: each is the other's target, a kill of the other counts, the first to
/// <see cref="KillsToWin"/> wins, and a player shot down flies again after <see cref="RespawnSeconds"/> at the spot
/// of the ring farthest from danger. The shared screens (pause, the end with Restart and Main menu) are the
/// <see cref="GameUI"/>'s over the whole window; each player's own figures are their half's.
/// </summary>
public sealed class TwoPlayerArena : Component, IWeaponMarksSwitch, IArenaWaves
{
    public const float RespawnSeconds = 3f;

    /// <summary>What a kill of the other player scores in versus.</summary>
    public const int RivalKillScore = 1000;

    /// <summary>Where a player comes back: points on this ring round the battle centre.</summary>
    public const float RespawnRing = 700f;

    public const int RespawnPoints = 12;

    public ArenaMode Mode;
    public int KillsToWin = ArenaChoice.DefaultKillsToWin;
    public ArenaSeat[] Players = [];

    /// <summary>The shared score and kills (together); in versus it counts the enemies' kills of both.</summary>
    public GameManager Score = null!;

    public ArenaForces Forces = null!;
    public Func<EnemyKind, bool, int, Template> AircraftOf = null!;
    public GameUI Ui = null!;
    public SceneObject LoadingPanel = null!;
    public LoadingScriptGP Loading = null!;
    public AudioSource? Music;

    /// <summary>The battle's centre, and how high above the ground it is fought, for the respawn ring.</summary>
    public Vector3 Centre;

    public float BattleHeight = 140f;

    public int Wave;

    /// <summary>The seat that won (versus), once there is one.</summary>
    public ArenaSeat? Winner { get; private set; }

    public bool IsOver => Ui.Mode == GameUI.GameOver;

    public bool IsPaused => Ui.Mode == GameUI.Paused;

    public bool HidesWeaponMarks => IsOver || IsPaused || Joining;

    public bool NewBest { get; private set; }

    public int Best { get; private set; }

    public string ResultLine { get; private set; } = "";

    /// <summary>The end screen's title: who won, or that both are down.</summary>
    public string Title { get; private set; } = "Game Over";

    public ArenaForces WaveForces => Forces;

    public Template WaveAircraft(EnemyKind kind, bool missiles, int attackRate) => AircraftOf(kind, missiles, attackRate);

    private readonly string[] alsoHunted = [Tags.PlayerTwo];

    public IReadOnlyList<string> AlsoHunted => alsoHunted;

    private readonly List<SceneObject> danger = new();

    protected override void OnFirstFrame()
    {
        Session.Clock.TimeScale = 1f;
        IProgressStore store = Session.Store;
        bool silent = store.GetInt(ProgressKeys.Sound, 0) == 1;
        foreach (AudioSource source in Scene.AllAudioSources)
            source.Mute = silent || (source == Music && store.GetInt(ProgressKeys.Music, 0) == 1);
        Scene.NewSourcesMuted = silent;
        Best = ArenaChoice.Of(Session).Best(Mode);
        Ui.GameOverLine = () => ResultLine;
        Ui.GameOverHook = Ended;
        Ui.RestartAction = () => Leave(SceneNames.Arena);
        Ui.MainMenuAction = MainMenu;
        Ui.PauseLine = () => lostLine;
        Ui.GameOverTitle = () => Title;
    }

    /// <summary>The join screen is up: nobody flies yet.</summary>
    public bool Joining => Join is { Open: true };

    public JoinScreen? Join;

    /// <summary>Versus: the waves' spawner, switched on when the players want enemies too.</summary>
    public SceneObject? Waves;

    private string? lostLine;

    public void MainMenu() => Leave(SceneNames.Menu);

    protected override void OnFrame()
    {
        if (IsOver)
            return;
        // a gamepad pulled out in play holds the game and says whose it was, until the player resumes
        if (ArenaChoice.Of(Session).Missing is string missing)
        {
            lostLine = missing;
            if (Ui.Mode == GameUI.Playing && !Joining && Ui.Enabled)
            {
                Ui.Mode = GameUI.Paused;
                Session.Clock.TimeScale = 0f;
                Session.Log.Info("arena: " + missing);
            }
        }
        else if (lostLine is not null && Ui.Mode != GameUI.Paused)
        {
            lostLine = null;
        }
        double now = Session.Clock.Time;
        foreach (ArenaSeat seat in Players)
        {
            if (seat.Down && Mode == ArenaMode.Versus && now >= seat.BackAt)
                Respawn(seat);
        }
    }

    public int NextWave()
    {
        Wave++;
        // together, a player who went down flies again with the next wave
        if (Mode == ArenaMode.Together && !IsOver)
        {
            foreach (ArenaSeat seat in Players)
            {
                if (seat.Down)
                    Respawn(seat);
            }
        }
        return Wave;
    }

    /// <summary>A player's aircraft is down; <paramref name="killer"/> made the kill, if anyone did.</summary>
    public void Downed(ArenaSeat seat, SceneObject? killer)
    {
        if (seat.Down || IsOver)
            return;
        seat.Down = true;
        seat.Deaths++;
        seat.BackAt = Session.Clock.Time + RespawnSeconds;
        seat.Aircraft.SetActive(false);
        seat.ShowChase();
        ArenaSeat? by = killer is null || killer.IsRemoved ? null : killer.GetComponent<SeatUnit>()?.Seat;
        Session.Log.Info($"arena: player {seat.Number} shot down" + (by is null ? "" : $" by player {by.Number}"));
        if (Mode == ArenaMode.Versus)
        {
            if (by is not null && by != seat)
            {
                by.Kills++;
                by.Score += RivalKillScore;
                if (by.Kills >= KillsToWin)
                {
                    Winner = by;
                    Ui.ShowGameOver();
                }
            }
            return;
        }
        bool allDown = true;
        foreach (ArenaSeat s in Players)
            allDown &= s.Down;
        if (allDown)
            Ui.ShowGameOver();
    }

    /// <summary>An enemy went down to <paramref name="seat"/>'s guns or missiles.</summary>
    public void EnemyKilled(ArenaSeat seat, int score)
    {
        seat.EnemyKills++;
        seat.Score += score;
    }

    private void Respawn(ArenaSeat seat)
    {
        (Vector3 at, Quaternion heading) = SafeSpot(seat);
        seat.FlyAgain(at, heading);
    }

    /// <summary>The point of the ring whose nearest danger (the other player, an enemy) is farthest, facing the
    /// centre.</summary>
    public (Vector3 At, Quaternion Heading) SafeSpot(ArenaSeat seat)
    {
        danger.Clear();
        Scene.FindAllWithTag(Tags.Enemy, danger);
        Vector3 best = Centre;
        float bestDistance = -1f;
        for (int i = 0; i < RespawnPoints; i++)
        {
            float angle = MathF.Tau * i / RespawnPoints;
            var p = new Vector3(Centre.X + MathF.Cos(angle) * RespawnRing, 0f, Centre.Z + MathF.Sin(angle) * RespawnRing);
            p.Y = Terrain.HeightAt(p.X, p.Z) + BattleHeight;
            float nearest = float.MaxValue;
            foreach (ArenaSeat other in Players)
            {
                if (other != seat && !other.Down)
                    nearest = MathF.Min(nearest, Vector3.Distance(other.Aircraft.Position, p));
            }
            foreach (SceneObject e in danger)
            {
                if (e.ActiveInHierarchy && !e.IsRemoved)
                    nearest = MathF.Min(nearest, Vector3.Distance(e.Position, p));
            }
            if (nearest > bestDistance)
            {
                bestDistance = nearest;
                best = p;
            }
        }
        danger.Clear();
        Vector3 inward = (Centre - best) with { Y = 0f };
        return (best, MathX.LookRotation(inward, Vector3.UnitY));
    }

    private void Ended()
    {
        foreach (ArenaSeat seat in Players)
            seat.Stop();
        MouseLock.Of(Session).Locked = false;
        ArenaChoice choice = ArenaChoice.Of(Session);
        if (Mode == ArenaMode.Versus)
        {
            ArenaSeat? won = Winner;
            int score = won?.Score ?? 0;
            NewBest = won is not null && choice.Offer(Mode, score);
            Best = choice.Best(Mode);
            string tally = string.Join(" - ", Players.Select(p => p.Kills.ToString(CultureInfo.InvariantCulture)));
            Title = won is null ? "Game Over" : $"Player {won.Number} wins";
            ResultLine = (won is null ? "NO WINNER" : $"PLAYER {won.Number} WINS {tally}") + $"   SCORE {score}   " +
                (NewBest ? $"NEW BEST SCORE: {Best}" : $"BEST SCORE: {Best}");
        }
        else
        {
            Title = "Both shot down";
            NewBest = choice.Offer(Mode, Score.Score);
            Best = choice.Best(Mode);
            ResultLine = $"SCORE {Score.Score}   KILLS {Score.Killed}   WAVE {Wave}   " +
                (NewBest ? $"NEW BEST SCORE: {Best}" : $"BEST SCORE: {Best}");
        }
        Session.Log.Info("arena: " + ResultLine);
    }

    private void Leave(string scene)
    {
        Session.Clock.TimeScale = 1f;
        MouseLock.Of(Session).Locked = false;
        Loading.sceneToLoad = scene;
        LoadingPanel.SetActive(true);
        Ui.Enabled = false;
    }
}

/// <summary>
/// One player of the shared arena: their aircraft, its armour and camera rig, and their tally. It sits on the seat's
/// own object, which stays when the aircraft is hidden after it was shot down.
/// </summary>
public sealed class ArenaSeat : Component
{
    public int Number = 1;
    public SceneObject Aircraft = null!;
    public SeatHealth Health = null!;
    public FlightSystem Flight = null!;
    public FlightView View = null!;
    public SeatInput Keys = SeatInput.First;
    public int Armour = 500;

    /// <summary>Kills of the other player (versus).</summary>
    public int Kills;

    public int EnemyKills;
    public int Score;
    public int Deaths;
    public bool Down;
    public double BackAt;

    /// <summary>Seconds until the aircraft flies again (versus), 0 when it flies.</summary>
    public float BackIn => Down ? (float)Math.Max(0.0, BackAt - Session.Clock.Time) : 0f;

    /// <summary>The chase camera: the cockpit one went with the aircraft.</summary>
    public void ShowChase()
    {
        for (int i = 0; i < View.Cameras.Length && View.IndexCamera != 0; i++)
            View.SwitchCameras();
    }

    public void FlyAgain(Vector3 at, Quaternion heading)
    {
        Aircraft.Position = at;
        Aircraft.Frame.Rotation = heading;
        Aircraft.SetActive(true);
        if (Aircraft.GetComponent<PhysicsBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Flight.Restart();
        Health.FlyAgain(Armour);
        if (Aircraft.GetComponent<WeaponController>() is { } weapons)
        {
            foreach (WeaponLauncher? l in weapons.WeaponLists)
            {
                if (l is not null && !l.InfinityAmmo)
                    l.Ammo = l.AmmoMax;
            }
        }
        Down = false;
    }

    /// <summary>The end: hands off.</summary>
    public void Stop()
    {
        if (Aircraft.GetComponent<SeatControls>() is { } controls)
            controls.Enabled = false;
        Keys.Release(Session.Input);
    }
}

/// <summary>Marks a player aircraft of the shared arena, so the kills its rounds make score for its seat.</summary>
public sealed class SeatUnit : Component, IPlayerUnit
{
    public ArenaSeat Seat = null!;
}

/// <summary>
/// The armour of a player aircraft in the shared arena: worn down by hits, and at 0 the wreck falls while the
/// aircraft itself stays, hidden, to fly again.
/// </summary>
public sealed class SeatHealth : UnitHealth
{
    public override void ApplyDamage(DamagePackage package)
    {
        if (IsDead)
            return;
        HP -= package.Damage;
        if (HP <= 0)
        {
            HP = 0;
            Dead();
        }
    }

    protected override bool StaysAfterDeath => true;

    protected override void CountKill()
    {
    }

    public void FlyAgain(int armour) => Revive(armour);
}

/// <summary>Tells the shared arena's rules that this player's aircraft is down, and by whom.</summary>
public sealed class SeatDown : FlightOnDead
{
    public TwoPlayerArena Rules = null!;
    public ArenaSeat Seat = null!;

    public override void OnDead(SceneObject? killer) => Rules.Downed(Seat, killer);
}

/// <summary>On an enemy of the shared arena: its kill scores for the player who made it.</summary>
public sealed class SeatCredit : FlightOnDead
{
    public TwoPlayerArena? Rules;
    public int ScoreAdd;

    public override void OnDead(SceneObject? killer)
    {
        if (killer is null || killer.IsRemoved || killer.GetComponent<SeatUnit>() is not { } unit)
            return;
        Rules ??= Scene.FindComponent<TwoPlayerArena>();
        Rules?.EnemyKilled(unit.Seat, ScoreAdd);
    }
}

/// <summary>
/// Flies one player's aircraft in the shared arena from that player's names on the touch-controls layer
/// (<see cref="SeatInput"/>): the roll and pitch axes are the stick, the turn axis the rudder, the throttle axis the
/// throttle, the fire buttons fire while held (the missiles on a press), and the view key changes the view.
/// </summary>
public sealed class SeatControls : Component
{
    public SeatInput Keys = SeatInput.First;
    public FlightSystem Flight = null!;
    public FlightView View = null!;
    public GameUI Ui = null!;

    /// <summary>This player flies with the mouse, which the window then captures.</summary>
    public bool Mouse;

    public TwoPlayerArena? Rules;

    protected override void OnFrame()
    {
        TouchControls input = Session.Input;
        if (!(Ui.Enabled && Ui.Mode == GameUI.Playing) || Rules is { Joining: true })
            return;
        if (Mouse)
            MouseLock.Of(Session).Locked = true;
        FlightSystem f = Flight;
        f.SimpleControl = true;
        f.DirectVelocity = false;
        float roll = input.GetAxis(Keys.Roll);
        f.AxisControl(new Vector2(roll, input.GetAxis(Keys.Pitch)));
        f.TurnControl(roll);
        f.TurnControl(input.GetAxis(Keys.Turn));
        f.SpeedUp(input.GetAxis(Keys.Throttle));
        if (f.WeaponControl is { } weapons)
        {
            if (input.GetButton(Keys.Missiles))
                weapons.LaunchWeapon1();
            if (input.GetButton(Keys.Guns))
                weapons.LaunchWeapon2();
            if (input.GetButton(Keys.Cannon))
                weapons.LaunchWeapon3();
        }
        if (Keys.ViewPressed(input))
            View.SwitchCameras();
    }

    protected override void OnDeactivated()
    {
        if (Mouse)
            MouseLock.Of(Session).Locked = false;
    }
}
