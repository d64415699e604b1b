/*
 * Builds the menu scene in one pass: first the 3D yard with its stand and two sets of cars, then a
 * canvas whose panels are laid out in code. Build is the entry point and creates the GameManagerMM
 * before the panels, because the panel builders bind their buttons to its methods. The builders
 * hand back panel roots, which Build stores in the manager's fields, and some also fill further
 * fields of the manager directly. The garage and the showcase share the same car objects, and the
 * main menu's car element is passed to the showcase so the stand can follow it. The manager joins
 * the scene near the end, once those fields are filled.
 */
using System.Globalization;
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Game.Frontend;
using Zembrak.Platform.Audio;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// The menu scene: the five cars on a turning stand in a dusk hangar yard, and over it the canvas with the main menu,
/// the garage, level selection, settings, the quit dialog, the privacy policy, the rate-us and more-games overlays
/// and the loading screen that leaves for a level.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Sizes both car arrays in BuildBackdrop, where the index also picks the model. The garage
    /// uses the same index order for its cars, so the names and prices in the tuning have to follow
    /// it too.
    /// </summary>
    public const int CarCount = GarageUpdation.CarCount;
    public const int LevelCount = GameManagerMM.LevelCount;
    /// <summary>
    /// Splits the level tiles: the first ten go to the first page and the rest to the second.
    /// Entrance reads ten tiles from either slice, so fewer than twenty level handlers would make
    /// the second page fail with an index error, and a changed value needs Entrance changed with
    /// it.
    /// </summary>
    public const int LevelsPerPage = 10;

    /// <summary>
    /// An entry becomes one text row, so the line breaks are made by hand here. The rows share an
    /// area of 880 by 240 units in BuildPrivacyPolicy; a longer list or longer lines need that area
    /// and its card checked.
    /// </summary>
    public static readonly string[] PolicyLines =
    [
        "Zembrak keeps your progress - coins, levels, cars and settings -",
        "on this computer only.",
        "The game never asks for your name, e-mail address or other details.",
        "Game events, such as a level started or a car bought, are written",
        "to a local file that helps us balance the game.",
        "Links open in your web browser; those sites have policies of their own.",
    ];

    /// <summary>Where the stand's cars stand: the top of the turning disc plus the wheels' reach below a car's origin.</summary>
    private static readonly Vector3 carOnStand = new(0f, 1.31f, 0f);

    /// <summary>The turning disc's top: the stand's base and the disc's own thickness.</summary>
    private const float stand_top = 0.36f;

    // the layout: the panels' pieces are laid out by flows; these are the sizes and pitches they are laid out by
    private const int levels_per_row = 5;
    /// <summary>
    /// Also feeds the padlock's corner position in LevelButton, so the badge follows a change of
    /// tile size by itself.
    /// </summary>
    private const float tile_size = 160f;
    /// <summary>
    /// Distance from one tile's centre to the next, not the gap between them: 190 - 160 leaves 30
    /// units free. Five tiles then span 4 * 190 + 160 = 920 and two rows span 190 + 160 = 350,
    /// which fits the 960 by 400 page.
    /// </summary>
    private const float tile_pitch = 190f;
    /// <summary>
    /// Width of the small corner buttons; SmallRoundButton also works out from it how far down the
    /// caption hangs.
    /// </summary>
    private const float round_button = 70f;
    private const float round_spacing = 20f;
    /// <summary>
    /// Besides sizing the two glows, this is subtracted from their distance apart to get the gap
    /// that the row layout wants.
    /// </summary>
    private const float glow_size = 180f;
    /// <summary>
    /// Measured from centre to centre of the glows. The row takes the space between edges, so it is
    /// given 600 - 180 = 420.
    /// </summary>
    private const float logo_glow_apart = 600f;
    /// <summary>
    /// Counted twice on purpose in Heading: once in the height of the area and once as the spacing
    /// inside it. The two must agree for the title and message to fill the area exactly.
    /// </summary>
    private const float heading_gap = 15f;

    /// <summary>How far up from the free-coins card's bottom edge its button's bottom edge stands.</summary>
    private const float cash_under_button = 15f;

    /// <summary>
    /// Must hold the grid of 920 by 350 that the tile pitch gives. The same size is used for both
    /// pages and their holder, and its height sets the row that the page arrows stand in.
    /// </summary>
    private static readonly Vector2 pageSize = new(960f, 400f);
    private static readonly Vector2 dialogButton = new(260f, 72f);
    /// <summary>
    /// Shared by the two quit buttons and, less 20 units of width, by their labels, which are
    /// separate elements laid over them.
    /// </summary>
    private static readonly Vector2 quitRowSize = new(340f, 64f);
    /// <summary>
    /// The width also sets the left padding that pushes the free-coins column to the right edge,
    /// leaving 15 units there.
    /// </summary>
    private static readonly Vector2 cashCard = new(210f, 136f);
    /// <summary>
    /// The height pulls the button up over its card through a negative column spacing of -(62 + 15)
    /// = -77. With the card's top at 142 its bottom is at 278, so the button runs from 201 to 263
    /// and ends 15 units above the card's edge.
    /// </summary>
    private static readonly Vector2 freeCashButton = new(176f, 62f);

    /// <summary>The clouds drifting behind the main menu: centre and width.</summary>
    private static readonly (float X, float Y, float Size)[] menuClouds =
    [
        (-820f, 230f, 240f), (-560f, 180f, 160f), (-260f, 250f, 220f), (60f, 200f, 140f), (340f, 240f, 260f),
        (620f, 170f, 180f), (860f, 230f, 220f), (-700f, 90f, 120f), (720f, 80f, 130f),
    ];

    /// <summary>Builds the menu; the garage's car names and prices are tuning.json's.</summary>
    public static void Build(Scene scene, StoreLinks links)
    {
        // The session has to hold the Tuning before the menu is built. The garage part supplies
        // names and prices, both read by car index.
        GarageTuning cars = scene.Session.Require<Tuning>().Garage;
        // Comes before the canvas because the garage panel and the showcase both need the cars
        // that are created here.
        Backdrop backdrop = BuildBackdrop(scene);
        // One array goes to the showcase and to the garage panel, so both work on the same scene
        // objects, and a car switched on or off by one is switched for the other.
        SceneObject[] garageCars = backdrop.Garage;
        var showcase = new ShowcaseCar
        {
            garageCars = garageCars, showcase = backdrop.Showcase, stand = backdrop.Stand, glideAxis = backdrop.Glide,
        };
        // The component joins the scene while its glide field is still unset. That field is filled
        // a little further on, when the main menu panel exists and can hand over its car element.
        scene.CreateObject("Showcase").Add(showcase);

        // Made early so that the two audio sources can be its children; the manager component
        // itself is attached at the end of the method.
        SceneObject managerObject = scene.CreateObject("GameManagerMM");
        // Created unattached on purpose: the panel builders need the instance for its button
        // handlers, yet its panel fields can be filled only from what those builders return.
        var gm = new GameManagerMM { links = links, soundOn = Sprites.SoundOn, soundOff = Sprites.SoundOff,
            MusicOn = Sprites.MusicOn, MusicOff = Sprites.MusicOff, Aclip = Sounds.Click };
        // Has to be set before BuildGarage, which copies this source and the click clip into the
        // garage. Clicks get a source apart from the music, so the two have their own clip, volume
        // and loop settings.
        gm.Asource = scene.CreateObject("Click sound", managerObject).Add(new AudioSource());
        gm.Music_source = scene.CreateObject("Menu music", managerObject).Add(new AudioSource
        {
            Clip = Sounds.MenuMusic, Loop = true, PlayOnActivate = true, Volume = 0.6f,
        });

        // Parent of the panels built below. The builders read an element's Owner only after
        // Ui.Group or Ui.Add has put its tree under this object; keep that order when adding
        // elements.
        SceneObject canvas = UiKit.Canvas(scene, "Canvas").Owner;
        (gm.MainMenuPanel, showcase.glide) = BuildMainMenu(canvas, gm);
        // Returns the component and not the panel, since the garage still needs a reference to the
        // level panel, which does not exist yet at this point.
        GarageUpdation garage = BuildGarage(canvas, gm, garageCars, cars);
        gm.GaragePanel = garage.GaragePanel;
        gm.LevelSelectionPanel = BuildLevelSelection(canvas, gm);
        // Closes the loop between the two panels: the garage was built first, so its link to level
        // selection can be made only now.
        garage.LevelSelectionPanel = gm.LevelSelectionPanel;
        // Fills more than the returned panel: the builder also sets the manager's settings pages,
        // its sound and music switches, the reset confirmation and the keep-progress entry.
        gm.settingspanel = BuildSettings(canvas, gm);
        gm.QuitPanel = BuildQuitDialog(canvas, gm);
        gm.privacypolicypanel = BuildPrivacyPolicy(canvas, gm);
        gm.rateuspanelgo = BuildRateUs(canvas, gm);
        gm.morepanelgo = BuildMoreGames(canvas, gm);
        NoticeBuilder.Build(canvas);

        MenuLoadingPanel loading = MenuWidgets.LoadingPanel(canvas, "LoadingScreen", "GET READY FOR TAKE-OFF",
            "Tip: build up speed on the road, then pull up to take off", 640f);
        // The script sits on the loading panel itself and gets the bar and percentage text to
        // report through. The scene it loads is fixed here to the gameplay scene.
        loading.Panel.Add(new LoadingScript { sceneToLoad = SceneNames.Gameplay, progressBar = loading.Bar,
            progressText = loading.Percent });
        gm.loadingScreen = loading.Panel;
        // Receives the manager while it is still unattached, so whatever it adds or binds is in
        // place before the manager joins the scene.
        ArenaScene.AddToMenu(scene, canvas, gm);

        // Attached after the panels, audio sources and loading screen are assigned, so that its
        // start-up code cannot meet fields this method has yet to fill. Set new manager fields
        // above this line.
        managerObject.Add(gm);
        managerObject.Add(new mainmenuscript());
    }

    // ---- the 3D backdrop ---------------------------------------------------------------------------------------

    /// <summary>The stand's cars, and the stand with its sideways travel per canvas unit.</summary>
    private sealed record Backdrop(SceneObject[] Garage, SceneObject[] Showcase, SceneObject Stand, Vector3 Glide);

    /// <summary>
    /// Works in metres with the stand's centre at the origin and the ground at height zero. Shapes
    /// are placed by their centres, so a part that rests on something has half its height added to
    /// the height of that surface.
    /// </summary>
    private static Backdrop BuildBackdrop(Scene scene)
    {
        scene.CreateObject("Environment").Add(new SceneEnvironment
        {
            SkyColor = new Rgba(40, 58, 104), HorizonColor = new Rgba(236, 150, 98), FogColor = new Rgba(120, 104, 128),
            FogDensity = 0.01f, LightDirection = Vector3.Normalize(new Vector3(-0.6f, -0.7f, 0.4f)),
            LightColor = new Rgba(255, 226, 196), Ambient = 0.42f,
        });
        SceneObject camera = scene.CreateObject("Camera");
        var eye = new Vector3(5.4f, 2.7f, 7.8f);
        // Left at full length because the length is used as the camera's distance to the stand:
        // (-5.4, -1.65, -7.8) is about 9.63 m long.
        Vector3 look = new Vector3(0f, 1.05f, 0f) - eye;
        camera.Frame.SetPose(eye, MathX.LookRotation(look));
        // The angle feeds the canvas-to-metres scale below: at 9.63 m a 42 degree view is 2 * 9.63
        // * tan(21°), about 7.39 m high. Reading it back from the view keeps the glide right when
        // the angle is changed.
        var view = camera.Add(new CameraView { FieldOfView = 42f, Far = 900f });
        // a canvas unit at the stand's distance, along the screen's right: the view's height over the canvas's
        float metresPerUnit = 2f * look.Length() * MathF.Tan(view.FieldOfView * 0.5f * MathX.Deg2Rad)
            / UiCanvas.ReferenceHeight;
        // The cross product with the up axis has no vertical part, so the stand slides level
        // however far the camera tilts; its direction is about (-0.82, 0, 0.57). Swapping the
        // operands would send the stand the opposite way, and a camera looking straight down would
        // leave no direction to normalize.
        Vector3 glide = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look)) * metresPerUnit;

        Shape(scene, null, "Ground", ShapeKind.Plane, new Vector3(800f, 1f, 800f), Vector3.Zero, new Rgba(46, 52, 58));
        // The apron's top is at 0.04 and the runway's at 0.035. They overlap between z -11 and
        // -10, and the small step keeps the two faces from lying in one plane and flickering.
        Shape(scene, null, "Apron", ShapeKind.Box, new Vector3(22f, 0.04f, 22f), new Vector3(0f, 0.02f, 0f),
            new Rgba(74, 80, 92));
        // a runway leading off behind the stand, its centre line lit
        Shape(scene, null, "Runway", ShapeKind.Box, new Vector3(16f, 0.03f, 400f), new Vector3(-6f, 0.02f, -210f),
            new Rgba(34, 36, 42));
        // Twelve strips, 4 m long and 16 m apart, run from z -16 to z -192. They reach up to
        // 0.075, clear of the runway's top at 0.035, so they are not buried in it.
        for (int i = 0; i < 12; i++)
        {
            Shape(scene, null, "Runway light", ShapeKind.Box, new Vector3(0.5f, 0.05f, 4f),
                new Vector3(-6f, 0.05f, -16f - i * 16f), new Rgba(255, 214, 120), emissive: true);
        }
        // hangars and light masts on the far side
        Shape(scene, null, "Hangar", ShapeKind.Box, new Vector3(24f, 9f, 16f), new Vector3(-48f, 4.5f, -6f),
            new Rgba(92, 98, 112));
        // The hangar's near wall is at x -48 + 12 = -36. The door is 0.2 thick and centred at
        // -35.9, so it lies against the outside of that wall and stays visible.
        Shape(scene, null, "Hangar door", ShapeKind.Box, new Vector3(0.2f, 6.5f, 12f), new Vector3(-35.9f, 3.25f, -6f),
            new Rgba(255, 178, 88), emissive: true);
        Shape(scene, null, "Hangar 2", ShapeKind.Box, new Vector3(18f, 7f, 14f), new Vector3(26f, 3.5f, -52f),
            new Rgba(84, 90, 104));
        // These points are the masts' feet on the ground; the pole and the lamp are raised from
        // them separately.
        foreach (Vector3 at in new[] { new Vector3(16f, 0f, -6f), new Vector3(-30f, 0f, -2f), new Vector3(-4f, 0f, -40f) })
        {
            Shape(scene, null, "Mast", ShapeKind.Box, new Vector3(0.25f, 8f, 0.25f), at + new Vector3(0f, 4f, 0f),
                new Rgba(60, 64, 72));
            // The pole ends at 8 m and the lamp spans 7.95 to 8.25, a slight overlap that leaves
            // no gap between them.
            Shape(scene, null, "Mast lamp", ShapeKind.Box, new Vector3(1.2f, 0.3f, 0.6f), at + new Vector3(0f, 8.1f, 0f),
                new Rgba(255, 240, 210), emissive: true);
        }

        // the stand: a fixed base with a lit rim, and a disc that turns with the cars on it
        SceneObject standGroup = scene.CreateObject("Stand");
        // Reaches from the ground to 0.3, the height at which the turntable is set on it. The
        // turntable's position and stand_top have to change along with it.
        Shape(scene, standGroup, "Stand base", ShapeKind.Cylinder, new Vector3(7.2f, 0.3f, 7.2f), new Vector3(0f, 0.15f, 0f),
            new Rgba(38, 42, 50));
        // Slightly wider than the base, 7.6 against 7.2, and low, so it shows as a glowing ring
        // round the foot.
        Shape(scene, standGroup, "Stand rim", ShapeKind.Cylinder, new Vector3(7.6f, 0.1f, 7.6f), new Vector3(0f, 0.06f, 0f),
            new Rgba(255, 150, 40), emissive: true);
        // the yard's floodlight falls on the stand: a warm pool on the disc, still while the disc turns
        Shape(scene, standGroup, "Floodlight", ShapeKind.Cylinder, new Vector3(6.2f, 0.01f, 6.2f),
            new Vector3(0f, stand_top + 0.006f, 0f), new Rgba(255, 214, 160, 38), emissive: true);
        // A child of the group and not the group itself: the base, rim and floodlight stay outside
        // the part that turns, while a move of the group carries everything.
        SceneObject stand = scene.CreateObject("Turntable", standGroup);
        stand.Frame.LocalPosition = new Vector3(0f, 0.3f, 0f);
        stand.Add(new Turntable());
        // Placed relative to the turntable: 0.3 + 0.06 puts its top at 0.36, the value of
        // stand_top. The cars' shadows and the floodlight are set from that constant, so a thicker
        // disc would swallow them unless it changes too.
        Shape(scene, stand, "Disc", ShapeKind.Cylinder, new Vector3(6.8f, 0.06f, 6.8f), new Vector3(0f, 0.03f, 0f),
            new Rgba(70, 76, 90));

        // Two cars are made for each index, one for the garage and one for the showcase, from the
        // same model. They share one spot on the stand and start inactive; two active at once
        // would stand inside each other.
        var garage = new SceneObject[CarCount];
        var showcase = new SceneObject[CarCount];
        for (int i = 0; i < CarCount; i++)
        {
            garage[i] = PlaceCar(scene, stand, i, "Player");
            showcase[i] = PlaceCar(scene, stand, i, "Showcase");
        }
        // Hands back the whole group as the stand, so that sliding it takes the base, the lights
        // and the cars along. Returning the turntable would leave the base behind.
        return new Backdrop(garage, showcase, standGroup, glide);
    }

    /// <summary>
    /// Makes one car as a child of the turntable, so it turns with the disc. The role affects just
    /// the object's name.
    /// </summary>
    private static SceneObject PlaceCar(Scene scene, SceneObject stand, int index, string role)
    {
        SceneObject car = Models.Car(scene, stand, index);
        car.Name = $"{role} {index}";
        // carOnStand is measured from the group's origin and the car's position from the
        // turntable's, so the turntable's 0.3 is taken off: 1.31 - 0.3 = 1.01.
        car.Frame.LocalPosition = carOnStand - stand.Frame.LocalPosition;
        // its shadow on the disc, dark under the body and soft round it, turning with it
        float onDisc = stand_top + 0.012f - carOnStand.Y;
        // Heights here are relative to the car's origin: 0.36 + 0.012 - 1.31 = -0.938. With discs
        // 0.01 thick, the tops come at 0.371 for the floodlight, 0.377 for the soft edge and 0.381
        // for this dark core, so the layers do not share a plane.
        Shape(scene, car, "Shadow", ShapeKind.Cylinder, new Vector3(2.1f, 0.01f, 4.4f), new Vector3(0f, onDisc + 0.004f, 0f),
            new Rgba(8, 8, 12, 150));
        Shape(scene, car, "Shadow edge", ShapeKind.Cylinder, new Vector3(2.9f, 0.01f, 5.4f), new Vector3(0f, onDisc, 0f),
            new Rgba(8, 8, 12, 70));
        // Cars start out of sight; which of them shows is left to the garage and the showcase.
        car.SetActive(false);
        return car;
    }

    /// <summary>
    /// Places one coloured shape by its centre, relative to the parent if one is given. The size
    /// goes to the renderer and not to the object's frame, so it would not stretch any children.
    /// </summary>
    private static void Shape(Scene scene, SceneObject? parent, string name, ShapeKind shape, Vector3 size,
                              Vector3 position, Rgba color, bool emissive = false)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Frame.LocalPosition = position;
        o.Add(new ModelRenderer { Shape = shape, Size = size, Color = color, Emissive = emissive });
    }

    // ---- main menu ---------------------------------------------------------------------------------------------

    /// <summary>The main menu panel, and its car element that the stand follows.</summary>
    private static (SceneObject Panel, SceneObject Car) BuildMainMenu(SceneObject canvas, GameManagerMM gm)
    {
        MenuTopBar top = MenuWidgets.TopBar(Sprites.Power, Palette.Danger, gm.QuitButton, gm.SettingsButton);
        // The main menu, the garage and level selection have a top bar each, so there are three
        // coin texts. This one belongs to the manager; the others go to their own panels'
        // components.
        gm.CoinText = top.CoinText;
        // drifting clouds behind everything
        UiPanel bg = Ui.Holder("bg", Vector2.Zero, new Vector2(1860f, 720f), [.. menuClouds.Select(Cloud)]);
        // Given no position, since the row it is placed in sets it; the distance between the glows
        // comes from that row's spacing.
        UiImage light1 = Ui.Icon("Light1", Sprites.Glow, default, glow_size, Palette.Glow);
        UiImage light2 = Ui.Icon("Light2", Sprites.Glow, default, glow_size, Palette.Glow);
        // Kept in a variable, unlike in the other two panels, because the entrance script below
        // needs its object.
        UiPanel bottom = MenuWidgets.BottomBar();
        var cashBase = new UiPanel
        {
            Name = "free_cash_Base", Size = cashCard, Color = Palette.Card, CornerRadius = 24f,
            BorderColor = Palette.CardBorder, BorderWidth = 2f,
            Children = [Ui.Text("Caption", "FREE COINS", default, 200f, 26f, Palette.Title)],
            Flow = new FlowLayout(FlowDirection.Column, Justify: FlowAlign.Start, Padding: new UiPadding(0f, 11f, 0f, 0f)),
        };
        UiButton freeCash = Ui.Button("free_cash", "+500", Sprites.Video, freeCashButton, Palette.Go, gm.FreeCash);
        UiButton play = Ui.Button("PlayButton", "PLAY", Sprites.Play, MenuWidgets.BigButton, Palette.Primary,
            gm.playButton);
        play.IsMain = true;
        UiButton privacy = Ui.Button("PrivacyButton", "PRIVACY", Sprites.Shield, new Vector2(220f, 60f), Palette.Slate,
            gm.Privacypolicy);
        (UiButton rate, UiElement rateIcon) = SmallRoundButton("RateButton", Sprites.Star, "RATE", gm.rateusokbutton);
        (UiButton share, UiElement shareIcon) = SmallRoundButton("ShareButton", Sprites.Share, "SHARE",
            gm.sharebutton);
        (UiButton more, UiElement moreIcon) = SmallRoundButton("MoreGamesButton", Sprites.Grid, "MORE", gm.moreGames);
        // an invisible stand-in over the car on the stand: the stand follows its sideways travel
        UiPanel car = Ui.Holder("car", Vector2.Zero, new Vector2(360f, 200f));
        // The returned element is an outer holder. The note that is shown and hidden is its first
        // child, which is fetched after the panel has been built.
        UiPanel shareNotice = MenuWidgets.CornerNote("ShareNotice", GameManagerMM.ShareNoticeText, 400f, Palette.Go,
            right: false);

        // The panel is built hidden and is shown from outside this method. Elements become part of
        // the canvas here, which is why their Owner objects are collected below this call and not
        // above it.
        SceneObject panel = Ui.Group(canvas, "MainMenuPanel", hidden: true,
        [
            bg,
            car,
            // the glows flank the logo, the tagline tucks under it
            MenuWidgets.AtTop(Ui.Area("Lights", MenuWidgets.Screen, new FlowLayout(FlowDirection.Row,
                logo_glow_apart - glow_size, Align: FlowAlign.Start, Padding: new UiPadding(0f, 55f, 0f, 0f)),
                light1, light2)),
            MenuWidgets.TitleColumn("Heading", -20f,
                Ui.Text("Logo", "ZEMBRAK", default, 900f, 100f, Palette.Title),
                Ui.Text("Tagline", "FLYING CAR COMBAT", default, 700f, 30f, Palette.Text)),
            MenuWidgets.TopBand(top.Elements),
            MenuWidgets.BottomBand(bottom),
            // the free-coins button sits on its card, under the caption
            MenuWidgets.AtTop(Ui.Area("FreeCoins", MenuWidgets.Screen, new FlowLayout(FlowDirection.Column,
                -(freeCashButton.Y + cash_under_button), FlowAlign.Start,
                Padding: new UiPadding(MenuWidgets.Screen.X - 15f - cashCard.X, 142f, 15f, 0f)), cashBase, freeCash)),
            // PLAY in the corner, PRIVACY left of it and drawn over it where their entrances cross
            MenuWidgets.BottomRight("Buttons", play),
            MenuWidgets.BottomRight("Privacy place", privacy, MenuWidgets.BigButton.X),
            MenuWidgets.BottomLeft("SmallButtons", round_spacing, rate, share, more),
            shareNotice,
        ]);
        // Relies on CornerNote putting the note first inside its holder. A new element placed
        // ahead of it there would hand the manager the wrong object.
        gm.shareNotice = shareNotice.Owner.GetChild(0);
        // The entrance script gets the elements one by one, so an element that is renamed or
        // replaced above has to be passed on here as well. For the three round buttons it also
        // takes the icon, separately from the button.
        panel.Add(top.HandTo(new My_Tween_Script
        {
            bg = bg.Owner, car = car.Owner, Light1 = light1.Owner, Light2 = light2.Owner, bottom_bar = bottom.Owner,
            free_cash_Base = cashBase.Owner, free_cash = freeCash.Owner, play_button = play.Owner,
            Privacy_button = privacy.Owner, rate_us = rate.Owner, Share = share.Owner, more_games = more.Owner,
            Share_t = shareIcon.Owner, rate_us_t = rateIcon.Owner, more_games_t = moreIcon.Owner,
        }));
        // Build stores the second value as the showcase's glide, which ties the 3D stand to this
        // canvas element.
        return (panel, car.Owner);
    }

    /// <summary>
    /// Stretches a cloud's single size into a wide, flat glow: 240 becomes 432 by 168. It does not
    /// block the pointer, so clicks pass through it.
    /// </summary>
    private static UiImage Cloud((float X, float Y, float Size) cloud) =>
        new()
        {
            Name = "Cloud", Sprite = Sprites.Glow, Color = Palette.Cloud, BlocksPointer = false,
            Position = new Vector2(cloud.X, cloud.Y), Size = new Vector2(cloud.Size * 1.8f, cloud.Size * 0.7f),
        };

    /// <summary>A small round button with its caption just under it, and its icon: the label its entrance flips.
    /// </summary>
    private static (UiButton Button, UiElement Icon) SmallRoundButton(string name, string icon, string caption,
                                                                     Action onClick)
    {
        UiText label = Ui.Text("Caption", caption, default, 110f, 18f, Palette.Text);
        // Sets the caption's centre half a button plus half a label below the button's centre, so
        // the caption's top edge meets the button's bottom edge at 35 units down.
        label.Position = new Vector2(0f, -(round_button + label.Size.Y) * 0.5f);
        UiButton button = MenuWidgets.IconButton(name, icon, default, round_button, Palette.Blue, onClick, null, label);
        // Counts on IconButton placing its icon ahead of the extra children it is given; otherwise
        // the entrance would flip the caption instead.
        return (button, button.Children[0]);
    }

    // ---- garage ------------------------------------------------------------------------------------------------

    private static GarageUpdation BuildGarage(SceneObject canvas, GameManagerMM gm, SceneObject[] cars,
                                              GarageTuning offers)
    {
        // Prices and names are matched to cars by position alone. A missing price surfaces below
        // as an index error when the purchase buttons are made.
        int[] prices = offers.Prices;
        string[] names = offers.Names;
        // Takes the click source and clip from the manager at this moment, so they have to be
        // assigned earlier. The price labels are made here because the purchase buttons below take
        // them as children.
        var garage = new GarageUpdation
        {
            Asource = gm.Asource, Aclip = gm.Aclip, refusedClip = Sounds.Refused, Players = cars, prices = prices,
            purchasetext = [.. prices.Select(PriceLabel)],
        };
        MenuTopBar top = MenuWidgets.TopBar(Sprites.ArrowLeft, Palette.Slate, gm.BackButton, gm.SettingsButton);
        garage.CoinText = top.CoinText;
        UiText title = MenuWidgets.Title("car_select_text", "CHOOSE YOUR CAR", default);
        // Starts hidden and becomes a child of the status text, so it moves with that text. The
        // caption component receives its object later and can then switch it.
        UiImage lockIcon = Ui.Icon("CarLock", Sprites.Lock, default, 26f, Palette.Padlock, hidden: true);
        // the padlock stands just left of the word, whatever its length
        lockIcon.Position = new Vector2(-78f, 0f);
        // Shows the first car's name and the owned text as starting values, so the tuning needs at
        // least one name.
        var caption = new GarageCaption
        {
            garage = garage, names = names,
            nameText = Ui.Text("CarName", names[0], default, 700f, 38f, Palette.Text),
            statusText = new UiText
            {
                Name = "CarStatus", Text = GarageCaption.OwnedText, FontSize = 24f, Color = Palette.Muted,
                // it stands on the evening sky, green on orange: the rim keeps it readable
                Outline = true, Size = new Vector2(500f, 24f * 1.3f), Children = [lockIcon],
            },
        };
        UiButton left = MenuWidgets.IconButton("LeftButton", Sprites.ArrowLeft, default, 96f, Palette.Slate,
            garage.leftButton);
        UiButton right = MenuWidgets.IconButton("RightButton", Sprites.ArrowRight, default, 96f, Palette.Slate,
            garage.rightButton);
        UiButton go = Ui.Button("GoButton", "SELECT", Sprites.Next, MenuWidgets.BigButton, Palette.Go, garage.goButton);
        // The number of handlers decides how many purchase buttons there are. The handler at
        // position k, the price label at k and the button at k belong to the same car.
        Action[] buy = garage.PurchaseHandlers();
        // The price text placed in the button is the very object kept in purchasetext, so a change
        // the garage makes to that text shows on the button.
        UiButton[] purchases = [.. buy.Select((handler, k) => PurchaseButton(k, handler, garage.purchasetext[k]))];
        // one of them shows at a time, in the corner: the one the garage is about
        foreach (UiButton b in (UiButton[])[go, .. purchases])
            b.IsMain = true;
        // the go button and the purchase buttons share one corner; only one of them shows at a time
        UiPanel corner = Ui.Holder("play_button", default, MenuWidgets.BigButton, [go, .. purchases]);
        UiPanel notEnough = MenuWidgets.CornerNote("NotEnoughCoins", "Not enough coins yet", 330f, Palette.Danger,
            right: true);

        // The arrows and the caption sit on the canvas while the car between them is the 3D one
        // behind it, so the middle of this panel is left empty.
        SceneObject panel = Ui.Group(canvas, "GaragePanel", hidden: true,
        [
            MenuWidgets.TopBand(top.Elements),
            MenuWidgets.BottomBand(MenuWidgets.BottomBar()),
            MenuWidgets.TitleColumn("Heading", 0f, title, caption.nameText, caption.statusText),
            // the arrows at the sides, the car on the stand between them
            Ui.Area("Arrows", MenuWidgets.Screen, new FlowLayout(FlowDirection.Row, Justify: FlowAlign.Spread,
                Padding: new UiPadding(72f, 0f, 72f, 0f)), left, right),
            MenuWidgets.BottomRight("Buttons", corner),
            notEnough,
            MenuWidgets.Hint("Shoot down enemies to earn coins"),
        ]);
        garage.GaragePanel = panel;
        garage.LeftButton = left.Owner;
        garage.RightButton = right.Owner;
        garage.GoButton = go.Owner;
        // Keeps the order of the handlers, so the garage can address a button by the index of its
        // car.
        garage.PurchaseButtons = [.. purchases.Select(b => b.Owner)];
        // As with the share notice, the note itself is the first child of the holder that
        // CornerNote returns.
        garage.notEnoughCoins = notEnough.Owner.GetChild(0);
        caption.lockIcon = lockIcon.Owner;
        // Attached after its buttons and notice are set, so it does not join the panel half
        // filled. Its link to level selection is the exception, which Build adds later.
        panel.Add(garage);
        panel.Add(caption);
        // The corner holder is passed in place of a single button, so the entrance moves whichever
        // of its buttons is showing.
        panel.Add(top.HandTo(new My_Tween_Script_garage
        {
            car_select_text = title.Owner, left = left.Owner, right = right.Owner, play_button = corner.Owner,
        }));
        return garage;
    }

    /// <summary>A car's price between a padlock and a coin; hidden until its car is on the stand.</summary>
    private static UiButton PurchaseButton(int index, Action buy, UiText price) =>
        Ui.Button($"PurchaseButton{index + 1}", MenuWidgets.BigButton, Palette.Blue, buy, Vector2.Zero, hidden: true,
                Ui.Icon("Lock", Sprites.Lock, default, 34f, Palette.Text),
                price,
                Ui.Icon("Coin", Sprites.Coin, default, 34f, Palette.Title))
            .Laid(new FlowLayout(FlowDirection.Row, 20f));

    /// <summary>
    /// The invariant culture prints plain digits whatever the computer's language settings: 2500
    /// stays 2500.
    /// </summary>
    private static UiText PriceLabel(int price) =>
        Ui.Text("Price", price.ToString(CultureInfo.InvariantCulture), default, 150f, 36f, Palette.Text);

    // ---- level selection ---------------------------------------------------------------------------------------

    private static SceneObject BuildLevelSelection(SceneObject canvas, GameManagerMM gm)
    {
        MenuTopBar top = MenuWidgets.TopBar(Sprites.ArrowLeft, Palette.Slate, gm.BackButton, gm.SettingsButton);
        // The page size is handed over so that the component splits the levels at the same point
        // as the pages built here.
        var levels = new LevelsUpdation { CoinText = top.CoinText, firstPageLevels = LevelsPerPage };
        var pages = new LevelPanels();
        UiText title = MenuWidgets.Title("levelselectionimg", "SELECT LEVEL", default);
        // The handlers decide how many tiles are made. The position in this array is the level's
        // index through the rest of the method.
        Action[] handlers = gm.LevelHandlers();
        LevelTile[] all = [.. handlers.Select((onClick, index) => LevelButton(index, onClick))];
        // The same order as the tiles themselves; the page slices, the entrances and levelButtons
        // are all cut from this one array.
        UiButton[] tiles = [.. all.Select(t => t.Button)];
        // the pages' centres are where their buttons' entrance starts from
        UiPanel first = LevelPage("First_Panel", tiles[..LevelsPerPage]);
        UiPanel second = LevelPage("Second_Panel", tiles[LevelsPerPage..]);
        UiPanel holder = Ui.Holder("LevelPages", default, pageSize, first, second);
        UiButton left = MenuWidgets.IconButton("Left_Button", Sprites.ArrowLeft, default, 90f, Palette.Slate,
            pages.leftbtn);
        UiButton right = MenuWidgets.IconButton("Right_Button", Sprites.ArrowRight, default, 90f, Palette.Slate,
            pages.rightbtn);
        // The component gets the button element itself, while the pages component receives the
        // object behind it.
        levels.nextPageArrow = right;

        SceneObject panel = Ui.Group(canvas, "LevelSelectionPanel", hidden: true,
        [
            MenuWidgets.TopBand(top.Elements),
            MenuWidgets.BottomBand(MenuWidgets.BottomBar()),
            // the title, and under it the pages between their arrows
            MenuWidgets.TitleColumn("Heading", 52f,
                title,
                Ui.Area("Pages", new Vector2(UiCanvas.ReferenceWidth, pageSize.Y),
                    new FlowLayout(FlowDirection.Row, 45f), left, holder, right)),
            MenuWidgets.Hint("Complete a level to unlock the next"),
        ]);
        // Index 0 is the tutorial. The order has to stay that of the levels, because nothing but
        // the position says which level a button opens.
        levels.levelButtons = [.. tiles.Select(t => t.Owner)];
        // Done after the panel is built, because the look component goes on the button's own
        // object. It gets the padlock and labels it has to alter when the level is locked or
        // opened.
        foreach (LevelTile tile in all)
        {
            tile.Button.Owner.Add(new LevelButtonLook
            {
                button = tile.Button, lockIcon = tile.Lock.Owner, labels = tile.Labels, openColor = Palette.Text,
                lockedColor = Palette.LockedText,
            });
        }
        // Uses the same slices as the two pages above; different bounds would let one page's
        // entrance move the other page's tiles.
        first.Owner.Add(Entrance(tiles[..LevelsPerPage]));
        second.Owner.Add(Entrance(tiles[LevelsPerPage..]));
        (pages.levelselection, pages.First_Panel, pages.Second_Panel) = (holder.Owner, first.Owner, second.Owner);
        (pages.Left_Button, pages.Right_Button) = (left.Owner, right.Owner);
        panel.Add(levels);
        panel.Add(pages);
        panel.Add(top.HandTo(new My_Tween_Script_level
        {
            levelselectionimg = title.Owner, left = left.Owner, right = right.Owner,
        }));
        return panel;
    }

    /// <summary>Ten level buttons in two rows of five.</summary>
    private static UiPanel LevelPage(string name, UiButton[] tiles) =>
        Ui.Holder(name, Vector2.Zero, pageSize,
            UiLayout.Grid(Vector2.Zero, levels_per_row, new Vector2(tile_pitch, tile_pitch), tiles));

    /// <summary>A level's button with the parts its look changes while it is locked.</summary>
    private sealed record LevelTile(UiButton Button, UiImage Lock, UiText[] Labels);

    /// <summary>A level's tile: its number and "LEVEL" (the first says "TUTORIAL"), locked until the unlock pass
    /// says otherwise, with a padlock in its corner while it is.</summary>
    private static LevelTile LevelButton(int index, Action onClick)
    {
        // Levels count from zero in code and from one on screen, so index 4 is shown as 5 and its
        // button is named Level5.
        int number = index + 1;
        UiText[] labels =
        [
            Ui.Text("Number", number.ToString(CultureInfo.InvariantCulture), default, 150f, 64f, Palette.Text),
            Ui.Text("Caption", index == 0 ? "TUTORIAL" : "LEVEL", default, 150f, 20f, Palette.Text),
        ];
        // the padlock is a badge in the tile's top right corner, over the number
        UiImage padlock = Ui.Icon("Lock", Sprites.Lock, default, 36f, Palette.Padlock).Apart();
        // Half the tile less half the icon reaches the corner, (160 - 36) / 2 = 62, and 10 off
        // gives 52 both ways. The badge then spans 34 to 70 from the centre, 10 units inside the
        // tile's edge at 80.
        padlock.Position = new Vector2(tile_size - padlock.Size.X, tile_size - padlock.Size.Y) * 0.5f
            - new Vector2(10f, 10f);
        UiButton button = Ui.Button($"Level{number}", new Vector2(tile_size, tile_size), Palette.Blue, onClick,
            default, hidden: false, [.. labels, padlock])
            .Laid(new FlowLayout(FlowDirection.Column, Justify: FlowAlign.Spread, Padding: new UiPadding(0f, 24f, 0f, 17f)));
        button.CornerRadius = 28f;
        button.DisabledColor = Palette.LockedFace;
        // Tiles start refused, so a level cannot be opened before the unlock pass has run over the
        // buttons.
        button.Interactable = false;
        // The index doubles as the previous level's number: index 1 reads "Level 2 is locked:
        // complete level 1 first". The first tile has no level before it, hence its own wording.
        button.RefusedNotice = index == 0
            ? "This level is locked"
            : $"Level {number} is locked: complete level {index} first";
        return new LevelTile(button, padlock, labels);
    }

    /// <summary>
    /// Copies ten tiles into the entrance's ten separate fields. Fewer than ten fail with an index
    /// error, and any past the tenth would be left out of the entrance.
    /// </summary>
    private static levelsEnable Entrance(UiButton[] tiles)
    {
        var entrance = new levelsEnable();
        (entrance.one, entrance.two, entrance.three, entrance.four, entrance.five) =
            (tiles[0].Owner, tiles[1].Owner, tiles[2].Owner, tiles[3].Owner, tiles[4].Owner);
        (entrance.six, entrance.seven, entrance.eight, entrance.nine, entrance.ten) =
            (tiles[5].Owner, tiles[6].Owner, tiles[7].Owner, tiles[8].Owner, tiles[9].Owner);
        return entrance;
    }

    // ---- settings and dialogs ----------------------------------------------------------------------------------

    private static SceneObject BuildSettings(SceneObject canvas, GameManagerMM gm)
    {
        // Starts with the sound-on face; the manager holds the on and off sprites and gets this
        // switch's object below, so it can change the picture.
        UiButton sound = SwitchButton("Sound", Sprites.SoundOn, gm.SoundOnOff);
        UiButton music = SwitchButton("Music", Sprites.MusicOn, gm.MusicOnOff);
        // Built ahead of the dialog because the page buttons need the finished page objects to
        // open. The pages go straight on the canvas beside the dialog, not inside it.
        SettingsPagesBuilder.Pages pages = SettingsPagesBuilder.Build(canvas, gm.BackButton);
        UiPanel overlay = Ui.Add(canvas, MenuWidgets.Dialog("SettingsPanel", new Vector2(560f, 580f),
            MenuWidgets.Title("Title", "SETTINGS", default, 48f),
            SwitchRow("Sound", "SOUND", sound),
            SwitchRow("Music", "MUSIC", music),
            PageButtons("Pages 1", PageButton("AudioPage", "AUDIO", gm, pages.Audio),
                PageButton("DisplayPage", "DISPLAY", gm, pages.Display)),
            PageButtons("Pages 2", PageButton("ControlsPage", "CONTROLS", gm, pages.Controls),
                PageButton("GamePage", "GAME", gm, pages.Game)),
            Ui.Button("BackOnceButton", "BACK", Sprites.ArrowLeft, dialogButton, Palette.Slate, gm.BackOnceButton)));
        // Lists the same four pages that the dialog's buttons open. A further page needs an entry
        // here as well as a button, or the manager would not know of it.
        gm.settingsPages = [pages.Audio, pages.Display, pages.Controls, pages.Game];
        (gm.confirmReset, gm.keepProgress) = (pages.ConfirmReset, pages.Component.KeepProgress);
        (gm.sound, gm.Music) = (sound.Owner, music.Owner);
        return overlay.Owner;
    }

    /// <summary>
    /// The page is captured when the button is made, so it has to exist by then; the manager is
    /// called when the button is pressed.
    /// </summary>
    private static UiButton PageButton(string name, string label, GameManagerMM gm, SceneObject page) =>
        Ui.Button(name, label, null, new Vector2(220f, 56f), Palette.Blue, () => gm.OpenSettingsPage(page));

    /// <summary>
    /// Two buttons of 220 with 20 between them fill the 460 units exactly.
    /// </summary>
    private static UiPanel PageButtons(string name, UiButton a, UiButton b) =>
        Ui.Area(name, new Vector2(460f, 56f), new FlowLayout(FlowDirection.Row, 20f), a, b);

    /// <summary>A switch's name on the left and its button on the right.</summary>
    private static UiPanel SwitchRow(string name, string label, UiButton button) =>
        Ui.Area(name + " row", new Vector2(400f, button.Size.Y), new FlowLayout(FlowDirection.Row, 76f),
            Ui.Text(name + " label", label, default, 240f, 34f, Palette.Text, TextAlign.Left),
            button);

    /// <summary>
    /// The 84 units count in the row's width: a 240 label, a gap of 76 and this button make up the
    /// 400 that SwitchRow reserves.
    /// </summary>
    private static UiButton SwitchButton(string name, string face, Action onClick) =>
        MenuWidgets.IconButton(name + "Switch", face, default, 84f, Palette.Blue, onClick);

    /// <summary>The buttons and their labels sit on the overlay, not the card, so the entrance's offsets are the
    /// screen's; each label is its button's sibling, so it can follow half a second later. Their heights are where
    /// the entrance brings them in at.</summary>
    private static SceneObject BuildQuitDialog(SceneObject canvas, GameManagerMM gm)
    {
        // The text is empty because the words are a separate label laid over the button. The
        // position is given by hand, as no layout places these elements; it has to stay in step
        // with the label's.
        UiButton no = Ui.Button("QuitNo", "", null, quitRowSize, Palette.Go, gm.QuitNo, new Vector2(0f, -119f));
        UiText noLabel = QuitLabel("QuitNo label", "KEEP PLAYING", -118f);
        // The rows are 77.5 units apart and 64 high, which leaves 13.5 between them.
        UiButton yes = Ui.Button("QuitYes", "", null, quitRowSize, Palette.Danger, gm.QuitYes,
            new Vector2(0f, -196.5f));
        UiText yesLabel = QuitLabel("QuitYes label", "QUIT", -196f);
        UiPanel overlay = Ui.Add(canvas, Ui.Backdrop("QuitPanel", hidden: true,
            // the card stands low enough to hold both rows
            Ui.Area("Card place", MenuWidgets.Screen, new FlowLayout(FlowDirection.Column, Justify: FlowAlign.End,
                    Padding: new UiPadding(0f, 0f, 0f, 90f)),
                Ui.Card(new Vector2(620f, 480f), default,
                        MenuWidgets.Title("Title", "LEAVE ZEMBRAK?", default, 46f),
                        Ui.Text("Message", "Your coins, cars and levels are kept for next time.", default, 580f, 24f,
                            Palette.Muted),
                        Ui.Icon("Icon", Sprites.Power, default, 84f, Palette.Danger))
                    .Laid(new FlowLayout(FlowDirection.Column, 20f, FlowAlign.Start,
                        Padding: new UiPadding(0f, 40f, 0f, 0f)))),
            no,
            noLabel,
            yes,
            yesLabel));
        // Buttons and labels are handed over separately, so the script can move them at different
        // times. Nesting a label in its button would make it move twice.
        overlay.Owner.Add(new My_Tween_ScriptExit
        {
            No = no.Owner, No_child = noLabel.Owner, yes = yes.Owner, yes_child = yesLabel.Owner,
        });
        return overlay.Owner;
    }

    /// <summary>
    /// Takes 20 units off the row's width, leaving 10 at either side, and uses the common button
    /// text size so the label passes for the button's own.
    /// </summary>
    private static UiText QuitLabel(string name, string text, float y) =>
        Ui.Text(name, text, new Vector2(0f, y), quitRowSize.X - 20f, UiKit.ButtonTextSize, Palette.Text);

    private static SceneObject BuildPrivacyPolicy(SceneObject canvas, GameManagerMM gm)
    {
        // the card stands right of the middle: the panel's rectangle ad takes the bottom-left corner
        UiPanel overlay = Ui.Add(canvas, Ui.Backdrop("PrivacyPolicyPanel", hidden: true,
            Ui.Area("Card place", MenuWidgets.Screen, new FlowLayout(FlowDirection.Row, Justify: FlowAlign.End,
                    Padding: new UiPadding(0f, 0f, 15f, 0f)),
                Ui.Card(new Vector2(920f, 560f), default,
                [
                    MenuWidgets.Title("Title", "PRIVACY POLICY", default, 46f),
                    Ui.Area("Lines", new Vector2(880f, 240f), new FlowLayout(FlowDirection.Column, 8.8f),
                        [.. PolicyLines.Select(line => Ui.Text("Line", line, default, 880f, 24f, Palette.Text))]),
                    ButtonRow(120f,
                        Ui.Button("BackButton", "BACK", Sprites.ArrowLeft, dialogButton, Palette.Slate, gm.BackButton),
                        Ui.Button("PolicyButton", "FULL POLICY", Sprites.Shield, new Vector2(300f, 72f), Palette.Blue,
                            gm.policybtn)),
                ]).Laid(MenuWidgets.CardColumn))));
        // Sits on the overlay's root, so it belongs to this one panel and shares its hidden and
        // shown state.
        overlay.Owner.Add(new privacybanners());
        return overlay.Owner;
    }

    /// <summary>A dialog's buttons side by side.</summary>
    private static UiPanel ButtonRow(float spacing, params UiButton[] buttons) =>
        Ui.Area("Buttons", new Vector2(buttons.Sum(b => b.Size.X) + spacing * (buttons.Length - 1),
            buttons.Max(b => b.Size.Y)), new FlowLayout(FlowDirection.Row, spacing), buttons);

    /// <summary>A dialog's title with its message close under it.</summary>
    private static UiPanel Heading(string title, float titleSize, string message)
    {
        UiText t = MenuWidgets.Title("Title", title, default, titleSize);
        UiText m = Ui.Text("Message", message, default, 580f, 24f, Palette.Muted);
        // Reserves the title's height, the gap and the message's height, which is what the column
        // stacks. A dialog can then space the pair as one block without pulling the message away
        // from its title.
        return Ui.Area("Heading", new Vector2(600f, t.Size.Y + heading_gap + m.Size.Y),
            new FlowLayout(FlowDirection.Column, heading_gap), t, m);
    }

    private static SceneObject BuildRateUs(SceneObject canvas, GameManagerMM gm)
    {
        // The stars are plain pictures with no handler; rating goes through the button. Their row
        // is sized for five icons of 52 and four gaps of 18, 332 units, so another count needs
        // both numbers changed.
        UiPanel overlay = Ui.Add(canvas, MenuWidgets.Dialog("RateUsPanel", new Vector2(620f, 420f),
        [
            Heading("ENJOYING ZEMBRAK?", 42f, "Tell other pilots: rate the game on its store page."),
            Ui.Area("Stars", new Vector2(5 * 52f + 4 * 18f, 52f), new FlowLayout(FlowDirection.Row, 18f),
                [.. Enumerable.Range(0, 5).Select(_ => Ui.Icon("Star", Sprites.Star, default, 52f, Palette.Title))]),
            ButtonRow(30f,
                Ui.Button("LaterButton", "LATER", null, new Vector2(230f, 70f), Palette.Slate, gm.onrateno),
                Ui.Button("RateNowButton", "RATE NOW", Sprites.Star, new Vector2(250f, 70f), Palette.Primary,
                    gm.onrateYes)),
        ]));
        return overlay.Owner;
    }

    private static SceneObject BuildMoreGames(SceneObject canvas, GameManagerMM gm)
    {
        // The icon, the gap and the words take 64 + 10 + 400 = 474 of the button's 540 units. The
        // whole tile is one button, so a click on the words counts as well.
        UiButton featured = Ui.Button("OtherGameButton", new Vector2(540f, 130f), Palette.Blue, gm.plovik_game_link,
                default, hidden: false,
                Ui.Icon("Icon", Sprites.Play, default, 64f, Palette.Title),
                Ui.Area("Words", new Vector2(400f, 81f), new FlowLayout(FlowDirection.Column, 8f),
                    Ui.Text("Name", "OUR OTHER GAME", default, 400f, 34f, Palette.Text),
                    Ui.Text("Hint", "Open its page in your browser", default, 400f, 22f, Palette.Text)))
            .Laid(new FlowLayout(FlowDirection.Row, 10f));
        featured.CornerRadius = 24f;
        // The button row measures itself from its contents, 230 + 35 + 270 = 535 units, which
        // leaves room inside the 660 wide dialog.
        UiPanel overlay = Ui.Add(canvas, MenuWidgets.Dialog("MoreGamesPanel", new Vector2(660f, 460f),
            MenuWidgets.Title("Title", "MORE GAMES", default, 46f),
            featured,
            ButtonRow(35f,
                Ui.Button("CloseButton", "CLOSE", null, new Vector2(230f, 70f), Palette.Slate, gm.onmoreGamesNo),
                Ui.Button("AllGamesButton", "ALL GAMES", Sprites.Grid, new Vector2(270f, 70f), Palette.Primary,
                    gm.onmoreGamesYes))));
        return overlay.Owner;
    }
}
