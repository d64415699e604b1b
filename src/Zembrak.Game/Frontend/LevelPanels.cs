using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>Pages between the two pages of level buttons; showing the panel always starts on the first page.</summary>
public sealed class LevelPanels : Component
{
    // Scene data.
    public SceneObject First_Panel = null!;
    public SceneObject Second_Panel = null!;
    public SceneObject Left_Button = null!;
    public SceneObject Right_Button = null!;
    public SceneObject levelselection = null!;

    protected override void OnActivated()
    {
        Left_Button.SetActive(false);
        Second_Panel.SetActive(false);
        First_Panel.SetActive(true);
        Right_Button.SetActive(true);
    }

    public void rightbtn()
    {
        Left_Button.SetActive(true);
        Second_Panel.SetActive(true);
        First_Panel.SetActive(false);
        Right_Button.SetActive(false);
    }

    public void leftbtn()
    {
        Left_Button.SetActive(false);
        Second_Panel.SetActive(false);
        // off and on again, so that everything under it plays its entrance once more
        levelselection.SetActive(false);
        levelselection.SetActive(true);
        First_Panel.SetActive(true);
        Right_Button.SetActive(true);
    }
}
