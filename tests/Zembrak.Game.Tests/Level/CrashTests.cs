/*
 * Crashes the car in either level scene on a headless host, then checks the failure that follows,
 * the panels that hide the car and the camera that watches a wreck. The level tests go through
 * Played.Open, which begins the chosen scene and exposes its controller's state under one set of
 * names, so one test body serves both scenes. They cause the crash by real flight or by a contact
 * delivered through Touch, step the host, and read the state again. The panel and camera tests
 * build their own small session instead, with one registered scene. Delays are checked by stopping
 * the host just before and just after the moment something is due.
 */
using System.Numerics;
using Zembrak.Game.Camera;
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Game.Services;
using Zembrak.Game.Tests.Tutorial;
using Zembrak.Platform.Device;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Rendering;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Level;

public class CrashTests
{
    /// <summary>Either level scene, begun, seen through the fields both controllers share.</summary>
    private sealed class Played
    {
        public required HeadlessHost Host { get; init; }
        public required Scene Scene { get; init; }
        /// <summary>
        /// Health and FailText are delegates because their values change during play and must be
        /// read from the controller at each assertion. The objects beside them are captured once,
        /// when the level is opened.
        /// </summary>
        public required Func<float> Health { get; init; }
        public required Func<string> FailText { get; init; }
        public required SceneObject FailPanel { get; init; }
        public required SceneObject Player { get; init; }
        public required SceneObject[] Models { get; init; }
        public required SceneObject[] Levels { get; init; }
        public required string FailedEvent { get; init; }

        public HeadlessDevice Device => (HeadlessDevice)Scene.Session.Device;

        public MemoryAnalytics Events => (MemoryAnalytics)Scene.Session.Analytics;

        public PhysicsBody Body => Player.GetComponent<PhysicsBody>()!;

        /// <summary>
        /// Any name other than the tutorial's opens the gameplay scene. Both branches also press
        /// through the start-up steps with Begin, so the caller receives a level already in play.
        /// </summary>
        public static Played Open(string sceneName)
        {
            if (sceneName == SceneNames.Tutorial)
            {
                TutorialRun tutorial = TutorialRun.Start();
                tutorial.Begin();
                GameManagerDemo demo = tutorial.Manager;
                return new Played
                {
                    Host = tutorial.Host, Scene = tutorial.Scene, Health = () => demo.healthvalue,
                    FailText = () => demo.failText.Text, FailPanel = demo.GameFailPanel, Player = demo.Player,
                    Models = demo.playerModels, Levels = demo.Levels, FailedEvent = GameManagerDemo.FailedEvent,
                };
            }
            // The level number here and the one given to FailedEvent below must stay equal. If
            // only one changed, the test would count an event that the level does not send.
            GameplayRun run = GameplayRun.Start(2);
            run.Begin();
            GameManagerGP gm = run.Manager;
            return new Played
            {
                Host = run.Host, Scene = run.Scene, Health = () => gm.healthvalue, FailText = () => gm.failText.Text,
                FailPanel = gm.GameFailPanel, Player = gm.Player, Models = gm.playerModels, Levels = gm.Levels,
                FailedEvent = GameManagerGP.FailedEvent(2),
            };
        }

        /// <summary>
        /// Hands the player a contact directly, without moving anything or waiting for physics, so
        /// the tag is the only thing that varies between cases. The contact is reported at the
        /// player's own position.
        /// </summary>
        public void Touch(string tag)
        {
            SceneObject other = Scene.CreateObject("Something", null, tag);
            Scene.DeliverContact(Player, new Contact(other, Player.Position, Vector3.UnitY, 10f));
        }
    }

    [Theory]
    [InlineData(SceneNames.Gameplay)]
    [InlineData(SceneNames.Tutorial)]
    public void CarFlownIntoATower_IsWrecked_AndTheFailurePanelSaysCarCrashedHalfASecondLater(string sceneName)
    {
        Played level = Played.Open(sceneName);
        SceneObject tower = level.Scene.FindObject("Tower 1")!;
        Vector3 foot = tower.Frame.Position;
        // Gives a level direction along X from the tower towards X = 0. For a tower at X = 40 it
        // is (-1, 0, 0), so the car starts at X = 54, 15 units up, and flies inwards. The tower
        // must not stand at X = 0, because normalizing a zero vector gives NaN.
        Vector3 toward = Vector3.Normalize(new Vector3(-foot.X, 0f, 0f));
        level.Player.Frame.SetPose(foot + Vector3.UnitY * 15f - toward * 14f, MathX.LookRotation(toward));
        level.Body.Velocity = toward * 25f;

        // The second argument limits the run to 120 frames. At 25 units a second the 14 units to
        // the tower's centre line take 0.56 s, so a longer run means that the car missed.
        Assert.True(level.Host.RunUntil(() => !(level.Health() > 0f), 120), "the car never hit the tower");

        // the controller has already turned the crash into the failure, in the frame of the contact
        Assert.Equal(GameManagerGP.CrashedText, level.FailText());
        Assert.All(level.Models, m => Assert.False(m.ActiveSelf));
        Assert.Equal(BodyConstraints.FreezeAll, level.Body.Constraints);
        Assert.Equal(1, level.Device.Vibrations);
        SceneObject blast = level.Scene.FindObject(GameplayPanels.CrashEffect.Name)!;
        // The blast must appear where the car stopped. The small tolerance allows for rounding in
        // the position.
        Assert.True(Vector3.Distance(blast.Position, level.Player.Position) < 0.01f);
        Assert.All(level.Levels, l => Assert.False(l.ActiveSelf));

        // The two runs stop at about 0.45 s and 0.55 s, on either side of the half second the
        // panel waits.
        level.Host.RunSeconds(0.45f);
        Assert.False(level.FailPanel.ActiveSelf);
        level.Host.RunSeconds(0.1f);
        Assert.True(level.FailPanel.ActiveSelf);
        Assert.Equal(GameManagerGP.CrashedText, level.FailText());
        // The extra two seconds give a repeated failure time to show itself as a second event.
        level.Host.RunSeconds(2f);
        Assert.Equal(1, level.Events.Count(level.FailedEvent));
    }

    /// <summary>
    /// The lower-case "hurdles" case pins down that the tag comparison is case-sensitive. The other
    /// refused tags show that a contact alone does no damage.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Gameplay, "Hurdles", true)]
    [InlineData(SceneNames.Gameplay, "Enemy", false)]
    [InlineData(SceneNames.Gameplay, "hurdles", false)]
    [InlineData(SceneNames.Tutorial, "Hurdles", true)]
    [InlineData(SceneNames.Tutorial, "Enemy", false)]
    [InlineData(SceneNames.Tutorial, "Untagged", false)]
    public void OnlyObstaclesCrashTheCar(string sceneName, string tag, bool crashes)
    {
        Played level = Played.Open(sceneName);
        // Full health is read from the level before the contact, so the test does not depend on
        // either scene's starting figure.
        float full = level.Health();

        level.Touch(tag);
        // One second is well past the half-second panel delay, so a hidden panel here means that
        // no failure was started, not that it is still waiting.
        level.Host.RunSeconds(1f);

        Assert.Equal(crashes ? 0f : full, level.Health());
        Assert.Equal(crashes ? 1 : 0, level.Device.Vibrations);
        Assert.Equal(crashes, level.FailPanel.ActiveSelf);
        Assert.Equal(crashes ? BodyConstraints.FreezeAll : BodyConstraints.None, level.Body.Constraints);
        // Without a crash one model stays visible, the chosen car; a crash hides that one too.
        Assert.Equal(crashes ? 0 : 1, level.Models.Count(m => m.ActiveSelf));
    }

    /// <summary>
    /// Shows that two steps write the label. The contact itself sets CrashingText, and the
    /// controller's failure check then replaces it with CrashedText, but only while
    /// CheckToDisplayFailPanelOnce is true.
    /// </summary>
    [Fact]
    public void CrashWithTheFailureChecksDisarmed_LeavesCrashedInTheLabel_AndNoPanelFollows()
    {
        Played level = Played.Open(SceneNames.Gameplay);
        // the time ran out first and its failure is on its way
        level.Scene.FindWithTag(GameManagerGP.Tag)!.GetComponent<GameManagerGP>()!.CheckToDisplayFailPanelOnce = false;

        level.Touch(CarCrash.ObstacleTag);
        level.Host.RunSeconds(1f);

        Assert.Equal(CarCrash.CrashingText, level.FailText());
        Assert.False(level.FailPanel.ActiveSelf);
        Assert.All(level.Models, m => Assert.False(m.ActiveSelf));
    }

    // ---- the panels that hide the car -------------------------------------------------------------------------------

    /// <summary>A scene with the ad orchestrator, a car and a panel carrying one of the two panel components.</summary>
    private static (HeadlessHost Host, SceneObject Panel, SceneObject Car, MemoryLog Log) PanelScene(bool tutorial)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        // Both are assigned inside the registered scene builder, which runs during LoadNow, so
        // they must not be used before that call.
        SceneObject panel = null!, car = null!;
        session.Scenes.Register("panels", scene =>
        {
            // The orchestrator has to be in the scene for the panel's banner requests to reach the
            // log that the test reads.
            AdsManager.EnsureFor(scene);
            car = scene.CreateObject("Car");
            panel = scene.CreateObject("Panel");
            if (tutorial)
                panel.Add(new playerenabledisablescript1 { Players = car });
            else
                panel.Add(new playerenabledisablescript { Players = car });
            // The panel starts hidden so that the test itself decides when it is shown.
            panel.SetActive(false);
        });
        session.Scenes.LoadNow("panels");
        var host = new HeadlessHost(session);
        host.Frame();
        return (host, panel, car, (MemoryLog)session.Log);
    }

    [Theory]
    [InlineData(false, new[] { "OnShowBannerTop", "OnShowBannerbottom" }, new[] { "Onbannerhidetop", "Onbannerhidebottom" })]
    [InlineData(true, new[] { "OnShowBannertopright" }, new[] { "Onbannerhidetopright" })]
    public void PanelShown_HidesTheCarAndShowsBanners_Hidden_BringsTheCarBackEvenIfItWasHiddenBefore(
        bool tutorial, string[] shown, string[] hidden)
    {
        (HeadlessHost host, SceneObject panel, SceneObject car, MemoryLog log) = PanelScene(tutorial);
        // Marks the end of the set-up's log lines. Anything logged while the scene was built is
        // left out of the comparison.
        int from = log.Lines.Count;

        panel.SetActive(true);
        Assert.False(car.ActiveSelf);
        // Hiding the car by hand while the panel is up proves that closing the panel switches the
        // car on regardless, and does not restore a remembered state.
        car.SetActive(false);
        panel.SetActive(false);
        host.Frame();

        Assert.True(car.ActiveSelf);
        // The order matters as well as the names: the banner requests of showing come first, then
        // those of hiding. Filtering on the bare prefix drops log lines that are not ad calls.
        Assert.Equal(shown.Concat(hidden).Select(AdsManager.LogLine),
            log.Lines.Skip(from).Where(l => l.StartsWith(AdsManager.LogLine(""), StringComparison.Ordinal)));
    }

    // ---- the camera over a wreck -------------------------------------------------------------------------------------

    private static readonly Template watcher = new("Wreck watcher", o =>
    {
        // The negative depth ranks this view below the player's default one. The player's camera
        // therefore regains the view as soon as it is active again, although the watcher still
        // exists.
        o.Add(new CameraView { Depth = -1 });
        // At the camera scene's 0.02 s a frame, 1.5 s is 75 frames.
        o.Add(new cameradestroy { LifeTime = 1.5f });
    });

    /// <summary>A scene with the player's camera (unless left out), in frames of 0.02 s.</summary>
    private static (HeadlessHost Host, Scene Scene, SceneObject? PlayerCamera) CameraScene(bool withPlayerCamera)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());
        // Stays null when the scene is built without a player's camera, which is why the returned
        // element is nullable.
        SceneObject? playerCamera = null;
        session.Scenes.Register("cameras", scene =>
        {
            if (withPlayerCamera)
            {
                playerCamera = scene.CreateObject("Main camera", null, cameradestroy.PlayerCameraTag);
                playerCamera.Add(new CameraView());
            }
        });
        Scene scene = session.Scenes.LoadNow("cameras");
        var host = new HeadlessHost(session, 0.02f);
        host.Frame();
        return (host, scene, playerCamera);
    }

    /// <summary>
    /// The frame counts bracket both moments. After 1 + 23 frames 0.48 s have passed and the view
    /// is still the wreck's; two more make 0.52 s and it is back. Another 48 make 1.48 s, and the
    /// last two make 1.52 s, just past the life time.
    /// </summary>
    [Fact]
    public void WreckCamera_TakesTheViewForHalfASecond_ThenRemovesItselfAfterItsLifeTime()
    {
        (HeadlessHost host, Scene scene, SceneObject? playerCamera) = CameraScene(withPlayerCamera: true);
        SceneObject wreckView = scene.Spawn(watcher, new Vector3(0f, 30f, 0f), Quaternion.Identity);
        host.Frame();

        Assert.False(playerCamera!.ActiveSelf);
        Assert.Same(wreckView.GetComponent<CameraView>(), CameraView.Current(scene));
        host.Frames(23);
        Assert.False(playerCamera.ActiveSelf);
        host.Frames(2);
        Assert.True(playerCamera.ActiveSelf);
        Assert.Same(playerCamera.GetComponent<CameraView>(), CameraView.Current(scene));

        host.Frames(48);
        Assert.False(wreckView.IsRemoved);
        host.Frames(2);
        Assert.True(wreckView.IsRemoved);
        // The template overrides the life time, so the component's own default is checked on a
        // fresh instance.
        Assert.Equal(3.0f, new cameradestroy().LifeTime);
    }

    /// <summary>
    /// The first wreck has already switched the player's camera off when the second looks for it 10
    /// frames later. The second therefore holds no camera and cannot delay or repeat the return.
    /// </summary>
    [Fact]
    public void TwoWrecksAFifthOfASecondApart_DoNotNest_ThePlayersViewReturnsHalfASecondAfterTheFirst()
    {
        (HeadlessHost host, Scene scene, SceneObject? playerCamera) = CameraScene(withPlayerCamera: true);
        SceneObject first = scene.Spawn(watcher, Vector3.Zero, Quaternion.Identity);
        host.Frames(10);
        SceneObject second = scene.Spawn(watcher, Vector3.Zero, Quaternion.Identity);
        host.Frame();

        // the second found no player's camera to take
        Assert.Null(second.GetComponent<cameradestroy>()!.cameraaa);
        Assert.Same(playerCamera, first.GetComponent<cameradestroy>()!.cameraaa);
        // That is 26 frames, or 0.52 s, after the first wreck but only 0.32 s after the second, so
        // the return follows the first one's timer.
        host.Frames(15);
        Assert.True(playerCamera!.ActiveSelf);
        // By now the second wreck's half second has passed too, and it has not disturbed the
        // player's camera.
        host.Frames(20);
        Assert.True(playerCamera.ActiveSelf);
    }

    [Fact]
    public void WreckCamera_WithoutAPlayersCamera_StillRemovesItself()
    {
        (HeadlessHost host, Scene scene, _) = CameraScene(withPlayerCamera: false);
        SceneObject wreckView = scene.Spawn(watcher, Vector3.Zero, Quaternion.Identity);

        // 80 frames are 1.6 s, just past the life time of 1.5 s.
        host.Frames(80);

        Assert.True(wreckView.IsRemoved);
    }
}
