using Zembrak.Platform.Runtime;

namespace Zembrak.Game;

/// <summary>What the host tells the game at start.</summary>
public sealed record GameOptions
{
    /// <summary>Folder holding the shipped data files (levels.json); the host passes its own base folder's data/.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Start straight in this level, 1 to 20, as if its level button had been pressed.</summary>
    public int? StartLevel { get; init; }
}

/// <summary>The game's entry point for a host: registers the scenes and services on a session.</summary>
public static class ZembrakGame
{
    public const string Title = "Zembrak";

    /// <summary>
    /// Loads and checks the shipped data and registers every scene. Throws <see cref="GameDataException"/> (one-line
    /// message naming the file and what is wrong) when the data is unusable; the game must not run on it.
    /// </summary>
    public static void Install(GameSession session, GameOptions options)
    {
        throw new NotImplementedException("the game's scenes are not registered yet");
    }

    /// <summary>The scene to open first. A start level writes the keys its level button would and names its scene.</summary>
    public static string FirstScene(GameSession session, GameOptions options)
    {
        throw new NotImplementedException("the game's scenes are not registered yet");
    }
}

/// <summary>The shipped data cannot be used; the message is one line naming the file, the entry and the field.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string message)
        : base(message)
    {
    }
}
