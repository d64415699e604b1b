using System.Globalization;
using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Frontend;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Dogfight;

/// <summary>
/// The rules of the dogfight arena: waves of enemy aircraft without end, each larger and keener than the last; the
/// score keeper counts score and kills; the player's aircraft has armour and, once shot down, the game-over screen
/// offers Restart and Main menu. The screens are the <see cref="GameUI"/>'s, with the wave and the best score as its
/// extra lines; leaving goes through the arena's loading screen. The arena plays at the session's difficulty; its
/// bonus (<see cref="ArenaBonus"/>) adds to the score on the game-over line, and the best of the two together is kept
/// in the progress store under the difficulty's key (<see cref="BestKeyOf"/>).
/// </summary>
public sealed class ArenaGame : Component, IWeaponMarksSwitch, IArenaWaves
{
    /// <summary>The arena's best score. A key of its own: the levels' keys mean levels, coins and cars, and an
    /// endless mode's record fits none of them.</summary>
    public const string BestScoreKey = ProgressKeys.ArenaBest;

    /// <summary>Where the best run at <paramref name="difficulty"/> is kept.</summary>
    public static string BestKeyOf(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Veteran => ProgressKeys.ArenaBestVeteran,
        Difficulty.Ace => ProgressKeys.ArenaBestAce,
        _ => BestScoreKey,
    };

    /// <summary>The gun and streak bonus, beside the score keeper; none in a scene built without it.</summary>
    public ArenaBonus? Bonus;

    public GameManager Score = null!;

    /// <summary>The kinds each wave sends (enemies.json).</summary>
    public ArenaForces Forces = null!;

    /// <summary>The aircraft a wave sends of a kind, with missiles or not, at an attack rate: the scene's builder
    /// makes them, the rules only ask.</summary>
    public Func<EnemyKind, bool, int, Template> AircraftOf = null!;

    public UnitHealth? PlayerHealth;
    public PlayerController? Controls;
    public GameUI Ui = null!;
    /// <summary>Shown only while playing: the radar, the markers and the hint go with it.</summary>
    public SceneObject Hud = null!;
    public SceneObject LoadingPanel = null!;
    public LoadingScriptGP Loading = null!;
    public AudioSource? Music;

    /// <summary>The wave now in the air; 0 before the first.</summary>
    public int Wave;

    public bool IsOver => Ui.Mode == GameUI.GameOver;

    public bool IsPaused => Ui.Mode == GameUI.Paused;

    public int Best { get; private set; }

    /// <summary>The difficulty played, read when the arena starts.</summary>
    public Difficulty Difficulty { get; private set; }

    /// <summary>The bonus earned so far.</summary>
    public int BonusTotal => Bonus?.Total ?? 0;

    public bool NewBest { get; private set; }

    public bool HidesWeaponMarks => IsOver || IsPaused;

    /// <summary>The playing screen's extra line.</summary>
    public string WaveLine { get; private set; } = "";

    /// <summary>The game-over screen's extra line.</summary>
    public string ResultLine { get; private set; } = "";

    private int shownWave = -1, shownBest = -1, shownBonus = -1;

    protected override void OnFirstFrame()
    {
        Session.Clock.TimeScale = 1f;
        // the menu's switches: "Sound" mutes everything, "Music" the music
        IProgressStore store = Session.Store;
        bool silent = store.GetInt(ProgressKeys.Sound, 0) == 1;
        foreach (AudioSource source in Scene.AllAudioSources)
            source.Mute = silent || (source == Music && store.GetInt(ProgressKeys.Music, 0) == 1);
        // and every source made later: the waves' guns, the blasts
        Scene.NewSourcesMuted = silent;
        Difficulty = DifficultyChoice.Of(Session);
        Best = Math.Max(0, store.GetInt(BestKeyOf(Difficulty), 0));
        Ui.ExtraLine = () => WaveLine;
        Ui.GameOverLine = () => ResultLine;
        Ui.GameOverHook = ShotDown;
        Ui.RestartAction = RestartButton;
        Ui.MainMenuAction = MainmenuButton;
        ShowWave();
    }

    protected override void OnFrame()
    {
        ShowWave();
        bool playing = Ui.Mode == GameUI.Playing && !LoadingPanel.ActiveSelf;
        if (Hud.ActiveSelf != playing)
            Hud.SetActive(playing);
    }

    // the text is made only when a number changes
    private void ShowWave()
    {
        int bonus = BonusTotal;
        if (Wave == shownWave && Best == shownBest && bonus == shownBonus)
            return;
        shownWave = Wave;
        shownBest = Best;
        shownBonus = bonus;
        // the harder difficulties say which is played; Classic's line stays as it was
        string line = (Difficulty == Difficulty.Classic ? "" : Difficulty.Shown() + "   ") + "WAVE " +
            Wave.ToString(CultureInfo.InvariantCulture) + "   BEST " + Best.ToString(CultureInfo.InvariantCulture);
        WaveLine = bonus > 0 ? line + "   BONUS " + bonus.ToString(CultureInfo.InvariantCulture) : line;
    }

    /// <summary>A new wave takes off: its number, counting from 1.</summary>
    public int NextWave() => ++Wave;

    public ArenaForces WaveForces => Forces;

    public Template WaveAircraft(EnemyKind kind, bool missiles, int attackRate) => AircraftOf(kind, missiles, attackRate);

    public IReadOnlyList<string> AlsoHunted => [];

    /// <summary>The score keeper's game over, through the HUD: the player's aircraft is down.</summary>
    private void ShotDown()
    {
        if (Controls is not null)
        {
            Controls.Active = false;
            if (Controls.GetComponent<ArenaControls>() is { } arena)
                arena.Enabled = false;
        }
        MouseLock.Of(Session).Locked = false;
        int score = Score.Score, bonus = BonusTotal;
        int total = ProgressKeys.SaturatingAdd(score, bonus);
        Session.Log.Info($"arena: shot down in wave {Wave}, score {score}, bonus {bonus}, kills {Score.Killed}");
        NewBest = total > Best;
        if (NewBest)
        {
            Best = total;
            Session.Store.SetInt(BestKeyOf(Difficulty), total);
        }
        string scored = bonus > 0 ? $"SCORE {score} + BONUS {bonus} = {total}" : $"SCORE {score}";
        ResultLine = $"{scored}   KILLS {Score.Killed}   WAVE {Wave}   " +
            (NewBest ? $"NEW BEST SCORE: {Best}" : $"BEST SCORE: {Best}");
        ShowWave();
    }

    /// <summary>Another run of the arena, through the loading screen.</summary>
    public void RestartButton() => Leave(SceneNames.Arena);

    public void MainmenuButton() => Leave(SceneNames.Menu);

    private void Leave(string scene)
    {
        Session.Clock.TimeScale = 1f;
        MouseLock.Of(Session).Locked = false;
        Loading.sceneToLoad = scene;
        LoadingPanel.SetActive(true);
        // the loading screen alone from here on, and no flying under it
        Ui.Enabled = false;
    }
}

/// <summary>
/// One wave of the arena: copied by the arena's <see cref="Spawner"/> (which counts waves by their tag and keeps one
/// in the air at a time), it launches its aircraft around itself, more and keener with every wave, and stays until
/// the last of them is gone, so the spawner sends the next one only then.
/// </summary>
public sealed class ArenaWave : Component
{
    public const string Tag = "Wave";

    /// <summary>Aircraft of wave n: 1 + n, up to this many.</summary>
    public const int MaxAircraft = 14;

    public IArenaWaves? game;
    private readonly List<SceneObject> aircraft = new();

    public int Number { get; private set; }

    public IReadOnlyList<SceneObject> Aircraft => aircraft;

    protected override void OnFirstFrame()
    {
        game ??= Scene.FindComponent<IArenaWaves>();
        // the arena's rules say which kinds a wave sends: without them there is no wave
        if (game is null)
            return;
        Number = game.NextWave();
        int count = Math.Min(1 + Number, MaxAircraft);
        bool missiles = Number >= 4;
        int rate = Math.Min(20 + 8 * Number, 90);
        Vector3 centre = Frame.Position;
        for (int i = 0; i < count; i++)
        {
            EnemyKind kind = game.WaveForces.KindFor(Number, i);
            float angle = MathF.Tau * i / count;
            var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (40f + 6f * count);
            // nose round the ring, so the wave fans out
            Quaternion heading = MathX.LookRotation(new Vector3(-offset.Z, 0f, offset.X), Vector3.UnitY);
            SceneObject plane = Scene.Spawn(game.WaveAircraft(kind, missiles, rate), centre + offset, heading);
            if (game.AlsoHunted.Count > 0)
                Hunt(plane, game.AlsoHunted);
            // against an aircraft the gun mounts follow only close to the nose, a little wider each wave
            foreach (SceneObject mount in Mounts(plane))
                mount.GetComponent<Ai.GunLaying>()!.Cone = Math.Min(6f + 2f * Number, 24f);
            plane.Add(new EnemyDead { ScoreAdd = kind.ArenaScore });
            // the "+" by a kill says what the arena scores for it
            if (plane.GetComponent<HitWatch>() is { } watch)
                watch.Points = kind.ArenaScore;
            if (game is TwoPlayerArena rules)
                plane.Add(new SeatCredit { Rules = rules, ScoreAdd = kind.ArenaScore });
            plane.Add(new DeathHookRelay());
            aircraft.Add(plane);
        }
    }

    // a shared arena's waves go after both players
    private static void Hunt(SceneObject plane, IReadOnlyList<string> also)
    {
        if (plane.GetComponent<Ai.AIController>() is { } pilot)
            pilot.TargetTag = [.. pilot.TargetTag, .. also];
        if (plane.GetComponent<WeaponController>() is { } weapons)
        {
            foreach (string tag in also)
            {
                if (!weapons.TargetTag.Contains(tag))
                    weapons.TargetTag.Add(tag);
            }
        }
        var seekers = new List<SeekerLock>();
        plane.GetComponentsInChildren(seekers);
        foreach (SeekerLock seeker in seekers)
            seeker.OtherTag ??= also[0];
    }

    private static IEnumerable<SceneObject> Mounts(SceneObject plane)
    {
        for (int i = 0; i < plane.ChildCount; i++)
        {
            if (plane.GetChild(i).GetComponent<Ai.GunLaying>() is not null)
                yield return plane.GetChild(i);
        }
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < aircraft.Count; i++)
        {
            if (!aircraft[i].IsRemoved)
                return;
        }
        if (aircraft.Count > 0)
            Owner.Remove();
    }
}
