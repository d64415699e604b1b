using System.Numerics;

namespace Zembrak.Platform.Input;

/// <summary>Keys the game itself asks about (the rest of the keyboard is the host's binding business).</summary>
public enum GameKey
{
    Back,
    Pause,
    Confirm,
    /// <summary>Starts a level from its "tap to begin" screen.</summary>
    Begin,
    Left,
    Right,
    Up,
    Down,
    /// <summary>Switches the player's view (camera).</summary>
    ChangeView,
    /// <summary>Switches the arena's aircraft between mouse flight and the touch areas.</summary>
    ControlMode,
    /// <summary>Presses the button the direction keys put the focus on.</summary>
    Activate,
    /// <summary>
    /// The host's pause when the player comes back to a window they left mid-play: pauses play that is running,
    /// and unlike <see cref="Pause"/> never resumes.
    /// </summary>
    PauseOnly,
    /// <summary>Lets go of a pair of flares (Veteran and Ace).</summary>
    Flares,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One finger (or the mouse, on a desktop) on the screen. Positions are pixels from the bottom-left, y up.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>
/// The named axes and buttons of the on-screen controls, plus raw touches, key presses and the cursor lock. The host
/// (or a test) feeds it once per frame; the game only reads it. Button edges are measured against the previous frame.
/// </summary>
public sealed class TouchControls
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";
    public const string Fire3 = "Fire3";
    public const string Jump = "Jump";

    private sealed class ButtonState
    {
        public bool Down;
        public bool WasDown;
        public bool PressedLatch;
        public bool ReleasedLatch;
    }

    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    private readonly List<Touch> touches = new();
    private readonly HashSet<GameKey> keysDown = new();
    private readonly HashSet<GameKey> keysPressed = new();

    public TouchControls()
    {
        foreach (string a in new[] { Horizontal, Vertical, MouseX, MouseY })
            axes[a] = 0f;
        foreach (string b in new[] { Fire1, Fire2, Fire3, Jump })
            buttons[b] = new ButtonState();
    }

    /// <summary>The game asked for the cursor to be locked (hidden, reading deltas only).</summary>
    public bool CursorLocked { get; set; }

    /// <summary>Value of a named axis, -1 to 1; an unknown name reads 0.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out float v) ? v : 0f;

    public bool GetButton(string name) => buttons.TryGetValue(name, out ButtonState? b) && b.Down;

    /// <summary>True on the frame the button went down.</summary>
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out ButtonState? b) && b.PressedLatch;

    /// <summary>True on the frame the button came up.</summary>
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out ButtonState? b) && b.ReleasedLatch;

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    public bool GetKey(GameKey key) => keysDown.Contains(key);

    public bool GetKeyDown(GameKey key) => keysPressed.Contains(key);

    // ---- feeding (host or test) --------------------------------------------------------------------------------

    public void SetAxis(string name, float value) =>
        axes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetButton(string name, bool down)
    {
        if (!buttons.TryGetValue(name, out ButtonState? b))
        {
            b = new ButtonState();
            buttons[name] = b;
        }
        b.Down = down;
    }

    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        touches.Clear();
        foreach (Touch t in current)
            touches.Add(t);
    }

    public void SetKey(GameKey key, bool down)
    {
        if (down)
        {
            if (keysDown.Add(key))
                keysPressed.Add(key);
        }
        else
        {
            keysDown.Remove(key);
        }
    }

    /// <summary>Forgets this frame's keys: something over the game (a full-screen ad) has them. A key still held
    /// when it goes counts as pressed again.</summary>
    public void DropKeys()
    {
        keysDown.Clear();
        keysPressed.Clear();
    }

    /// <summary>Marks a key held without a press: one that something over the game took (closing a full-screen ad)
    /// counts again only once it is let go and pressed anew.</summary>
    public void KeepHeld(GameKey key) => keysDown.Add(key);

    /// <summary>Called by the frame loop once the input of a frame is in: works out the button edges.</summary>
    public void Latch()
    {
        foreach (ButtonState b in buttons.Values)
        {
            b.PressedLatch = b.Down && !b.WasDown;
            b.ReleasedLatch = !b.Down && b.WasDown;
            b.WasDown = b.Down;
        }
    }

    /// <summary>Called at the end of a frame: key presses count for one frame only.</summary>
    public void EndFrame() => keysPressed.Clear();

    /// <summary>Lets go of everything, e.g. when the window loses focus or a scene changes.</summary>
    /// <summary>The named buttons that were down on the last latch, one bit each in the order given.</summary>
    public int WereDown(string[] names)
    {
        int mask = 0;
        for (int i = 0; i < names.Length; i++)
        {
            if (buttons.TryGetValue(names[i], out ButtonState? b) && b.WasDown)
                mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The keys pressed this frame, one bit each in the order given.</summary>
    public int PressedKeys(GameKey[] keys)
    {
        int mask = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keysPressed.Contains(keys[i]))
                mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Sets what the edges of the next latch are measured against, and the keys pressed this frame, as
    /// another session had them (a kept run's first frame).</summary>
    public void Prime(string[] names, int wereDown, GameKey[] keys, int pressed)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (!buttons.TryGetValue(names[i], out ButtonState? b))
            {
                b = new ButtonState();
                buttons[names[i]] = b;
            }
            b.WasDown = (wereDown & (1 << i)) != 0;
        }
        keysPressed.Clear();
        for (int i = 0; i < keys.Length; i++)
        {
            if ((pressed & (1 << i)) != 0)
                keysPressed.Add(keys[i]);
        }
    }

    public void ReleaseAll()
    {
        foreach (string a in axes.Keys.ToArray())
            axes[a] = 0f;
        foreach (ButtonState b in buttons.Values)
            b.Down = false;
        touches.Clear();
        keysDown.Clear();
    }
}
