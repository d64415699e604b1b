using System.Globalization;
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The menu's loading screen: a bar that fills at a fixed rate whatever the load does, then one load of the chosen
/// level's scene, the tutorial scene for the first level and <see cref="sceneToLoad"/> for the others.
/// </summary>
public sealed class LoadingScript : Component
{
    /// <summary>Bar fraction per second of game time: an empty bar takes about 13 s.</summary>
    public const float FillRate = 0.075f;

    public const string TutorialScene = SceneNames.Tutorial;
    public const float AdsAfter = 2f;

    // Scene data and state.
    public string sceneToLoad = SceneNames.Gameplay;
    public UiSlider progressBar = null!;
    public UiText progressText = null!;
    public bool check;

    private int shownPercent = -1;

    /// <summary>Whether the settings (zembrak.json, else the settings panel's choice) ask for loading screens as
    /// short as the load itself.</summary>
    public static bool ShortLoads(GameSession session) => session.Get<PreferenceStore>() is { } preferences
        ? preferences.ShortLoading
        : session.Get<ZembrakSettings>()?.Loading.Short == true;

    protected override void OnActivated()
    {
        Session.Clock.TimeScale = 1f;
        AdsManager.Serving(Session)?.OnShowBannerRectanagleTopRight();
        AdsManager.Serving(Session)?.OnShowBannertopleft();
        Schedule(nameof(ShowAds), AdsAfter, ShowAds);
    }

    protected override void OnFirstFrame() => check = false;

    protected override void OnFrame()
    {
        progressBar.Value += Session.Clock.DeltaTime * FillRate;
        // the player asked for short loads: load now, the screen stays only while the load really takes
        if (ShortLoads(Session))
            progressBar.Value = 1f;
        ShowPercent(progressText, progressBar.Value, ref shownPercent);
        if (progressBar.Value >= 1f && !check)
        {
            int level = Session.Store.GetInt(ProgressKeys.UnlockLevel, 0);
            Session.Scenes.Load(level == 0 ? TutorialScene : sceneToLoad);
            check = true;
        }
    }

    protected override void OnDeactivated()
    {
        AdsManager.Serving(Session)?.Onbannerhiderectangletopright();
        AdsManager.Serving(Session)?.Onbannerhidetopleft();
    }

    public void ShowAds() => AdsManager.Serving(Session)?.OnShowInterstitial();

    /// <summary>
    /// Writes the bar as a whole percentage, "0 %" to "100 %". The text only changes when the whole number does, so
    /// it is made about a hundred times per load rather than once a frame.
    /// </summary>
    internal static void ShowPercent(UiText label, float barValue, ref int shown)
    {
        // rounds as the "f0" format does: halves away from zero
        int percent = (int)MathF.Round(barValue * 100f, MidpointRounding.AwayFromZero);
        if (percent == shown)
            return;
        shown = percent;
        label.Text = percent.ToString(CultureInfo.InvariantCulture) + " %";
    }
}
