/*
 * Checks the shipped level table and the messages for faulty ones. The fault tests parse the
 * shipped JSON, break one thing in it, and pass the text to AssertFails, which writes it to a
 * temporary folder and loads it from there; the message must be one line that starts by naming the
 * file and the place. Other tests load the shipped file itself to check its balance, and compare
 * one started level with its entry. Levels are numbered from 1, but the table is indexed from 0.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Zembrak.Game.Assets;
using Zembrak.Game.Data;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Tests.Content;

public sealed class LevelTableTests : IDisposable
{
    private static readonly string shippedPath = Path.Combine(GameplayRun.DataFolder, LevelTable.FileName);
    /// <summary>
    /// A folder for each test case, as xUnit creates a new instance for each, so cases running side
    /// by side cannot share a levels file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zembrak-levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder starts empty: tests write the file they need, and the missing-file test relies on
    /// finding none.
    /// </summary>
    public LevelTableTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ShippedFile_LoadsAllTwentyLevels_WithStartsOnTheRoad_AndDifficultyThatOnlyRises()
    {
        LevelTable table = LevelTable.Load(shippedPath, ShippedKinds.Table);

        // Compares the order as well as the set, so the numbers must run from 1 to 20 without a
        // gap or a repeat.
        Assert.Equal(Enumerable.Range(1, 20), table.Levels.Select(l => l.Number));
        foreach (LevelData l in table.Levels)
        {
            Assert.True(Terrain.IsOnRoad(l.StartPosition), $"level {l.Number} starts off the road");
            // Strictly above the ground at that point, so that nothing starts sunk into the
            // terrain.
            Assert.True(l.StartPosition.Y > Terrain.HeightAt(l.StartPosition.X, l.StartPosition.Z));
            // At least one missile for each kill wanted, so a level can be won with missiles alone
            // if none is wasted.
            Assert.True(l.Missiles >= l.KillTarget, $"level {l.Number} has too few missiles");
        }
        // Index 2 is level 3, so the comparisons run from level 3 against level 2 up to level 20
        // against level 19. Level 1 is left out, as it is from the missile check below.
        for (int i = 2; i < 20; i++)
        {
            LevelData level = table[i], previous = table[i - 1];
            Assert.True(level.KillTarget >= previous.KillTarget, $"level {level.Number} wants fewer kills");
            Assert.True(level.TimeLimit >= previous.TimeLimit, $"level {level.Number} gives less time");
            Assert.True(level.Forces.Aircraft >= previous.Forces.Aircraft, $"level {level.Number} has fewer aircraft");
            // The direction turns round here: fewer seconds between spawns make a level harder.
            Assert.True(level.Forces.SpawnSeconds <= previous.Forces.SpawnSeconds,
                $"level {level.Number} refills slower");
            Assert.True(level.Forces.AttackRate >= previous.Forces.AttackRate, $"level {level.Number} fires less");
        }
        // the enemies carry missiles from the middle on
        Assert.All(table.Levels.Skip(1), l => Assert.Equal(l.Number >= 8, l.Forces.Missiles));
        // Index 4 is level 5, which has to send gunships.
        Assert.Contains(ShippedKinds.Gunship, table[4].Forces.Kinds);
    }

    /// <summary>
    /// Numbers are mostly tried just outside a limit, such as 0 and 501 for a range of 1 to 500. A
    /// C# null removes the field and expects "is missing", while the text "null" writes a JSON null
    /// and expects "is null, must be a number". The cases are spread over many levels so that the
    /// level number in the message is tested as well.
    /// </summary>
    [Theory]
    [InlineData(7, "killTarget", "0", "levels.json: level 7: 'killTarget' is 0, must be 1 to 500")]
    [InlineData(3, "killTarget", "501", "levels.json: level 3: 'killTarget' is 501, must be 1 to 500")]
    [InlineData(6, "killTarget", "2.5", "levels.json: level 6: 'killTarget' is 2.5, must be a whole number")]
    [InlineData(10, "killTarget", "\"ten\"", "levels.json: level 10: 'killTarget' is \"ten\", must be a whole")]
    [InlineData(4, "timeLimit", "9.5", "levels.json: level 4: 'timeLimit' is 9.5, must be 10 to 3600")]
    [InlineData(20, "timeLimit", "3601", "levels.json: level 20: 'timeLimit' is 3601, must be 10 to 3600")]
    [InlineData(12, "health", "0", "levels.json: level 12: 'health' is 0, must be 1 to 100000")]
    [InlineData(2, "health", "null", "levels.json: level 2: 'health' is null, must be a number")]
    [InlineData(3, "missiles", "1000", "levels.json: level 3: 'missiles' is 1000, must be 0 to 999")]
    [InlineData(5, "missiles", "-1", "levels.json: level 5: 'missiles' is -1, must be 0 to 999")]
    [InlineData(9, "missiles", null, "levels.json: level 9: 'missiles' is missing")]
    [InlineData(15, "start.z", "6000", "levels.json: level 15: 'start.z' is 6000, must be -5000 to 5000")]
    [InlineData(14, "start.x", "1e400", "levels.json: level 14: 'start.x' is 1e400, must be a number")]
    [InlineData(8, "start.heading", null, "levels.json: level 8: 'start.heading' is missing")]
    [InlineData(11, "start", "[0, 1, 2]", "levels.json: level 11: 'start' is [0, 1, 2], must be an object")]
    [InlineData(16, "speed", "3", "levels.json: level 16: 'speed' is not a known field")]
    [InlineData(17, "start.w", "3", "levels.json: level 17: 'start.w' is not a known field")]
    [InlineData(5, "enemies", null, "levels.json: level 5: 'enemies' is missing")]
    [InlineData(13, "world", "\"moon\"", "levels.json: level 13: 'world' is \"moon\", must be one of valley, coast")]
    [InlineData(18, "world", null, "levels.json: level 18: 'world' is missing")]
    [InlineData(6, "enemies", "3", "levels.json: level 6: 'enemies' is 3, must be a list of {kind, count} groups")]
    [InlineData(7, "enemies", "[{\"kind\": \"zeppelin\", \"count\": 2}]",
        "levels.json: level 7: 'enemies[0].kind' is \"zeppelin\", must be one of fighter")]
    [InlineData(8, "enemies", "[{\"kind\": \"fighter\", \"count\": 101}]",
        "levels.json: level 8: 'enemies[0].count' is 101, must be 0 to 100")]
    [InlineData(9, "enemies", "[{\"kind\": \"fighter\"}]", "levels.json: level 9: 'enemies[0].count' is missing")]
    [InlineData(10, "enemies", "[{\"kind\": \"fighter\", \"count\": 1, \"rate\": 2}]",
        "levels.json: level 10: 'enemies[0].rate' is not a known field")]
    [InlineData(11, "forces", null, "levels.json: level 11: 'forces' is missing")]
    [InlineData(12, "forces", "[3]", "levels.json: level 12: 'forces' is [3], must be an object")]
    [InlineData(5, "forces.aircraft", "0", "levels.json: level 5: 'forces.aircraft' is 0, must be 1 to 30")]
    [InlineData(6, "forces.aircraft", "31", "levels.json: level 6: 'forces.aircraft' is 31, must be 1 to 30")]
    [InlineData(7, "forces.kinds", "[]",
        "levels.json: level 7: 'forces.kinds' is [], must be a list of \"fighter\" and \"gunship\"")]
    [InlineData(8, "forces.kinds", "[\"zeppelin\"]",
        "levels.json: level 8: 'forces.kinds' has \"zeppelin\", must be a list")]
    [InlineData(9, "forces.kinds", "\"fighter\"",
        "levels.json: level 9: 'forces.kinds' is \"fighter\", must be a list")]
    [InlineData(10, "forces.spawnSeconds", "0.1",
        "levels.json: level 10: 'forces.spawnSeconds' is 0.1, must be 0.5 to 600")]
    [InlineData(11, "forces.missiles", "1", "levels.json: level 11: 'forces.missiles' is 1, must be true or false")]
    [InlineData(12, "forces.turrets", "13", "levels.json: level 12: 'forces.turrets' is 13, must be 0 to 12")]
    [InlineData(13, "forces.attackRate", "101",
        "levels.json: level 13: 'forces.attackRate' is 101, must be 0 to 100")]
    [InlineData(14, "forces.attackRate", null, "levels.json: level 14: 'forces.attackRate' is missing")]
    [InlineData(15, "forces.speed", "3", "levels.json: level 15: 'forces.speed' is not a known field")]
    public void BadField_IsOneLineNamingTheFileTheLevelAndTheField(int level, string field, string? json,
                                                                    string expected)
    {
        JsonObject root = Shipped();
        JsonObject entry = Entry(root, level);
        string[] path = field.Split('.');
        // "start.z" is changed inside the start object; a plain name is changed in the level entry
        // itself.
        JsonObject owner = path.Length == 2 ? entry[path[0]]!.AsObject() : entry;
        string text;
        if (json is null)
        {
            owner.Remove(path[^1]);
            text = root.ToJsonString();
        }
        else
        {
            // the value goes in as raw text, so numbers a parser cannot hold (1e400) reach the loader as written
            owner[path[^1]] = "@@here@@";
            text = root.ToJsonString().Replace("\"@@here@@\"", json);
        }

        AssertFails(text, expected);
    }

    /// <summary>
    /// These faults concern the list or the file as a whole. Where an entry has no usable level
    /// number, the message counts its position from 1 and says "entry" instead of "level".
    /// </summary>
    [Theory]
    [InlineData("missing level", "levels.json: level 8: 'level' 8 is missing from 'levels'")]
    [InlineData("duplicate level", "levels.json: level 11: 'level' appears twice")]
    [InlineData("extra level", "levels.json: entry 21: 'level' is 21, must be 1 to 20")]
    [InlineData("entry without number", "levels.json: entry 5: 'level' is missing")]
    [InlineData("entry not an object", "levels.json: entry 3: must be an object")]
    [InlineData("no list", "levels.json: 'levels' is missing")]
    [InlineData("list not an array", "levels.json: 'levels' is missing, must be an array of 20 levels")]
    [InlineData("not an object", "levels.json: 'levels' is missing")]
    [InlineData("extra field", "levels.json: 'extra' is not a known field")]
    [InlineData("field given twice", "levels.json: level 9: 'forces.turrets' is given twice")]
    [InlineData("malformed", "levels.json: is not valid JSON")]
    public void BadList_IsOneLineNamingTheFileAndTheLevel(string problem, string expected)
    {
        JsonObject root = Shipped();
        JsonArray levels = root["levels"]!.AsArray();
        switch (problem)
        {
            case "missing level":
                // Positions count from 0, so this takes out level 8.
                levels.RemoveAt(7);
                break;
            case "duplicate level":
                // Level 12 becomes a second level 11. That also leaves the table without a 12, yet
                // the message must be a single line about the duplicate.
                Entry(root, 12)["level"] = 11;
                break;
            case "extra level":
                // Cloned because a node that already has a parent cannot be added again. The copy
                // is the 21st entry and is numbered 21, which is out of range, so it is reported
                // by position.
                JsonNode copy = levels[19]!.DeepClone();
                copy["level"] = 21;
                levels.Add(copy);
                break;
            case "entry without number":
                // Position 4 is the fifth entry, reported as "entry 5" because its number is gone.
                levels[4]!.AsObject().Remove("level");
                break;
            case "entry not an object":
                levels[2] = 3;
                break;
            case "no list":
                root.Remove("levels");
                // The list comes back under the unknown name "level", so there are two faults at
                // once; the message must begin with the missing "levels".
                root["level"] = levels.DeepClone();
                break;
            case "list not an array":
                root["levels"] = new JsonObject();
                break;
            case "extra field":
                root["extra"] = 1;
                break;
        }
        // The first three texts cannot be made by editing the shipped object: JSON cut off
        // halfway, a root that is an array, and a field given twice. Their names match no case in
        // the switch above, so the object is still untouched here.
        string text = problem switch
        {
            "malformed" => root.ToJsonString()[..(root.ToJsonString().Length / 2)],
            "not an object" => "[1, 2]",
            "field given twice" => TurretsTwice(root.ToJsonString(), 9),
            _ => root.ToJsonString(),
        };

        AssertFails(text, expected);
    }

    /// <summary>
    /// A null field removes the whole placement object, and a null value removes just the named
    /// field. Placement belongs to the whole file, so these messages name no level.
    /// </summary>
    [Theory]
    [InlineData("spacing", "-1", "levels.json: 'placement.spacing' is -1, must be 0 to 2000")]
    [InlineData("bound", "50", "levels.json: 'placement.bound' is 50, must be 100 to 2000")]
    [InlineData("headingJitter", "7.5", "levels.json: 'placement.headingJitter' is 7.5, must be a whole number")]
    [InlineData("height", null, "levels.json: 'placement.height' is missing")]
    [InlineData("depth", "3", "levels.json: 'placement.depth' is not a known field")]
    [InlineData(null, null, "levels.json: 'placement' is missing")]
    public void BadPlacement_IsOneLineNamingTheFileAndTheField(string? field, string? json, string expected)
    {
        JsonObject root = Shipped();
        JsonObject placement = root["placement"]!.AsObject();
        if (field is null)
            root.Remove("placement");
        else if (json is null)
            placement.Remove(field);
        else
            placement[field] = JsonNode.Parse(json);

        AssertFails(root.ToJsonString(), expected);
    }

    /// <summary>
    /// Three faults in three levels must come out of one load, so the reader has to carry on after
    /// the first. The full list is compared, in level order and with the complete text of each
    /// line.
    /// </summary>
    [Fact]
    public void EveryBadValueOfTheFile_IsItsOwnLine()
    {
        JsonObject root = Shipped();
        Entry(root, 3)["health"] = 0;
        Entry(root, 12)["missiles"] = -4;
        Entry(root, 15)["forces"]!["turrets"] = 40;
        string path = Path.Combine(folder, LevelTable.FileName);
        File.WriteAllText(path, root.ToJsonString());

        var e = Assert.Throws<GameDataException>(() => LevelTable.Load(path, ShippedKinds.Table));

        Assert.Equal(
            ["levels.json: level 3: 'health' is 0, must be 1 to 100000",
                "levels.json: level 12: 'missiles' is -4, must be 0 to 999",
                "levels.json: level 15: 'forces.turrets' is 40, must be 0 to 12"],
            e.Problems);
    }

    [Fact]
    public void EachLevelPlacesTheEnemiesItsEntryNames()
    {
        LevelTable table = LevelTable.Load(shippedPath, ShippedKinds.Table);
        // The run is started by level number 9, while the manager's list and the table reach the
        // same level at index 8.
        GameplayRun run = GameplayRun.Start(9);

        SceneObject content = run.Manager.Levels[8];
        // Only direct children of the level's content are looked at, and the tag separates the
        // enemies from whatever else the level holds.
        SceneObject[] placed = [.. Enumerable.Range(0, content.ChildCount).Select(content.GetChild)
            .Where(c => c.Tag == "Enemy")];
        Assert.Equal(table[8].EnemyCount, placed.Length);
        EnemyPlacement place = table.Placement;
        // Distance over the ground: X and Z only, so an aircraft's height does not count.
        float nearest = placed.Min(p => Vector2.Distance(new(p.Position.X, p.Position.Z),
            new(table[8].StartPosition.X, table[8].StartPosition.Z)));
        // The first enemy stands at the first distance plus up to the jitter, which only adds. A
        // shift to the side can change the distance by no more than its own size, so the range is
        // widened by it at both ends.
        Assert.InRange(nearest, place.FirstDistance - place.Across, place.FirstDistance + place.DistanceJitter
            + place.Across);
        // The bound applies to each axis from the world's origin, so the allowed area is a square
        // and not a circle.
        Assert.All(placed, p => Assert.True(MathF.Abs(p.Position.X) <= place.Bound && MathF.Abs(p.Position.Z) <= place.Bound));
        Assert.All(table.Levels, l => Assert.True(l.EnemyCount >= 1, $"level {l.Number} places no enemy"));
    }

    /// <summary>
    /// A file that cannot be read must surface as the same exception type as bad content, so a
    /// caller needs to handle only one.
    /// </summary>
    [Fact]
    public void MissingFile_NamesTheFile()
    {
        var e = Assert.Throws<GameDataException>(() =>
            LevelTable.Load(Path.Combine(folder, LevelTable.FileName), ShippedKinds.Table));
        Assert.StartsWith("levels.json: cannot be read", e.Message);
    }

    /// <summary>
    /// Loads the text through a real file, so reading and parsing are both covered. Only the start
    /// of the message is compared, which lets a case leave out a long tail such as the list of
    /// allowed kinds.
    /// </summary>
    private void AssertFails(string text, string expectedStart)
    {
        string path = Path.Combine(folder, LevelTable.FileName);
        File.WriteAllText(path, text);

        var e = Assert.Throws<GameDataException>(() => LevelTable.Load(path, ShippedKinds.Table));

        Assert.StartsWith(expectedStart, e.Message);
        // The start alone would not notice further lines, so this is what holds the message to
        // one.
        Assert.DoesNotContain('\n', e.Message);
    }

    // a parsed object cannot hold a field twice, so the text gets it: the level's forces open with a second one
    private static string TurretsTwice(string text, int level)
    {
        // The comma belongs to the search: without it, level 1 would also match the start of
        // "level":10. The search also relies on the compact text that ToJsonString writes, with no
        // space after the colon.
        int entry = text.IndexOf($"\"level\":{level},", StringComparison.Ordinal);
        // Searching from the level's number onwards finds that level's own forces, as long as the
        // number stands before them in the entry. Adding the length of the match moves the
        // position to just after the opening brace.
        int forces = text.IndexOf("\"forces\":{", entry, StringComparison.Ordinal) + "\"forces\":{".Length;
        // The text then reads "forces":{"turrets":2, followed by the original fields, among them
        // the first "turrets".
        return text.Insert(forces, "\"turrets\":2,");
    }

    /// <summary>
    /// Parses the file anew on each call, so a test can change its object without affecting
    /// another.
    /// </summary>
    private static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(shippedPath))!.AsObject();

    /// <summary>
    /// Looks the level up by its number, so it still finds the right entry if the list is in
    /// another order. It throws if the number is absent or appears twice, so a test has to call it
    /// before it breaks the numbering.
    /// </summary>
    private static JsonObject Entry(JsonObject root, int level) =>
        root["levels"]!.AsArray().Single(l => (int)l!["level"]! == level)!.AsObject();
}
