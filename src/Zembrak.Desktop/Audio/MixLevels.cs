namespace Zembrak.Desktop.Audio;

/// <summary>
/// The mix: how loud each clip sits against the others on top of its source's own volume (every clip is made
/// near full scale on its own, so the sum needs room), and which clips are heard wide.
/// </summary>
internal static class MixLevels
{
    /// <summary>Seconds a scene's sound takes to rise from silence.</summary>
    public const float SceneFadeIn = 0.35f;

    /// <summary>Metres round the listener inside which a placed sound draws to the middle.</summary>
    public const float CentreRadius = 4f;

    private static readonly Dictionary<string, float> gains = new(StringComparer.Ordinal)
    {
        ["music-menu"] = 0.55f,
        ["music-level"] = 0.55f,
        ["engine"] = 0.5f,
        ["wind"] = 0.45f,
        ["gun"] = 0.4f,
        ["cannon"] = 0.45f,
        ["missile"] = 0.45f,
        ["explosion"] = 0.5f,
        ["explosion-far"] = 0.5f,
        ["enemy-gun"] = 0.4f,
        ["gun-far"] = 0.45f,
        ["flak"] = 0.45f,
        ["cannon-far"] = 0.5f,
        ["whoosh"] = 0.5f,
        ["type"] = 0.12f,
    };

    /// <summary>The whole mix against the table: it puts every scene near -19 LUFS (measured by
    /// scripts/audio-check.sh); the limiter takes the peaks of the blasts that come on top.</summary>
    public const float Bus = 1.9f;

    /// <summary>What the clip's voices are multiplied by (the table's level, 0.5 unless it says otherwise, times
    /// <see cref="Bus"/>).</summary>
    public static float GainOf(string clip) => (gains.TryGetValue(clip, out float g) ? g : 0.5f) * Bus;

    /// <summary>Whether the clip is music, under the music volume; everything else is under the effects volume.</summary>
    public static bool IsMusic(string clip) => clip.StartsWith("music-", StringComparison.Ordinal);

    /// <summary>How far (in the synthesiser's samples) the wide copy of a clip lags; 0 for one heard where it is.</summary>
    public static int WidthOf(string clip) => clip switch
    {
        "wind" => 600,
        _ when clip.StartsWith("music-", StringComparison.Ordinal) => 530,
        _ => 0,
    };
}
