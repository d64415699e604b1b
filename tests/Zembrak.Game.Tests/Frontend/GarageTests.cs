/*
 * Drives the garage of the menu: a case starts a menu run on a prepared progress store, opens the
 * garage with the play button, then calls the methods behind the arrows, the purchase buttons and
 * go. Results are read back from the store, the event log, the active flags of scene objects and
 * the click count. Cars are numbered 0 to 4: car 0 is free, and cars 1 to 4 have a purchase key, a
 * price and a button, found at index car minus one. Whatever the opening state depends on must be
 * stored before the menu starts, hence the prepare callback.
 */
using Zembrak.Game.Assets;
using Zembrak.Game.Frontend;
using Zembrak.Game.Level;
using Zembrak.Game.Tests.Support;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Frontend;

public class GarageTests
{
    /// <summary>
    /// Index i holds the price of car i + 1, since car 0 is free. Car 4 therefore costs 1500, which
    /// the purchase test meets exactly and misses by one.
    /// </summary>
    private static readonly int[] prices = [300, 700, 1100, 1500];

    /// <summary>The menu opened on the garage, with test prices.</summary>
    private static (MenuRun Run, GarageUpdation Garage) OpenGarage(Action<IProgressStore>? prepare = null)
    {
        MenuRun run = MenuRun.Start(prepare);
        run.Manager.playButton();
        GarageUpdation garage = run.Garage;
        // These prices replace the garage's own after the panel has opened, so anything it worked
        // out while opening used the earlier ones.
        garage.prices = prices;
        return (run, garage);
    }

    /// <summary>
    /// Gives the first active car, or -1 when the stand is empty. A second active car would go
    /// unnoticed here, so the opening test also checks that exactly one is active.
    /// </summary>
    private static int Displayed(GarageUpdation g) => Array.FindIndex(g.Players, p => p.ActiveSelf);

    /// <summary>
    /// Returns car numbers, not array indexes: an active PurchaseButtons[1] comes back as 2.
    /// </summary>
    private static int[] ShownPurchaseButtons(GarageUpdation g) =>
        Enumerable.Range(1, 4).Where(k => g.PurchaseButtons[k - 1].ActiveSelf).ToArray();

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 3, 3)]   // a bought car chosen last: the garage opens on it
    [InlineData(4, 4, 4)]
    [InlineData(2, 0, 0)]   // chosen but not owned (a store from elsewhere): the free car
    [InlineData(9, 9, 0)]   // no such car
    [InlineData(-1, 0, 0)]
    public void Opening_ShowsTheChosenCarWithGo_WhenItIsOwned(int chosen, int owned, int shown)
    {
        (MenuRun run, GarageUpdation g) = OpenGarage(s =>
        {
            s.SetInt(ProgressKeys.Car, chosen);
            // Only cars 1 to 4 have a purchase key. For 0 and 9 none is written, so the row with 9
            // is purely about a chosen number out of range.
            if (owned is >= 1 and <= 4)
                s.SetInt(ProgressKeys.CarPurchased(owned), 1);
        });

        Assert.Equal(["garage"], run.ActivePanels());
        Assert.Equal(shown, Displayed(g));
        Assert.Single(g.Players, p => p.ActiveSelf);
        Assert.True(g.GoButton.ActiveSelf);
        // An arrow shows only where there is a car to go to: on car 3 both are up, on car 4 the
        // right one is gone.
        Assert.Equal(shown < 4, g.RightButton.ActiveSelf);
        Assert.Equal(shown > 0, g.LeftButton.ActiveSelf);
        Assert.Empty(ShownPurchaseButtons(g));
        Assert.Contains("A_001_PlayBtn", run.Events.Events);
    }

    [Fact]
    public void GoWithoutBrowsing_KeepsTheBoughtCarChosenBefore()
    {
        (MenuRun run, GarageUpdation g) = OpenGarage(s =>
        {
            s.SetInt(ProgressKeys.Car, 3);
            s.SetInt(ProgressKeys.CarPurchased3, 1);
        });

        g.goButton();

        Assert.Equal(3, run.Store.GetInt(ProgressKeys.Car));
        // Event names count cars from one, so car 3 is logged as CarSelected4.
        Assert.Contains("C_008_CarSelected4", run.Events.Events);
    }

    [Fact]
    public void Go_OnTheFreeCar_StoresItAndMovesOnToLevelSelection()
    {
        (MenuRun run, GarageUpdation g) = OpenGarage(s => s.SetInt(ProgressKeys.Car, 2));

        // Car 2 is stored as chosen but was not bought, so the garage stands on car 0 and go
        // overwrites the stored 2 with 0.
        g.goButton();
        Assert.Equal(0, run.Store.GetInt(ProgressKeys.Car));
        // Comparing the whole filtered list also fails on a second selection event, which Contains
        // would let through.
        Assert.Equal(["C_005_CarSelected1"], run.Events.Events.Where(e => e.StartsWith("C_", StringComparison.Ordinal)));
        Assert.Equal(["levels"], run.ActivePanels());
        Assert.DoesNotContain(g.Players, p => p.ActiveSelf);
    }

    [Fact]
    public void Carousel_StopsAtBothEnds_TheRightArrowClicks_TheLeftDoesNot()
    {
        (MenuRun run, GarageUpdation g) = OpenGarage();
        // Counted after the garage is open, so clicks made on the way in do not matter.
        int clicks = run.Clicks;

        for (int k = 1; k <= 4; k++)
        {
            g.rightButton();
            Assert.Equal(k, Displayed(g));
            Assert.True(g.LeftButton.ActiveSelf);
            Assert.Equal(k < 4, g.RightButton.ActiveSelf);
            Assert.Equal([k], ShownPurchaseButtons(g));
        }
        // A press at the right end moves nothing but still clicks: four steps and this one make
        // the five expected below.
        g.rightButton();
        Assert.Equal(4, Displayed(g));
        Assert.Equal(clicks + 5, run.Clicks);

        for (int k = 3; k >= 0; k--)
        {
            g.leftButton();
            Assert.Equal(k, Displayed(g));
            Assert.True(g.RightButton.ActiveSelf);
            Assert.Equal(k > 0, g.LeftButton.ActiveSelf);
        }
        g.leftButton();
        Assert.Equal(0, Displayed(g));
        Assert.True(g.GoButton.ActiveSelf);
        Assert.Empty(ShownPurchaseButtons(g));
        // Five left presses, the last of them at the end, add nothing to the count.
        Assert.Equal(clicks + 5, run.Clicks);
    }

    /// <summary>
    /// A stored 2 counts as owned just like 1, so ownership must not be narrowed to exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void BrowsingToACar_OffersGoWhenOwned_ElseItsPrice(int ownership, bool owned)
    {
        (MenuRun run, GarageUpdation g) = OpenGarage(s => s.SetInt(ProgressKeys.CarPurchased2, ownership));

        g.rightButton();
        g.rightButton();
        run.Host.Frame();
        Assert.Equal(owned, g.GoButton.ActiveSelf);
        // Two steps from car 0 lead to car 2. Its button and label sit at index 1, and its price
        // is prices[1], 700.
        Assert.Equal(owned ? Array.Empty<int>() : new[] { 2 }, ShownPurchaseButtons(g));
        if (!owned)
            Assert.Equal("700", g.purchasetext[1].Text);
        // a car still to buy says so under its name, with the padlock
        GarageCaption caption = g.Owner.GetComponent<GarageCaption>()!;
        Assert.Equal(owned ? GarageCaption.OwnedText : GarageCaption.LockedText, caption.statusText.Text);
        Assert.Equal(!owned, caption.lockIcon!.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on the boundary: 1500 coins pay for car 4 and leave 0, 1499 buy nothing and
    /// stay whole, and 9000 leave 7500.
    /// </summary>
    [Theory]
    [InlineData(1500, 0, true)]
    [InlineData(1499, 1499, false)]
    [InlineData(9000, 7500, true)]
    public void Purchase_HappensOnlyWithEnoughCoins_ButIsLoggedEitherWay(int coins, int coinsAfter, bool bought)
    {
        (MenuRun run, GarageUpdation g) = OpenGarage(s => s.SetInt(ProgressKeys.Coins, coins));
        // Four steps from the free car bring up car 4, the one Purchase4Func sells.
        for (int i = 0; i < 4; i++)
            g.rightButton();
        int clicks = run.Clicks;

        g.Purchase4Func();
        Assert.Equal(coinsAfter, run.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(bought ? 1 : 0, run.Store.GetInt(ProgressKeys.CarPurchased4));
        // The event is written once even when the purchase is refused, so it records the press and
        // not a sale. Car 4 is number 5 in the event name.
        Assert.Equal(1, run.Events.Count("C_004_CarNumber5Purchased"));
        Assert.Equal(bought, g.GoButton.ActiveSelf);
        Assert.Equal(!bought, g.PurchaseButtons[3].ActiveSelf);
        Assert.Equal(!bought, g.notEnoughCoins!.ActiveSelf);
        // The count rises by one for a refusal too. Which sound was played is settled by the clip
        // check below.
        Assert.Equal(clicks + 1, run.Clicks);
        // short of coins: the refusal sounds instead of the click, and the price is red while the note is up
        AudioClip played = run.Manager.Asource.PendingCommands.Last(c => c.Kind == AudioCommandKind.OneShot).Clip!;
        Assert.Equal(bought ? g.Aclip : Sounds.Refused, played);
        Assert.Equal(bought ? Palette.Text : Palette.Danger, g.purchasetext[3].Color);
        foreach (int other in new[] { 1, 2, 3 })
            Assert.Equal(0, run.Store.GetInt(ProgressKeys.CarPurchased(other)));
        if (!bought)
        {
            // Half a second past the note's own duration, by which time it must be hidden and the
            // price back in its usual colour.
            run.Host.RunSeconds(g.notEnoughCoinsSeconds + 0.5f);
            Assert.False(g.notEnoughCoins.ActiveSelf);
            Assert.Equal(Palette.Text, g.purchasetext[3].Color);
        }
    }

    [Fact]
    public void Purchase_PaysAndOwnsInOneWrite()
    {
        var store = new WriteRecordingStore();
        store.SetInt(ProgressKeys.Coins, 5000);
        MenuRun run = MenuRun.Start(store: store);
        run.Manager.playButton();
        GarageUpdation g = run.Garage;
        g.prices = prices;
        g.rightButton();
        // Setting up and browsing may write as well, so only writes after this point are examined.
        int before = store.Writes.Count;

        g.Purchase1Func();

        string[] write = Assert.Single(store.Writes.Skip(before));
        // Coins and ownership must land in the same write, in this order. With two writes, a stop
        // in between could take the coins without giving the car.
        Assert.Equal([ProgressKeys.Coins, ProgressKeys.CarPurchased1], write);
        Assert.Equal(5000 - prices[0], store.GetInt(ProgressKeys.Coins));
    }

    [Fact]
    public void Go_AfterBuyingACar_ChoosesIt()
    {
        (MenuRun run, GarageUpdation g) = OpenGarage(s => s.SetInt(ProgressKeys.Coins, 700));
        // The 700 coins are exactly the price of car 2, two steps to the right.
        g.rightButton();
        g.rightButton();
        g.Purchase2Func();

        g.goButton();
        Assert.Equal(2, run.Store.GetInt(ProgressKeys.Car));
        Assert.Contains("C_007_CarSelected3", run.Events.Events);
        Assert.Contains("C_002_CarNumber3Purchased", run.Events.Events);
    }

    [Fact]
    public void LeavingTheGarage_TakesTheCarOffTheStand_AndComingBackStartsAtTheFreeCar()
    {
        (MenuRun run, GarageUpdation g) = OpenGarage();
        g.rightButton();
        g.rightButton();

        run.Manager.BackButton();
        Assert.DoesNotContain(g.Players, p => p.ActiveSelf);

        run.Manager.playButton();
        // Browsing to car 2 is not a choice: it was neither bought nor confirmed with go, so the
        // garage reopens on car 0.
        Assert.Equal(0, Displayed(g));
    }

    [Fact]
    public void Stand_ShowsTheChosenCarWhileTheCarouselIsAway()
    {
        // Car 3 is chosen without being bought. The stand in the menu shows it all the same, while
        // the garage falls back to car 0, so the two sets of cars must disagree below.
        MenuRun run = MenuRun.Start(s => s.SetInt(ProgressKeys.Car, 3));
        var showcase = run.Scene.FindComponent<ShowcaseCar>()!;
        run.Host.Frame();
        Assert.Equal([3], ActiveIndexes(showcase.showcase));

        run.Manager.playButton();
        run.Host.Frame();
        Assert.Empty(ActiveIndexes(showcase.showcase));
        Assert.Equal([0], ActiveIndexes(showcase.garageCars));
    }

    private static int[] ActiveIndexes(SceneObject[] objects) =>
        Enumerable.Range(0, objects.Length).Where(i => objects[i].ActiveSelf).ToArray();
}
