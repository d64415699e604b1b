/*
 * Checks how OpenPanels keeps track of which menu pages are open and shows or hides their scene
 * objects. Start builds five objects with only home active and registers each as a page with its
 * parent and, for two of them, an action of its own for going back. Tests then push, pop, close or
 * reveal pages, or switch the objects directly, and compare what is active with what OpenPanels
 * reports.
 */
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Platform.Tests.Runtime;

/// <summary>A menu's open panels: opened on top of one another and stepped back down, also when something else
/// switched them.</summary>
public class OpenPanelsTests
{
    // home at the root, shop on home, cart on shop, help on its own with a going back of its own, note on home
    private static (OpenPanels Panels, SceneObject Home, SceneObject Shop, SceneObject Cart, SceneObject Help,
        SceneObject Note, List<string> Said) Start()
    {
        SceneObject home = null!, shop = null!, cart = null!, help = null!, note = null!;
        TestScenes.Start(s =>
        {
            (home, shop, cart, help, note) = (s.CreateObject("home"), s.CreateObject("shop"), s.CreateObject("cart"),
                s.CreateObject("help"), s.CreateObject("note"));
            // Home is left on, so it is the open root before anything is pushed.
            foreach (SceneObject o in new[] { shop, cart, help, note })
                o.SetActive(false);
        });
        // Collects what the pages' own back actions say; these actions only add text and switch no
        // object.
        var said = new List<string>();
        var panels = new OpenPanels();
        panels.Page(home, null, () => said.Add("leave?"));
        panels.Page(shop, home);
        panels.Page(cart, shop);
        panels.Page(help, null, () => said.Add("help closes"));
        panels.Page(note, home);
        return (panels, home, shop, cart, help, note, said);
    }

    /// <summary>
    /// Names come out in the order of the arguments, not the order of opening, and depend on each
    /// object's own switch.
    /// </summary>
    private static string[] Shown(params SceneObject[] all) => [.. all.Where(o => o.ActiveSelf).Select(o => o.Name)];

    [Fact]
    public void Push_HidesThePageItCovers_AndPopShowsItAgain_DownToTheRoot()
    {
        var (panels, home, shop, cart, help, note, _) = Start();

        panels.Push(shop);
        panels.Push(cart);
        Assert.Equal(["cart"], Shown(home, shop, cart, help, note));
        Assert.Equal([home, shop, cart], panels.Open);

        Assert.True(panels.Pop());
        Assert.Equal(["shop"], Shown(home, shop, cart, help, note));
        Assert.True(panels.Pop());
        // With only the root left there is nothing to step back to, so Pop returns false and home
        // stays on.
        Assert.False(panels.Pop());
        Assert.Equal(["home"], Shown(home, shop, cart, help, note));
    }

    [Fact]
    public void PagesSwitchedBehindItsBack_AreFollowed_ByTheRouteOfTheDeepestPageOnScreen()
    {
        var (panels, home, shop, cart, help, note, _) = Start();

        home.SetActive(false);
        // Cart was never pushed. Its route is worked out from the registered parents: cart leads
        // to shop, and shop to home.
        cart.SetActive(true);
        Assert.Equal(cart, panels.Top);
        Assert.Equal([home, shop, cart], panels.Open);

        panels.Pop();
        Assert.Equal(["shop"], Shown(home, shop, cart, help, note));

        // the page on top went away with nothing else shown: nothing is open
        shop.SetActive(false);
        Assert.Null(panels.Top);
        Assert.False(panels.Pop());
    }

    [Fact]
    public void Overlays_KeepThePageUnderThemInSight_AndBackUsesAPagesOwnGoingBack()
    {
        var (panels, home, shop, cart, help, note, said) = Start();

        // Unlike Push, this leaves home active beneath the note.
        panels.PushOver(note);
        Assert.Equal(["home", "note"], Shown(home, shop, cart, help, note));
        Assert.True(panels.TopIsPlain);
        panels.Close(note);
        Assert.Equal(["home"], Shown(home, shop, cart, help, note));

        // Home has its own back action, so Back runs that.
        panels.Back();
        Assert.Equal(["leave?"], said);
        panels.Push(help);
        panels.Back();
        Assert.Equal(["leave?", "help closes"], said);
    }

    [Fact]
    public void Reveal_AfterAClose_ShowsThePageOnItsRoute_OrClosesThePagesInFrontOfIt()
    {
        var (panels, home, shop, cart, help, note, _) = Start();
        panels.Push(shop);
        panels.Push(help);

        panels.Close(help);
        // Close hides help but does not bring back shop, which Push had hidden, so nothing is on
        // screen until Reveal.
        Assert.Empty(Shown(home, shop, cart, help, note));
        panels.Reveal(shop);
        Assert.Equal(["shop"], Shown(home, shop, cart, help, note));
        Assert.Equal([home, shop], panels.Open);

        panels.Push(cart);
        // Home lies below shop and cart on the route, so revealing it closes both rather than
        // opening home a second time.
        panels.Reveal(home);
        Assert.Equal(["home"], Shown(home, shop, cart, help, note));
        Assert.Equal([home], panels.Open);
    }
}
