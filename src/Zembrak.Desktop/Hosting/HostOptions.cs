namespace Zembrak.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public const int DefaultHeadlessFrames = 600;

    public string? DataDir { get; init; }

    public int? Level { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Headless { get; init; }

    /// <summary>A fixed frame time in seconds; null means the window's measured frame time.</summary>
    public float? FixedDt { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>No frame-rate cap, to measure what a frame really costs (hidden option).</summary>
    public bool Uncapped { get; init; }

    /// <summary>A developer scene to open instead of the game (hidden option).</summary>
    public string? TestScene { get; init; }
}

/// <summary>Exit codes that scripts and tests rely on.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int DataFolder = 2;
    public const int GameData = 3;
    public const int NoDisplay = 4;
}
