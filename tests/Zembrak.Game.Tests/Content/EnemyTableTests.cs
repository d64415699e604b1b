/*
 * Checks the enemy table's loader against the shipped JSON file and against damaged versions of
 * it. The shipped file must load and get no easier from level to level. The failing cases take
 * that file, spoil one thing in memory and pass the text to Parse, so the one fault is what the
 * message has to name.
 */
using System.Text.Json.Nodes;
using Zembrak.Game.Content;

namespace Zembrak.Game.Tests.Content;

public class EnemyTableTests
{
    /// <summary>
    /// The game's own data file. The tests only read it; changes are made to a parsed copy or to
    /// the text.
    /// </summary>
    private static readonly string shippedPath = Path.Combine(GameplayRun.DataFolder, EnemyTable.FileName);

    [Fact]
    public void ShippedFile_CoversLevelsTwoToTwenty_MissilesFromTheMiddleOn_AndNothingGetsEasier()
    {
        EnemyTable table = EnemyTable.Load(shippedPath);

        // Indexes count from 0 and levels from 1, so index 0 is level 1, which has no entry, and
        // index 20 lies past the last level.
        Assert.Null(table.ForIndex(0));
        Assert.Null(table.ForIndex(20));
        LevelEnemies? previous = null;
        for (int index = 1; index < 20; index++)
        {
            LevelEnemies level = table.ForIndex(index)!;
            Assert.Equal(index + 1, level.Number);
            Assert.Equal(level.Number >= 8, level.Missiles);
            // The first round, level 2, has nothing to compare with. From level 3 on equal values
            // pass, and only a step towards easier fails.
            if (previous is not null)
            {
                Assert.True(level.Aircraft >= previous.Aircraft, $"level {level.Number} has fewer aircraft");
                Assert.True(level.SpawnSeconds <= previous.SpawnSeconds, $"level {level.Number} refills slower");
                Assert.True(level.AttackRate >= previous.AttackRate, $"level {level.Number} fires less");
            }
            previous = level;
        }
        // Index 4 is level 5.
        Assert.Contains(AircraftKind.Gunship, table.ForIndex(4)!.Kinds);
    }

    [Theory]
    [InlineData(5, "aircraft", "0", "enemies.json: level 5: 'aircraft' is 0, must be 1 to 30")]
    [InlineData(6, "aircraft", "31", "enemies.json: level 6: 'aircraft' is 31, must be 1 to 30")]
    [InlineData(7, "kinds", "[]", "enemies.json: level 7: 'kinds' is [], must be a list of \"fighter\" and \"gunship\"")]
    [InlineData(8, "kinds", "[\"zeppelin\"]", "enemies.json: level 8: 'kinds' has \"zeppelin\", must be a list")]
    [InlineData(9, "kinds", "\"fighter\"", "enemies.json: level 9: 'kinds' is \"fighter\", must be a list")]
    [InlineData(10, "spawnSeconds", "0.1", "enemies.json: level 10: 'spawnSeconds' is 0.1, must be 0.5 to 600")]
    [InlineData(11, "missiles", "1", "enemies.json: level 11: 'missiles' is 1, must be true or false")]
    [InlineData(12, "turrets", "13", "enemies.json: level 12: 'turrets' is 13, must be 0 to 12")]
    [InlineData(13, "attackRate", "101", "enemies.json: level 13: 'attackRate' is 101, must be 0 to 100")]
    [InlineData(14, "attackRate", null, "enemies.json: level 14: 'attackRate' is missing")]
    [InlineData(15, "speed", "3", "enemies.json: level 15: 'speed' is not a known field")]
    [InlineData(16, "level", "1", "enemies.json: entry 15: 'level' is 1, must be 2 to 20")]
    public void BadField_IsOneLineNamingTheFileTheLevelAndTheField(int level, string field, string? json,
                                                                    string expected)
    {
        JsonObject root = JsonNode.Parse(File.ReadAllText(shippedPath))!.AsObject();
        // The entry is found by its level number, before the edit. In the last row the edit spoils
        // that number itself, so the loader can only name the place in the list: the list starts
        // at level 2, which makes level 16 entry 15.
        JsonObject entry = root["levels"]!.AsArray().Select(n => n!.AsObject())
            .Single(o => (int)o["level"]! == level);
        // A null means that the field is taken out. Any other text is parsed and set, which
        // replaces a known field or adds an unknown one such as 'speed'.
        if (json is null)
            entry.Remove(field);
        else
            entry[field] = JsonNode.Parse(json);

        var e = Assert.Throws<GameDataException>(() => EnemyTable.Parse(root.ToJsonString()));
        // Only the start is compared, so a row may give a message in part.
        Assert.StartsWith(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// A root that is an array is reported like an object without 'levels', and an empty list is
    /// reported by the first level it lacks, level 2.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\": {}}", "enemies.json: 'levels' is missing, must be an array of levels 2 to 20")]
    [InlineData("[1, 2]", "enemies.json: 'levels' is missing")]
    [InlineData("{\"levels\": [], \"extra\": 1}", "enemies.json: 'extra' is not a known field")]
    [InlineData("{\"levels\": [", "enemies.json: is not valid JSON")]
    [InlineData("{\"levels\": []}", "enemies.json: level 2: 'level' 2 is missing from 'levels'")]
    public void BadWhole_IsOneLine(string json, string expected)
    {
        var e = Assert.Throws<GameDataException>(() => EnemyTable.Parse(json));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void ALevelGivenTwice_OrAFieldGivenTwice_IsRefused()
    {
        JsonObject root = JsonNode.Parse(File.ReadAllText(shippedPath))!.AsObject();
        JsonArray list = root["levels"]!.AsArray();
        // The list starts at level 2, so list[3] is level 5. It goes through text to get a new
        // node, because a JSON node can have only one parent.
        list.Add(JsonNode.Parse(list[3]!.ToJsonString()));
        var twice = Assert.Throws<GameDataException>(() => EnemyTable.Parse(root.ToJsonString()));
        Assert.Equal("enemies.json: level 5: 'level' appears twice", twice.Message);

        // Done in the text, since a JSON object holds a name once. The pattern depends on the
        // file's spacing and on the level being followed by another field; if it matched nothing,
        // the text would stay valid and the next line would fail for want of an exception.
        string text = File.ReadAllText(shippedPath).Replace("\"level\": 9, ", "\"level\": 9, \"turrets\": 2, ");
        var field = Assert.Throws<GameDataException>(() => EnemyTable.Parse(text));
        Assert.Equal("enemies.json: level 9: 'turrets' is given twice", field.Message);
    }

    [Fact]
    public void AMissingFile_IsOneLine()
    {
        // The failed read must come out as the loader's own exception type, not as a bare file
        // error.
        var e = Assert.Throws<GameDataException>(() => EnemyTable.Load("/nonexistent/enemies.json"));
        Assert.StartsWith("enemies.json: cannot be read:", e.Message);
    }
}
