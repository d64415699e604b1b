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
        // the levels, the enemy kinds and the car and weapons play as their files say: a replay of other numbers
        // would drift and end on another state with nothing to say why
        foreach (string name in new[] { "levels.json", "enemies.json", "tuning.json" })
        {
            string data = Path.Combine(contentFolder, name);
            if (File.Exists(data))
                fingerprint.Append(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(data))));
        }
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
