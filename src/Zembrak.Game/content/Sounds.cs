using Zembrak.Platform.Audio;

namespace Zembrak.Game.Content;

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

    public static readonly AudioClip Alarm = new("alarm", 0.6f);
    public static readonly AudioClip Coin = new("coin", 0.4f);
    public static readonly AudioClip Failure = new("failure", 1.7f);
    public static readonly AudioClip Whoosh = new("whoosh", 0.5f);
    public static readonly AudioClip Typewriter = new("type", 0.05f);

    public static IReadOnlyList<AudioClip> All { get; } =
    [
        LevelMusic, MenuMusic, Engine, Wind, Click, Gun, Cannon, Missile, Reload, Reloaded, Explosion, ExplosionFar,
        Alarm, Coin, Failure, Whoosh, Typewriter,
    ];
}
