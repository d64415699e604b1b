using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Zembrak.Game;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Hosting;

/// <summary>
/// The stamp a replay carries: the game's version and a fingerprint of the code and the shipped data that make the
/// simulation, so that a replay is only played by the build that can play it the same.
/// </summary>
internal static class GameVersion
{
    public static string Stamp(string contentFolder)
    {
        var fingerprint = new StringBuilder();
        // builds are deterministic: the same sources give the same module ids
        foreach (Assembly a in new[] { typeof(ZembrakGame).Assembly, typeof(GameSession).Assembly })
            fingerprint.Append(a.ManifestModule.ModuleVersionId.ToString("N"));
        string levels = Path.Combine(contentFolder, "levels.json");
        if (File.Exists(levels))
            fingerprint.Append(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(levels))));
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(fingerprint.ToString())))[..12]
            .ToLowerInvariant();
        string version = typeof(ZembrakGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()
            ?.InformationalVersion ?? "0";
        // the SDK may append a source revision after '+'; the fingerprint already covers it
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0)
            version = version[..plus];
        return $"{version}/{hash}";
    }
}
