using Zembrak.Game.Services;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Level;

/// <summary>
/// On the briefing panel of the level scenes: types the level's objective into its label a character at a time with
/// a click, then shows the start button and freezes the game until the player begins. Banners frame the panel while
/// it is up.
/// </summary>
public sealed class StorylineManager : Component
{
    public const float SecondsPerCharacter = 0.1f;
    public const int LevelCount = GameCounts.Levels;

    public UiText storylineText = null!;

    /// <summary>The objective being typed; the value set here stands only for a level index outside the table.</summary>
    public string storylineStatements = "";
    public char[] storyLineCharArray = [];

    /// <summary>One objective per level index; none may be empty, or the start button never shows.</summary>
    public string[] ObjectiveTextStrings = null!;
    public bool routinebool;
    public SceneObject startBTN = null!;
    public AudioSource AS = null!;
    public AudioClip typewriter_Click = null!;

    // every stage of the typing, made once, so that the typing itself makes no garbage
    private string[] typed = [];

    protected override void OnActivated()
    {
        AdsManager.Serving(Session)?.OnShowBannerTop();
        AdsManager.Serving(Session)?.OnShowBannerbottom();
    }

    protected override void OnDeactivated()
    {
        AdsManager.Serving(Session)?.Onbannerhidetop();
        AdsManager.Serving(Session)?.Onbannerhidebottom();
    }

    protected override void OnFirstFrame()
    {
        routinebool = false;
        int level = Session.Store.GetInt(ProgressKeys.UnlockLevel, 0);
        if (level >= 0 && level < LevelCount)
            storylineStatements = ObjectiveTextStrings[level];
        storyLineCharArray = storylineStatements.ToCharArray();
        storylineText.Text = "";
        if (!routinebool)
        {
            StartSequence(TypeObjective());
            routinebool = true;
        }
    }

    /// <summary>A character every tenth of a second of game time, a click after each but the last; after the last
    /// the start button appears and time stands still.</summary>
    private IEnumerator<Wait> TypeObjective()
    {
        int n = storyLineCharArray.Length;
        if (n == 0)
            yield break;
        typed = new string[n];
        for (int k = 0; k < n; k++)
            typed[k] = new string(storyLineCharArray, 0, k + 1);

        yield return Wait.Seconds(SecondsPerCharacter);
        for (int k = 0; ; k++)
        {
            storylineText.Text = typed[k];
            if (k == n - 1)
            {
                startBTN.SetActive(true);
                Session.Clock.TimeScale = 0f;
                yield break;
            }
            AS.PlayOneShot(typewriter_Click);
            yield return Wait.Seconds(SecondsPerCharacter);
        }
    }
}
