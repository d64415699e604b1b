namespace Zembrak.Game.Data;

/// <summary>How hard the fight is. Classic is the game as it has always played, and the default; Veteran and Ace
/// add the stakes (enemy fire costs health), earned locks and guns that wear enemies down, by the numbers of their
/// section in tuning.json.</summary>
public enum Difficulty
{
    Classic,
    Veteran,
    Ace,
}

/// <summary>The difficulties' names on the command line, in the preferences and in replay headers, and their names
/// on screen.</summary>
public static class Difficulties
{
    public static readonly Difficulty[] All = [Difficulty.Classic, Difficulty.Veteran, Difficulty.Ace];

    /// <summary>"classic", "veteran", "ace".</summary>
    public static string Key(this Difficulty d) => d switch
    {
        Difficulty.Veteran => "veteran",
        Difficulty.Ace => "ace",
        _ => "classic",
    };

    /// <summary>"CLASSIC", "VETERAN", "ACE".</summary>
    public static string Shown(this Difficulty d) => d switch
    {
        Difficulty.Veteran => "VETERAN",
        Difficulty.Ace => "ACE",
        _ => "CLASSIC",
    };

    /// <summary>The difficulty of a key, or null for any other text.</summary>
    public static Difficulty? Parse(string? key) => key switch
    {
        "classic" => Difficulty.Classic,
        "veteran" => Difficulty.Veteran,
        "ace" => Difficulty.Ace,
        _ => null,
    };

    /// <summary>The one after <paramref name="d"/>, round to Classic after Ace.</summary>
    public static Difficulty Next(this Difficulty d) => All[((int)d + 1) % All.Length];
}
