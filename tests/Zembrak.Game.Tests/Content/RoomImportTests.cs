using System.Text.RegularExpressions;

namespace Zembrak.Game.Tests.Content;

/// <summary>
/// The game's rooms import one way: the builders (Scenes) see everything, the rules see the data and the assets, and
/// the assets and the data see neither the rules nor the builders. Read off the sources, so a new file is held too.
/// </summary>
public sealed partial class RoomImportTests
{
    private static readonly string[] rules = ["Ai", "Autoplay", "Camera", "Dogfight", "Flight", "Frontend", "Hud",
        "Level", "Replays", "Services", "Weapons"];

    public static TheoryData<string, string[]> Rooms => new()
    {
        { "Assets", ["Scenes", "Data", .. rules] },
        { "Data", ["Scenes", .. rules] },
        // the rules, each of them: never the builders
        { "Ai", ["Scenes"] }, { "Autoplay", ["Scenes"] }, { "Camera", ["Scenes"] }, { "Dogfight", ["Scenes"] },
        { "Flight", ["Scenes"] }, { "Frontend", ["Scenes"] }, { "Hud", ["Scenes"] }, { "Level", ["Scenes"] },
        { "Replays", ["Scenes"] }, { "Services", ["Scenes"] }, { "Weapons", ["Scenes"] },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void ARoom_ImportsNoneOfTheRoomsAboveIt(string room, string[] forbidden)
    {
        string folder = Path.Combine(SourceRoot(), room);
        Assert.True(Directory.Exists(folder), $"no room {folder}");
        var found = new List<string>();
        foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            foreach (Match m in GameNamespace().Matches(text))
            {
                if (forbidden.Contains(m.Groups[1].Value))
                    found.Add($"{Path.GetFileName(file)}: {m.Value}");
            }
        }
        Assert.True(found.Count == 0, $"{room} reaches above itself:\n" + string.Join("\n", found));
    }

    // a using directive or a qualified name: Zembrak.Game.<Room>
    [GeneratedRegex(@"\bZembrak\.Game\.([A-Z][A-Za-z]*)\b")]
    private static partial Regex GameNamespace();

    private static string SourceRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Zembrak.sln")))
                return Path.Combine(dir, "src", "Zembrak.Game");
        }
        throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
    }
}
