namespace Zembrak.Desktop.Ui;

/// <summary>
/// The interface font ships with the game (DejaVu Sans Bold, its licence beside it), so every system writes the
/// same face; a machine's own fonts are never searched. `--font` names another file.
/// </summary>
internal static class FontFinder
{
    public const string FileName = "DejaVuSans-Bold.ttf";

    /// <summary>Where the build and the packages put it: fonts/ beside the program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "fonts", FileName);

    /// <summary>The font files to try, best first.</summary>
    public static List<string> Candidates() => [ShippedPath];
}
