namespace Zembrak.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public const int DefaultHeadlessFrames = 600;

    public string? DataDir { get; init; }

    public int? Level { get; init; }

    /// <summary>Start in the dogfight arena.</summary>
    public bool Arena { get; init; }

    /// <summary>Players in the arena, 1 or 2.</summary>
    public int Players { get; init; } = 1;

    /// <summary>Two players against each other, not together against the waves.</summary>
    public bool Versus { get; init; }

    /// <summary>--difficulty: the difficulty for this run; null: the one kept in the preferences, else Classic.</summary>
    public Zembrak.Game.Data.Difficulty? Difficulty { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Headless { get; init; }

    /// <summary>A fixed frame time in seconds; null means the window's measured frame time.</summary>
    public float? FixedDt { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Press START and begin in every level as soon as they show (scripted runs).</summary>
    public bool Begin { get; init; }

    /// <summary>No frame-rate cap, to measure what a frame really costs (hidden option).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Smoothing of edges by multisampling; <see cref="Multisampling.Auto"/> leaves it off on a software
    /// GL renderer.</summary>
    public Multisampling Msaa { get; init; } = Multisampling.Auto;

    /// <summary>The 3D view's share of the window's size (the settings' display.renderScale); null is automatic.
    /// </summary>
    public double? RenderScale { get; init; }

    /// <summary>--msaa was given (else the settings file's choice holds).</summary>
    public bool MsaaGiven { get; init; }

    /// <summary>Frames a second the window is held to; 0 is uncapped; null follows --dt, else 60 with vsync.</summary>
    public int? FrameCap { get; init; }

    /// <summary>Frames a second the window is held to: 0 for none. A fixed frame time sets the pace it stands for,
    /// so a replay runs at its own speed.</summary>
    public int TargetFps => Bench || Uncapped ? 0
        : FrameCap ?? (FixedDt is float dt ? (int)MathF.Round(1f / dt) : 60);

    /// <summary>Wait for the display's refresh only at the default pace: an asked-for rate must not be held to the
    /// display's.</summary>
    public bool VSync => VSyncWanted && !Bench && !Uncapped && FrameCap is null && FixedDt is null;

    /// <summary>The settings panel's vsync switch.</summary>
    public bool VSyncWanted { get; init; } = true;

    /// <summary>The frame cap was asked for by --fps or zembrak.json, so the settings panel's does not count.</summary>
    public bool FrameCapFixed { get; init; }

    /// <summary>Measure the frames (simulation, allocations, drawing against a bare loop) and print the figures.</summary>
    public bool Bench { get; init; }

    /// <summary>Seed of the session's random source; null draws one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Write the session's input to this replay file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this replay file back instead of reading the devices.</summary>
    public string? Replay { get; init; }

    /// <summary>Play a replay recorded by another build; its end state is then told, not checked.</summary>
    public bool ReplayAnyBuild { get; init; }

    /// <summary>With a replay: the theatre in a window; headless, a seek to the last minute timed.</summary>
    public bool Theatre { get; init; }

    /// <summary>Write one line of the game's rule state per frame to this file.</summary>
    public string? Trace { get; init; }

    /// <summary>Soak: play menu, tutorial and levels in turn for this many minutes of game time under checks.</summary>
    public double? SoakMinutes { get; init; }

    /// <summary>Monkey: this many random presses and random controls, seeded, under the same checks.</summary>
    public int? MonkeyPresses { get; init; }

    /// <summary>The pilot plays the start level through the on-screen controls.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A developer scene to open instead of the game (hidden option).</summary>
    public string? TestScene { get; init; }

    /// <summary>A settings file other than zembrak.json in the data folder.</summary>
    public string? Settings { get; init; }

    /// <summary>The interface font's file, in place of the one found on the system.</summary>
    public string? Font { get; init; }
}

/// <summary>Whether the window smooths edges by multisampling (four samples a pixel).</summary>
internal enum Multisampling
{
    /// <summary>On, except on a software GL renderer, where it costs about half of every frame.</summary>
    Auto,
    On,
    Off,
}

/// <summary>Exit codes that scripts and tests rely on.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int DataFolder = 2;
    public const int GameData = 3;
    public const int NoDisplay = 4;

    /// <summary>The settings file (zembrak.json or --settings) is unreadable or holds a value the game cannot use.</summary>
    public const int Settings = 5;

    /// <summary>Another copy of the game holds the data folder's lock.</summary>
    public const int DataFolderInUse = 6;
}
