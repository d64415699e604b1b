using System.Globalization;
using Zembrak.Game.Assets;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Frontend;

/// <summary>
/// The garage: a carousel of the five cars with a left and a right arrow, a purchase button with its price for each
/// car not yet owned, and the go button that stores the displayed car and moves on to level selection.
/// </summary>
public sealed class GarageUpdation : Component
{
    public const int CarCount = GameCounts.Cars;

    private static readonly string[] purchaseEvents =
        ["C_001_CarNumber2Purchased", "C_002_CarNumber3Purchased", "C_003_CarNumber4Purchased", "C_004_CarNumber5Purchased"];

    private static readonly string[] selectEvents = BuildSelectEvents();

    // Scene data, in the order the scene editor lists it.
    public AudioSource Asource = null!;
    public AudioClip Aclip = null!;
    public SceneObject[] Players = null!;
    public SceneObject LeftButton = null!;
    public SceneObject RightButton = null!;
    public SceneObject[] PurchaseButtons = null!;
    public UiText[] purchasetext = null!;
    public SceneObject GoButton = null!;
    public UiText CoinText = null!;
    public int[] prices = null!;
    public SceneObject LevelSelectionPanel = null!;
    public SceneObject GaragePanel = null!;

    /// <summary>Shown for a moment when a purchase is short of coins; optional.</summary>
    public SceneObject? notEnoughCoins;

    public float notEnoughCoinsSeconds = 2f;

    /// <summary>Played instead of the click when a purchase is short of coins; none: the click.</summary>
    public AudioClip? refusedClip;

    /// <summary>The price the note is about, shown red while the note is up.</summary>
    private UiText? shortPrice;
    private Rgba priceColor;

    private readonly LabelCache coinLabel = new();

    private IProgressStore Store => Session.Store;

    protected override void OnActivated()
    {
        // the carousel opens on the car the player chose last (pressing go again keeps it), or on the free car
        // when that one is not theirs
        int chosen = Store.GetInt(ProgressKeys.Car, 0);
        if (chosen < 0 || chosen >= CarCount || !IsOwned(Store, chosen))
            chosen = 0;
        LeftButton.SetActive(chosen > 0);
        RightButton.SetActive(chosen < CarCount - 1);
        GoButton.SetActive(true);
        foreach (SceneObject button in PurchaseButtons)
            button.SetActive(false);
        for (int i = 0; i < CarCount; i++)
            Players[i].SetActive(i == chosen);
    }

    protected override void OnDeactivated()
    {
        foreach (SceneObject car in Players)
        {
            if (car.ActiveSelf)
                car.SetActive(false);
        }
        HideNotEnoughCoins();
    }

    protected override void OnFrame() =>
        coinLabel.Show(CoinText, Store.GetInt(ProgressKeys.Coins, 0), 0,
            static (coins, _) => ((int)coins).ToString(CultureInfo.InvariantCulture));

    public void rightButton()
    {
        Click();
        int k = Displayed(0, CarCount - 2);
        if (k < 0)
            return;
        Players[k + 1].SetActive(true);
        Players[k].SetActive(false);
        LeftButton.SetActive(true);
        RightButton.SetActive(k + 1 < CarCount - 1);
        ShowOwnership(k + 1);
    }

    public void leftButton()
    {
        int k = Displayed(1, CarCount - 1);
        if (k < 0)
            return;
        Players[k - 1].SetActive(true);
        Players[k].SetActive(false);
        if (k - 1 == 0)
        {
            LeftButton.SetActive(false);
            RightButton.SetActive(true);
            GoButton.SetActive(true);
            foreach (SceneObject button in PurchaseButtons)
                button.SetActive(false);
            return;
        }
        LeftButton.SetActive(true);
        RightButton.SetActive(true);
        ShowOwnership(k - 1);
    }

    public void Purchase1Func() => Purchase(1);
    public void Purchase2Func() => Purchase(2);
    public void Purchase3Func() => Purchase(3);
    public void Purchase4Func() => Purchase(4);

    /// <summary>The purchase handlers of cars 1 to 4, for the scene builder to bind.</summary>
    public Action[] PurchaseHandlers() => [Purchase1Func, Purchase2Func, Purchase3Func, Purchase4Func];

    public void goButton()
    {
        Click();
        for (int i = 0; i < CarCount; i++)
        {
            if (!Players[i].ActiveSelf)
                continue;
            Store.SetInt(ProgressKeys.Car, i);
            Analytics.LogEvent(Session, selectEvents[i]);
        }
        GaragePanel.SetActive(false);
        LevelSelectionPanel.SetActive(true);
    }

    /// <summary>Whether the car with this index belongs to the player: car 0 always, the others once bought.</summary>
    public static bool IsOwned(IProgressStore store, int car) =>
        car == 0 || store.GetInt(ProgressKeys.CarPurchased(car), 0) >= 1;

    // The purchase button of a car is only on screen while that car is, so the handler does not check which is.
    private void Purchase(int car)
    {
        // logged before the check: a purchase short of coins still counts as a try
        Analytics.LogEvent(Session, purchaseEvents[car - 1]);
        int coins = Store.GetInt(ProgressKeys.Coins, 0);
        int price = prices[car - 1];
        if (coins < price)
        {
            Asource.PlayOneShot(refusedClip ?? Aclip);
            ShowNotEnoughCoins(purchasetext[car - 1]);
            return;
        }
        Click();
        // one write: a crash between paying and owning must not take the coins without the car
        Store.SetInts((ProgressKeys.Coins, coins - price), (ProgressKeys.CarPurchased(car), 1));
        PurchaseButtons[car - 1].SetActive(false);
        GoButton.SetActive(true);
    }

    private void ShowOwnership(int car)
    {
        for (int i = 0; i < PurchaseButtons.Length; i++)
        {
            if (i != car - 1)
                PurchaseButtons[i].SetActive(false);
        }
        if (IsOwned(Store, car))
        {
            GoButton.SetActive(true);
            PurchaseButtons[car - 1].SetActive(false);
            return;
        }
        GoButton.SetActive(false);
        PurchaseButtons[car - 1].SetActive(true);
        purchasetext[car - 1].Text = prices[car - 1].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first active car among indexes <paramref name="from"/> to <paramref name="to"/>, or -1.</summary>
    private int Displayed(int from, int to)
    {
        for (int i = from; i <= to; i++)
        {
            if (Players[i].ActiveSelf)
                return i;
        }
        return -1;
    }

    private void ShowNotEnoughCoins(UiText price)
    {
        if (notEnoughCoins is null)
            return;
        CancelScheduled(nameof(HideNotEnoughCoins));
        HideNotEnoughCoins();
        notEnoughCoins.SetActive(true);
        shortPrice = price;
        priceColor = price.Color;
        price.Color = Palette.Danger;
        Schedule(nameof(HideNotEnoughCoins), notEnoughCoinsSeconds, HideNotEnoughCoins);
    }

    private void HideNotEnoughCoins()
    {
        notEnoughCoins?.SetActive(false);
        if (shortPrice is not null)
            shortPrice.Color = priceColor;
        shortPrice = null;
    }

    private void Click() => Asource.PlayOneShot(Aclip);

    private static string[] BuildSelectEvents()
    {
        var names = new string[CarCount];
        for (int i = 0; i < CarCount; i++)
            names[i] = string.Create(CultureInfo.InvariantCulture, $"C_00{i + 5}_CarSelected{i + 1}");
        return names;
    }
}
