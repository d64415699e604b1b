using System.Numerics;
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Game.Scenes;
using Zembrak.Platform.Device;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Tutorial;

/// <summary>The real tutorial scene in a headless session, in frames of 1/60 s, driven through its buttons.</summary>
internal sealed class TutorialRun : LevelRun<GameManagerDemo>
{
    private TutorialRun(GameSession session)
        : base(session)
    {
    }

    public HeadlessDevice Device => (HeadlessDevice)Session.Device;

    public float TimeScale => Session.Clock.TimeScale;

    /// <summary>Level 1 chosen as its level button would; the tutorial scene loaded and set up.</summary>
    public static TutorialRun Start(Action<IProgressStore>? prepare = null) =>
        Open(new GameSession(new MemoryProgressStore(), new MemoryLog(), new HeadlessDevice(), new MemoryAnalytics(),
                new SeededRandom(11)),
            SceneNames.Tutorial, 0, prepare, session => new TutorialRun(session));

    public UiButton Button(SceneObject under, string path) => ButtonAt(under, path);

    /// <summary>From the briefing to the steering step: the start button, then the introduction's button.</summary>
    public void Begin()
    {
        ClickStart();
        Host.Click(Button(Manager.mstart, "Card/GoButton"));
    }

    public UiButton GotIt(SceneObject card) => Button(card, "Card/" + TutorialScene.GotItName);

    /// <summary>The names of the guidance objects shown now, in the order the steps come.</summary>
    public string[] StepsShown()
    {
        GameManagerDemo gm = Manager;
        return new[] { gm.mstart, gm.yolkk, gm.Joystickk, gm.mapshow, gm.Fires, gm.noenememieskill }
            .Where(o => o.ActiveSelf).Select(o => o.Name).ToArray();
    }

    /// <summary>The names of the play controls shown now.</summary>
    public string[] ControlsShown()
    {
        GameManagerDemo gm = Manager;
        return new[] { gm.yolkbutton, gm.joystickbutton, gm.fire1button, gm.fire2button, gm.fire3button,
                gm.mapbutton }
            .Where(o => o.ActiveSelf).Select(o => o.Name).ToArray();
    }

    /// <summary>Straight to the map step: the climbing step's controls shown and the car put 60 m up, so the step
    /// is passed within two frames.</summary>
    public void SkipToTheMap()
    {
        Manager.yolkk.SetActive(false);
        Manager.Joystickk.SetActive(true);
        Manager.Player.Frame.Position = Manager.Player.Frame.Position with { Y = 60f };
        Host.Frames(2);
    }

    /// <summary>Full throttle on the yoke's axis until the climbing step opens.</summary>
    public void DriveUpToSpeed()
    {
        Input.SetAxis(TouchControls.Vertical, 1f);
        Assert.True(Host.RunUntil(() => Manager.Joystickk.ActiveSelf, 60 * 20), "the steering step never ended");
    }

    /// <summary>The stick pulled back until the map step opens, then let go.</summary>
    public void ClimbOut()
    {
        Input.SetAxis(TouchControls.MouseY, -1f);
        Assert.True(Host.RunUntil(() => Manager.mapshow.ActiveSelf, 60 * 20), "the climbing step never ended");
        Input.SetAxis(TouchControls.MouseY, 0f);
    }

    /// <summary>
    /// Levels the car off, then steers with the yoke and the stick's pitch until the raider sits in the gun sight,
    /// and fires a homing missile while it does, until the raider is down.
    /// </summary>
    public void ShootDown(SceneObject raider)
    {
        GameManagerDemo gm = Manager;
        Input.SetAxis(TouchControls.MouseY, 1f);
        Assert.True(Host.RunUntil(() => gm.Player.Frame.Forward.Y < 0.05f, 60 * 10), "the car never levelled off");
        Input.SetAxis(TouchControls.MouseY, 0f);
        float before = gm.Enemiescount;
        for (int frame = 0; frame < 60 * 30 && !raider.IsRemoved; frame++)
        {
            Vector3 toward = raider.Position - gm.Player.Position;
            Vector3 local = Vector3.Normalize(gm.Player.Frame.InverseTransformDirection(toward));
            // the stick's pitch is negative to lift the nose
            Input.SetAxis(TouchControls.MouseY, Math.Clamp(-local.Y * 10f, -1f, 1f));
            Input.SetAxis(TouchControls.Horizontal, Math.Clamp(local.X * 15f, -1f, 1f));
            // the raiders circle slowly: a little wider than dead ahead still hits
            bool inSight = local.Z > 0.998f && toward.Length() < 400f;
            // one homing missile: the guns sit either side of the fuselage and mostly pass by it, and a missile
            // still in flight after a gun kill would home onto the next raider and count a second kill
            Input.SetButton(TouchControls.Fire1, inSight);
            Host.Frame();
        }
        Input.SetButton(TouchControls.Fire1, false);
        Input.SetButton(TouchControls.Fire2, false);
        Input.SetAxis(TouchControls.MouseY, 0f);
        Input.SetAxis(TouchControls.Horizontal, 0f);
        Assert.True(raider.IsRemoved && gm.Enemiescount > before, "the raider was never shot down");
    }
}
