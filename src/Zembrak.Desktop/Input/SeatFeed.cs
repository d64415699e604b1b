using System.Numerics;
using Raylib_cs;
using Zembrak.Game.Dogfight;
using Zembrak.Platform.Input;

namespace Zembrak.Desktop.Input;

/// <summary>
/// The devices of two players on one screen into each seat's names (<see cref="SeatInput"/>): a seat flies with the
/// device its player joined with: the first key set and the mouse (the arrows left to the second set), the second
/// key set, or a gamepad of its own. It also holds each device's join button down while its fire is held, and says
/// who lost a gamepad that is no longer plugged in.
/// </summary>
internal sealed class SeatFeed
{
    private static readonly string[] first_ids = ["fire-missile", "fire-guns", "fire-cannon", "change-view", "flares"];
    private static readonly string[] second_ids =
        ["p2-fire-missile", "p2-fire-guns", "p2-fire-cannon", "p2-change-view", "p2-flares"];

    private readonly IInputSource source;
    private readonly BindingSet one;
    private readonly BindingSet two = Bindings.PlayerTwo();
    private readonly BindingSlot[] oneButtons, twoButtons;
    private readonly HashSet<KeyboardKey> secondKeys = new();
    private readonly float[,] keyAxis = new float[3, 4];
    private readonly string?[,] lost = new string?[3, 4];

    public SeatFeed(IInputSource source, BindingSet one)
    {
        this.source = source;
        this.one = one;
        oneButtons = [.. first_ids.Select(id => one.Slot(id)!)];
        twoButtons = [.. second_ids.Select(id => two.Slot(id)!)];
        foreach (BindingSlot slot in two.Slots)
        {
            foreach (KeyboardKey k in slot.Keys)
                secondKeys.Add(k);
        }
    }

    public BindingSet Second => two;

    /// <summary>One frame of both seats. <paramref name="mouse"/> is the mouse's move as a stick (the cursor
    /// captured), for the seat on the keys and mouse.</summary>
    public void Feed(TouchControls controls, ArenaChoice choice, float dt, Vector2 mouse, bool left, bool right)
    {
        string? missing = null;
        bool pause = false;
        for (int seat = 1; seat <= 2; seat++)
        {
            SeatDevice device = choice.DeviceOf(seat);
            SeatInput to = SeatInput.Of(seat);
            int pad = device == SeatDevice.Pad1 ? 0 : device == SeatDevice.Pad2 ? 1 : -1;
            if (pad >= 0 && !source.HasGamepad(pad))
            {
                missing ??= lost[seat, pad] ??= $"PLAYER {seat} LOST GAMEPAD {pad + 1}: PLUG IT BACK IN";
                pad = -1;
            }
            bool keys = device is SeatDevice.KeysAndMouse or SeatDevice.SecondKeys;
            BindingSet set = device == SeatDevice.SecondKeys ? two : one;
            bool withMouse = device == SeatDevice.KeysAndMouse;
            for (int i = 0; i < 4; i++)
            {
                AxisBinding a = set.Axes[i];
                float v = keys ? KeyAxis(seat, i, Held(a.Positive.Keys, withMouse) - Held(a.Negative.Keys, withMouse), a.Curve, dt) : 0f;
                if (pad >= 0 && a.Pad is GamepadAxis axis)
                {
                    float raw = source.GamepadAxisValue(pad, axis);
                    if (MathF.Abs(raw) >= Bindings.StickDeadZone)
                        v += a.InvertPad ? -raw : raw;
                }
                if (withMouse && i == 2)
                    v += mouse.X;
                if (withMouse && i == 3)
                    v += mouse.Y;
                controls.SetAxis(i switch { 0 => to.Throttle, 1 => to.Turn, 2 => to.Roll, _ => to.Pitch },
                    Math.Clamp(v, -1f, 1f));
            }
            BindingSlot[] slots = device == SeatDevice.SecondKeys ? twoButtons : oneButtons;
            for (int b = 0; b < slots.Length; b++)
            {
                BindingSlot slot = slots[b];
                bool down = (keys && Held(slot.Keys, withMouse) > 0f)
                    || (pad >= 0 && slot.Pad is GamepadButton pb && PadDown(pad, pb));
                if (withMouse && b == 0 && right || withMouse && b == 1 && left)
                    down = true;
                controls.SetButton(b switch { 0 => to.Missiles, 1 => to.Guns, 2 => to.Cannon, 3 => to.View, _ => to.Flares },
                    down);
            }
            if (pad >= 0 && PadDown(pad, GamepadButton.MiddleRight))
                pause = true;
        }
        choice.Missing = missing;
        if (pause)
            controls.SetKey(GameKey.Pause, true);
        controls.SetButton(ArenaChoice.JoinButton(SeatDevice.KeysAndMouse), left || Held(oneButtons[0].Keys, true) > 0f);
        controls.SetButton(ArenaChoice.JoinButton(SeatDevice.SecondKeys), Held(twoButtons[0].Keys, false) > 0f);
        controls.SetButton(ArenaChoice.JoinButton(SeatDevice.Pad1), Joins(0));
        controls.SetButton(ArenaChoice.JoinButton(SeatDevice.Pad2), Joins(1));
    }

    private bool Joins(int pad) => source.HasGamepad(pad)
        && (PadDown(pad, GamepadButton.RightFaceDown) || PadDown(pad, GamepadButton.MiddleRight));

    // the first set's keys, less those the second set has taken (the arrows)
    private float Held(KeyboardKey[] keys, bool firstSet)
    {
        foreach (KeyboardKey k in keys)
        {
            if (firstSet && secondKeys.Contains(k))
                continue;
            if (source.IsKeyDown(k) || source.WasKeyPressed(k))
                return 1f;
        }
        return 0f;
    }

    private float KeyAxis(int seat, int i, float asked, KeyCurve curve, float dt)
    {
        float target = asked * curve.Travel;
        float current = keyAxis[seat, i];
        bool rising = target != 0f && (current == 0f || MathF.Sign(target) == MathF.Sign(current)) &&
                      MathF.Abs(target) > MathF.Abs(current);
        float rate = rising ? curve.Rise : curve.Return;
        float step = rate * dt;
        keyAxis[seat, i] = float.IsPositiveInfinity(step) || MathF.Abs(target - current) <= step
            ? target
            : current + MathF.Sign(target - current) * step;
        return keyAxis[seat, i];
    }

    private bool PadDown(int pad, GamepadButton button) =>
        source.IsGamepadDown(pad, button) || source.WasGamepadPressed(pad, button);
}
