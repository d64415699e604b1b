using System.Numerics;
using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Frontend;

/// <summary>
/// Keeps the player's chosen car on the stand whenever the garage's carousel shows none (main menu, level selection,
/// settings), so the stand is never empty. While the main menu shows, the stand glides sideways as the menu's car
/// element does in its entrance.
/// </summary>
public sealed class ShowcaseCar : Component
{
    // Scene data: the carousel's cars and a display copy of each.
    public SceneObject[] garageCars = null!;
    public SceneObject[] showcase = null!;

    /// <summary>The stand that carries the cars, the main menu's canvas element whose sideways travel it follows
    /// (from x = 0), and the stand's travel in metres per canvas unit; unset, the stand stays put.</summary>
    public SceneObject? stand;
    public SceneObject? glide;
    public Vector3 glideAxis;

    private Vector3 standHome;

    protected override void OnCreated()
    {
        if (stand is not null)
            standHome = stand.Frame.LocalPosition;
    }

    protected override void OnFrame()
    {
        bool carouselShowing = false;
        foreach (SceneObject car in garageCars)
            carouselShowing |= car.ActiveSelf;
        int chosen = Math.Clamp(Session.Store.GetInt(ProgressKeys.Car, 0), 0, showcase.Length - 1);
        for (int i = 0; i < showcase.Length; i++)
            showcase[i].SetActive(!carouselShowing && i == chosen);
        if (stand is not null && glide is not null)
            stand.Frame.LocalPosition = standHome + glideAxis * (glide.ActiveInHierarchy ? glide.Frame.LocalPosition.X : 0f);
    }
}
