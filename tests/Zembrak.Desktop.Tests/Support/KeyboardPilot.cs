using System.Numerics;
using Raylib_cs;
using Zembrak.Desktop.Input;
using Zembrak.Game;
using Zembrak.Game.Data;
using Zembrak.Game.Flight;
using Zembrak.Game.Level;
using Zembrak.Game.Services;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Input;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;
using Zembrak.Platform.Ui;

namespace Zembrak.Desktop.Tests.Support;

/// <summary>
/// A player at the keyboard: a real gameplay level in a headless session, with the keys going through the host's
/// input mapper into the touch-controls layer, frame by frame at 60 frames a second.
/// </summary>
internal sealed class KeyboardPilot
{
    public const float FrameTime = 1f / 60f;

    public readonly FakeDevices Devices = new();
    public readonly GameSession Session = new(new MemoryProgressStore(), new MemoryLog());
    public readonly InputMapper Mapper;
    public readonly HeadlessHost Host;

    public KeyboardPilot(int levelNumber, ControlSettings? controls = null)
    {
        Session.Store.SetInt(ProgressKeys.UnlockLevel, levelNumber - 1);
        Session.Provide(new ControlsHelp(Bindings.CardRows(Bindings.PlayerOne())));
        ZembrakGame.Install(Session, new GameOptions { ContentFolder = Path.Combine(AppContext.BaseDirectory, "data") });
        Session.Scenes.LoadNow(SceneNames.Gameplay);
        Mapper = new InputMapper(Devices, controls);
        Host = new HeadlessHost(Session, FrameTime);
        Host.Frame();
    }

    public GameManagerGP Manager =>
        Session.Scenes.Current!.FindWithTag(GameManagerGP.Tag)!.GetComponent<GameManagerGP>()!;

    public SceneObject Car => Manager.Player;

    public AeroplaneController Aeroplane => Car.GetComponent<AeroplaneController>()!;

    public PhysicsBody Body => Car.GetComponent<PhysicsBody>()!;

    public float Seconds => (float)Session.Clock.Time;

    /// <summary>Degrees, 0 to 360, clockwise seen from above.</summary>
    public float Heading
    {
        get
        {
            Vector3 f = Car.Frame.Forward;
            float deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            return deg < 0f ? deg + 360f : deg;
        }
    }

    /// <summary>Degrees, positive with the nose up.</summary>
    public float NoseUp => MathF.Asin(Math.Clamp(Car.Frame.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Degrees of bank.</summary>
    public float Bank => Aeroplane.RollAngle * 180f / MathF.PI;

    public float Height => Car.Frame.Position.Y;

    public float ClimbRate => Body.Velocity.Y;

    /// <summary>Wings and nose within 3 degrees of level, climbing or sinking by less than 2 m/s.</summary>
    public bool Level() => MathF.Abs(NoseUp) < 3f && MathF.Abs(Bank) < 3f && MathF.Abs(ClimbRate) < 2f;

    /// <summary>The briefing's start button, then Enter on the tap screen.</summary>
    public void Begin()
    {
        UiButton start = Manager.StartPanel.FindPath("Card/StartButton")!.GetComponent<UiButton>()!;
        if (!Host.RunUntil(() => start.Owner.ActiveInHierarchy, 60 * 30))
            throw new InvalidOperationException("the briefing never showed its start button");
        Host.Click(start);
        Tap(KeyboardKey.Enter);
        Frame();
        if (!Manager.canvasbtns.ActiveSelf)
            throw new InvalidOperationException("Enter did not begin the level");
    }

    public void Frame()
    {
        Mapper.BeforeFrame(Session, FrameTime);
        Host.Frame();
        Mapper.AfterFrame(Session);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame();
    }

    public void Seconds_(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    public bool Until(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    public void Hold(KeyboardKey key) => Devices.Keys.Add(key);

    public void Release(KeyboardKey key) => Devices.Keys.Remove(key);

    public void ReleaseAll() => Devices.Keys.Clear();

    /// <summary>Pressed and let go between two frames.</summary>
    public void Tap(KeyboardKey key) => Devices.TappedKeys.Add(key);

    /// <summary>Held for a number of frames, then let go.</summary>
    public void Press(KeyboardKey key, int frames)
    {
        Hold(key);
        Frames(frames);
        Release(key);
    }

    /// <summary>From the road to a cruise: full throttle, a pull-up, hands off until level.</summary>
    public void TakeOffToCruise(float height = 60f)
    {
        Hold(KeyboardKey.W);
        if (!Until(() => Aeroplane.ForwardSpeed >= 50f, 20f))
            throw new InvalidOperationException($"never reached 50 m/s ({Aeroplane.ForwardSpeed:F1})");
        Hold(KeyboardKey.F);
        if (!Until(() => Height > height, 20f))
            throw new InvalidOperationException($"never climbed to {height} m ({Height:F1})");
        Release(KeyboardKey.F);
        Seconds_(6f);
    }
}
