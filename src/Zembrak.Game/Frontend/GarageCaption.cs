/*
 * Polls the garage's car objects each frame and rewrites the name, status and lock only when the
 * displayed car or its ownership differs from what was last written.
 */
using Zembrak.Game.Assets;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>Names the car on display and says whether it is the player's, with a lock for the ones still to buy.</summary>
public sealed class GarageCaption : Component
{
    public const string OwnedText = "READY TO FLY";
    public const string LockedText = "LOCKED";

    // Scene data.
    public GarageUpdation garage = null!;
    /// <summary>
    /// Indexed like garage.Players, so it needs a name for each car there.
    /// </summary>
    public string[] names = null!;
    public UiText nameText = null!;
    public UiText statusText = null!;
    public SceneObject? lockIcon;
    public Rgba ownedColor = Palette.Go;
    public Rgba lockedColor = Palette.Title;

    private int shownCar = -1;
    private bool shownOwned;

    /// <summary>
    /// No car has index -1, so the next frame that finds one rewrites the caption even for the same
    /// car.
    /// </summary>
    protected override void OnActivated() => shownCar = -1;

    protected override void OnFrame()
    {
        int car = -1;
        for (int i = 0; i < garage.Players.Length; i++)
        {
            if (garage.Players[i].ActiveSelf)
            {
                car = i;
                break;
            }
        }
        // With no car active, the last caption stays.
        if (car < 0)
            return;
        // Read every frame, so buying the displayed car turns LOCKED into READY TO FLY without a
        // car change.
        bool owned = GarageUpdation.IsOwned(Session.Store, car);
        if (car == shownCar && owned == shownOwned)
            return;
        shownCar = car;
        shownOwned = owned;
        nameText.Text = names[car];
        statusText.Text = owned ? OwnedText : LockedText;
        statusText.Color = owned ? ownedColor : lockedColor;
        lockIcon?.SetActive(!owned);
    }
}
