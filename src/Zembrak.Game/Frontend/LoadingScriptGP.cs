using System.Globalization;
using Zembrak.Game.Data;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The level scenes' loading screen: a bar that fills at a fixed rate whatever the load does, then one load of the
/// scene that "loadlevel" asks for (a restart) or of <see cref="sceneToLoad"/>.
/// </summary>
public sealed class LoadingScriptGP : Component
{
    /// <summary>Bar fraction per second of game time: an empty bar takes about 13 s.</summary>
    public const float FillRate = 0.075f;

    public string sceneToLoad = SceneNames.Menu;
    public UiSlider progressBar = null!;
    public UiText progressText = null!;
    public bool check;

    private readonly LabelCache percentLabel = new();

    protected override void OnActivated()
    {
        Session.Clock.TimeScale = 1f;
        ShowBanners();
    }

    protected override void OnFirstFrame()
    {
        ShowBanners();
        check = false;
    }

    protected override void OnFrame()
    {
        progressBar.Value += Session.Clock.DeltaTime * FillRate;
        // the player asked for short loads: load now, the screen stays only while the load really takes
        if (LoadingScript.ShortLoads(Session))
            progressBar.Value = 1f;
        // keyed on the shown whole per cent, so the text is rebuilt a hundred times, not every frame
        float percent = MathF.Round(progressBar.Value * 100f, MidpointRounding.AwayFromZero);
        percentLabel.Show(progressText, percent, 0,
            static (shown, _) => ((float)shown).ToString("f0", CultureInfo.InvariantCulture) + " %");
        // opened from the pause panel the game is frozen; the bar must still fill
        Session.Clock.TimeScale = 1f;
        if (progressBar.Value >= 1f && !check)
        {
            LoadChosenScene();
            check = true;
        }
    }

    protected override void OnDeactivated()
    {
        AdsManager.Serving(Session)?.Onbannerhiderectangletopright();
        AdsManager.Serving(Session)?.Onbannerhidetopleft();
    }

    private void ShowBanners()
    {
        AdsManager.Serving(Session)?.OnShowBannerRectanagleTopRight();
        AdsManager.Serving(Session)?.OnShowBannertopleft();
    }

    private void LoadChosenScene()
    {
        switch (Session.Store.GetInt(ProgressKeys.LoadLevel, 0))
        {
            case 1:
                Load(SceneNames.Tutorial);
                Session.Store.SetInt(ProgressKeys.LoadLevel, 0);
                break;
            case 2:
                Load(SceneNames.Gameplay);
                Session.Store.SetInt(ProgressKeys.LoadLevel, 0);
                break;
            case 0:
                Load(sceneToLoad);
                break;
        }
    }

    private void Load(string scene) => Session.Scenes.Load(scene);
}
