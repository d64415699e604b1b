using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>
/// Keeps the player's chosen car on the stand whenever the garage's carousel shows none (main menu, level selection,
/// settings), so the stand is never empty.
/// </summary>
public sealed class ShowcaseCar : Component
{
    // Scene data: the carousel's cars and a display copy of each.
    public SceneObject[] garageCars = null!;
    public SceneObject[] showcase = null!;

    protected override void OnFrame()
    {
        bool carouselShowing = false;
        foreach (SceneObject car in garageCars)
            carouselShowing |= car.ActiveSelf;
        int chosen = Math.Clamp(Session.Store.GetInt(ProgressKeys.Car, 0), 0, showcase.Length - 1);
        for (int i = 0; i < showcase.Length; i++)
            showcase[i].SetActive(!carouselShowing && i == chosen);
    }
}
