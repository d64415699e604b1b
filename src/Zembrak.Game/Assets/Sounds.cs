using Zembrak.Platform.Audio;

namespace Zembrak.Game.Assets;

/// <summary>
/// Every sound of the game. The samples are made by <see cref="SoundSynth"/> from the name, so adding a clip here means
/// giving it a voice there (an unknown name plays a soft blip); the host only plays them.
/// </summary>
public static class Sounds
{
    // eight bars each: 128 beats a minute for play, 90 for the menu
    public static readonly AudioClip LevelMusic = new("music-level", 8 * 4 * 60f / 128f);
    public static readonly AudioClip MenuMusic = new("music-menu", 8 * 4 * 60f / 90f);
    public static readonly AudioClip Engine = new("engine", 2f);
    public static readonly AudioClip Wind = new("wind", 3f);
    public static readonly AudioClip Click = new("ui-click", 0.08f);
    public static readonly AudioClip Gun = new("gun", 0.12f);
    public static readonly AudioClip Cannon = new("cannon", 0.35f);
    public static readonly AudioClip Missile = new("missile", 1.2f);
    public static readonly AudioClip Reload = new("reload", 0.45f);
    public static readonly AudioClip Reloaded = new("reloaded", 0.3f);

    /// <summary>A blast heard from afar: a duller, thinner rumble.</summary>
    public static readonly AudioClip ExplosionFar = new("explosion-far", 2.4f) { Reach = 3f };

    /// <summary>A blast close by; from 150 m on it is heard as <see cref="ExplosionFar"/>. Blasts carry three times
    /// as far as other sounds.</summary>
    public static readonly AudioClip Explosion = new("explosion", 2f)
    {
        Reach = 3f, Distant = ExplosionFar, DistantFrom = 150f,
    };

    /// <summary>Enemy guns heard from afar: a dull, thin pop.</summary>
    public static readonly AudioClip GunFar = new("gun-far", 0.3f) { Reach = 2.5f };

    /// <summary>An enemy fighter's guns: a harder, lower bark than the player's own, heard from where they fire and as
    /// <see cref="GunFar"/> from 120 m on. Shots carry 2.5 times as far as the usual hearing distances, heavy guns
    /// three times, as blasts do: enemies fire from 100-500 m.</summary>
    public static readonly AudioClip EnemyGun = new("enemy-gun", 0.16f)
    {
        Reach = 2.5f, Distant = GunFar, DistantFrom = 120f,
    };

    /// <summary>Heavy guns heard from afar: a soft thud that rolls.</summary>
    public static readonly AudioClip CannonFar = new("cannon-far", 0.6f) { Reach = 3f };

    /// <summary>The gunship's cannon: the player's cannon heard from where it fires.</summary>
    public static readonly AudioClip EnemyCannon = new(Cannon.Name, Cannon.Length)
    {
        Reach = 3f, Distant = CannonFar, DistantFrom = 150f,
    };

    /// <summary>A ground turret's flak: a sharp crack and a thump, carried as far as the cannon.</summary>
    public static readonly AudioClip Flak = new("flak", 0.3f) { Reach = 3f, Distant = CannonFar, DistantFrom = 150f };

    /// <summary>An enemy missile leaving its rail: the player's launch, heard from where it leaves.</summary>
    public static readonly AudioClip EnemyMissile = new(Missile.Name, Missile.Length) { Reach = 2.5f };

    public static readonly AudioClip Alarm = new("alarm", 0.6f);

    /// <summary>A short beep of the lock building: the seeker plays it faster and higher as the lock closes.</summary>
    public static readonly AudioClip LockBeep = new("lock-beep", 0.07f);

    /// <summary>The steady tone of a lock, played end to end while it holds.</summary>
    public static readonly AudioClip LockSteady = new("lock-steady", 0.25f);

    /// <summary>An enemy has locked on the car: a fast warble.</summary>
    public static readonly AudioClip MissileWarning = new("missile-warning", 0.3f);

    /// <summary>A soft low blip: the missile rack is not ready yet.</summary>
    public static readonly AudioClip Refused = new("refused", 0.12f);

    /// <summary>A kill: a bright ding over the blast.</summary>
    public static readonly AudioClip Kill = new("kill", 0.35f);

    /// <summary>The car's rounds struck home: a faint tick.</summary>
    public static readonly AudioClip HitTick = new("hit-tick", 0.04f);
    public static readonly AudioClip Coin = new("coin", 0.4f);
    public static readonly AudioClip Failure = new("failure", 1.7f);
    /// <summary>The rush of an aircraft tearing past; heard from twice as far as a shot, as it passes in a moment.
    /// </summary>
    public static readonly AudioClip Whoosh = new("whoosh", 0.5f) { Reach = 2f };
    public static readonly AudioClip Typewriter = new("type", 0.05f);

    /// <summary>One clip per voice; <see cref="EnemyCannon"/> and <see cref="EnemyMissile"/> play the samples of the
    /// clips they share a name with.</summary>
    public static IReadOnlyList<AudioClip> All { get; } =
    [
        LevelMusic, MenuMusic, Engine, Wind, Click, Gun, Cannon, Missile, Reload, Reloaded, Explosion, ExplosionFar,
        Alarm, Coin, Failure, Whoosh, Typewriter, GunFar, EnemyGun, CannonFar, Flak,
    ];

    /// <summary>The clips enemies.json may name, by the names it writes.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Named { get; } = new Dictionary<string, AudioClip>
    {
        ["enemy-gun"] = EnemyGun,
        ["enemy-cannon"] = EnemyCannon,
        ["enemy-missile"] = EnemyMissile,
        ["flak"] = Flak,
        ["whoosh"] = Whoosh,
        ["explosion"] = Explosion,
    };
}
