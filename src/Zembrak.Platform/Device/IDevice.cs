using System.Numerics;

namespace Zembrak.Platform.Device;

/// <summary>The machine the game runs on, as the game sees it.</summary>
public interface IDevice
{
    /// <summary>Screen size in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Seconds of no input before the screen may sleep; <see cref="SleepNever"/> keeps it awake.</summary>
    int SleepTimeout { get; set; }

    /// <summary>Gravity as the device feels it, in g, x right, y up, z out of the screen.</summary>
    Vector3 Acceleration { get; }

    void Vibrate();

    /// <summary>Asks the game to close after this frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>Opens a web address in the desktop's browser. Returns false (and logs why) when it could not.</summary>
    bool OpenAddress(string address);

    /// <summary>Offers a text to the user's sharing tools (the clipboard on a desktop).</summary>
    void Share(string title, string text);

    const int SleepNever = -1;
}

/// <summary>A device with nothing attached: it records what the game asked of it.</summary>
public sealed class HeadlessDevice : IDevice
{
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public int SleepTimeout { get; set; } = 30;

    public Vector3 Acceleration { get; set; } = new(0, -1, 0);

    public int Vibrations { get; private set; }

    public bool QuitRequested { get; private set; }

    public List<string> OpenedAddresses { get; } = new();

    public List<(string Title, string Text)> Shared { get; } = new();

    public void Vibrate() => Vibrations++;

    public void Quit() => QuitRequested = true;

    /// <summary>False stands for a machine with no browser: addresses are still recorded, and refused.</summary>
    public bool CanOpenAddresses { get; set; } = true;

    public bool OpenAddress(string address)
    {
        OpenedAddresses.Add(address);
        return CanOpenAddresses;
    }

    public void Share(string title, string text) => Shared.Add((title, text));
}
