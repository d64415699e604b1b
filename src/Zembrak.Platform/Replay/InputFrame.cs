using System.Numerics;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;

namespace Zembrak.Platform.Replay;

/// <summary>
/// What the host handed the game for one frame: the frame time, the screen size, the device's tilt, the named axes and buttons, the
/// game keys, the touches and the pointer. Taken just before the frame runs; put back, it makes the same frame.
/// </summary>
public sealed class InputFrame
{
    /// <summary>The axes and buttons a replay carries, in the order of the file.</summary>
    public static readonly string[] AxisNames =
        [TouchControls.Horizontal, TouchControls.Vertical, TouchControls.MouseX, TouchControls.MouseY];

    public static readonly string[] ButtonNames =
        [TouchControls.Fire1, TouchControls.Fire2, TouchControls.Fire3, TouchControls.Jump];

    public static readonly GameKey[] Keys = Enum.GetValues<GameKey>();

    public float FrameTime { get; set; }
    public Vector2 Screen { get; set; }
    public Vector3 Tilt { get; set; }
    public float[] Axes { get; } = new float[AxisNames.Length];
    public int Buttons { get; set; }
    public int KeysDown { get; set; }
    public Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }
    public List<Touch> Touches { get; } = new();

    /// <summary>Reads the session's input as the host left it, before <c>RunFrame(frameTime)</c>.</summary>
    public void Capture(GameSession session, float frameTime)
    {
        FrameTime = frameTime;
        Screen = session.Device.ScreenSize;
        Tilt = session.Device.Acceleration;
        TouchControls input = session.Input;
        for (int i = 0; i < AxisNames.Length; i++)
            Axes[i] = input.GetAxis(AxisNames[i]);
        Buttons = 0;
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            if (input.GetButton(ButtonNames[i]))
                Buttons |= 1 << i;
        }
        KeysDown = 0;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (input.GetKey(Keys[i]))
                KeysDown |= 1 << i;
        }
        Pointer = session.Ui.PointerPosition;
        PointerDown = session.Ui.PointerDown;
        Touches.Clear();
        for (int i = 0; i < input.Touches.Count; i++)
            Touches.Add(input.Touches[i]);
    }

    /// <summary>Hands this frame's input to the session, as the host did when it was recorded.</summary>
    /// <param name="session">The session to feed.</param>
    /// <param name="setDevice">Sets the host device's screen size and tilt.</param>
    public void Apply(GameSession session, Action<Vector2, Vector3> setDevice)
    {
        setDevice(Screen, Tilt);
        TouchControls input = session.Input;
        for (int i = 0; i < AxisNames.Length; i++)
            input.SetAxis(AxisNames[i], Axes[i]);
        for (int i = 0; i < ButtonNames.Length; i++)
            input.SetButton(ButtonNames[i], (Buttons & (1 << i)) != 0);
        for (int i = 0; i < Keys.Length; i++)
            input.SetKey(Keys[i], (KeysDown & (1 << i)) != 0);
        session.Ui.SetPointer(Pointer, PointerDown);
        input.SetTouches(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Touches));
    }
}
