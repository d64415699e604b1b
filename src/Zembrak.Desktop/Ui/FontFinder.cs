namespace Zembrak.Desktop.Ui;

/// <summary>
/// Finds the interface font on this machine at start: a bold sans face where the common systems keep one, else the
/// same file names anywhere under the font folders. Nothing found is no fault: the window then writes in the
/// library's built-in font.
/// </summary>
internal static class FontFinder
{
    /// <summary>The faces we like, best first: DejaVu Sans Bold (what CI installs), then other clear bold sans.</summary>
    public static readonly string[] FileNames =
    [
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "arialbd.ttf",
        "Arial Bold.ttf",
    ];

    /// <summary>Where Debian, Fedora, Arch, macOS and Windows put them.</summary>
    public static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    /// <summary>The folders searched by file name when no known path holds a face.</summary>
    public static IEnumerable<string> Folders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(data))
            yield return Path.Combine(data, "fonts");
        if (home.Length > 0)
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windows.Length > 0)
            yield return windows;
    }

    /// <summary>The font files to try, best first: the known paths that exist, then the liked names found under the
    /// folders. A folder that cannot be read is passed over.</summary>
    public static List<string> Candidates(IEnumerable<string> knownPaths, IEnumerable<string> folders,
                                          IReadOnlyList<string> fileNames)
    {
        var found = new List<string>();
        foreach (string path in knownPaths)
        {
            if (File.Exists(path) && !found.Contains(path))
                found.Add(path);
        }
        if (found.Count > 0)
            return found;
        var walk = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 };
        foreach (string name in fileNames)
        {
            foreach (string folder in folders)
            {
                try
                {
                    if (!Directory.Exists(folder))
                        continue;
                    foreach (string path in Directory.EnumerateFiles(folder, name, walk))
                    {
                        if (!found.Contains(path))
                            found.Add(path);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    // an odd folder is no reason to go without a font
                }
            }
        }
        return found;
    }

    public static List<string> Candidates() => Candidates(KnownPaths, Folders(), FileNames);
}
