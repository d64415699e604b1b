/*
 * Checks how the enemy table is read, how faults in it are reported, and that a new kind needs
 * only data and a model. Each test gets a temporary copy of the shipped data files. The fault
 * tests change a parsed copy of the shipped JSON and hand its text to EnemyTable.Parse, expecting
 * one problem line that names the place. The two tests that go through the game write changed
 * files to the folder and start with it as the content folder.
 */
using System.Text.Json.Nodes;
using Zembrak.Game.Ai;
using Zembrak.Game.Data;
using Zembrak.Game.Scenes;
using Zembrak.Game.Flight;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Physics;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Content;

public sealed class EnemyTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each case a folder
    /// of its own and parallel runs cannot overwrite one another's files.
    /// </summary>
    private readonly string folder =
        Path.Combine(Path.GetTempPath(), "zembrak-enemies-" + Guid.NewGuid().ToString("N"));

    public EnemyTableTests()
    {
        Directory.CreateDirectory(folder);
        // Copying all three lets a test replace one file and leave the others as shipped when the
        // game starts from this folder.
        foreach (string file in new[] { EnemyTable.FileName, LevelTable.FileName, Tuning.FileName })
            File.Copy(Path.Combine(GameplayRun.DataFolder, file), Path.Combine(folder, file));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ShippedFile_NamesEveryKindTheLevelsAndTheArenaSend()
    {
        EnemyTable table = ShippedKinds.Table;
        // The levels are loaded against the enemy table because their kind names are resolved to
        // its records.
        LevelTable levels = LevelTable.Load(Path.Combine(GameplayRun.DataFolder, LevelTable.FileName), table);

        // Three sources can send a kind: a level's reinforcements, the groups a level places, and
        // the arena's waves.
        var sent = levels.Levels.SelectMany(l => l.Forces.Kinds.Concat(l.Enemies.Select(g => g.Kind)))
            .Concat(table.Arena.Waves.SelectMany(w => w.Kinds)).Distinct().ToList();
        // The comparison works both ways: a kind in the table that nothing sends fails too. Both
        // sides are sorted because the order of first use need not be the table's order.
        Assert.Equal(table.Kinds.OrderBy(k => k.Name), sent.OrderBy(k => k.Name));
        Assert.All(table.Kinds, k => Assert.True(k.Speed <= k.SpeedMax, $"{k.Name} flies faster than its top speed"));
    }

    /// <summary>
    /// The JSON column is raw text, so a string value carries its own quotes, and null removes the
    /// field. The expected text is only the start of the line, which lets some cases stop before an
    /// upper limit or a list of names.
    /// </summary>
    [Theory]
    [InlineData("gunship", "flight.speed", null, "enemies.json: kind gunship: 'flight.speed' is missing")]
    [InlineData("fighter", "flight.speedMax", "-1",
        "enemies.json: kind fighter: 'flight.speedMax' is -1, must be 0 to 1000")]
    [InlineData("fighter", "model", "\"zeppelin\"",
        "enemies.json: kind fighter: 'model' is \"zeppelin\", must be one of fighter, gunship")]
    [InlineData("gunship", "wreck", null, "enemies.json: kind gunship: 'wreck' is missing")]
    [InlineData("gunship", "guns.sound", "\"moo\"",
        "enemies.json: kind gunship: 'guns.sound' is \"moo\", must be one of")]
    [InlineData("fighter", "guns.outlets", "[]",
        "enemies.json: kind fighter: 'guns.outlets' is [], must be a list of 1 to 8 numbers from -100 to 100")]
    [InlineData("fighter", "airframe.wings", "{\"x\": 9, \"y\": 0.5}",
        "enemies.json: kind fighter: 'airframe.wings.z' is missing")]
    [InlineData("fighter", "airframe.mass", "0", "enemies.json: kind fighter: 'airframe.mass' is 0, must be 0.01 to")]
    [InlineData("gunship", "fight", null, "enemies.json: kind gunship: 'fight' is missing")]
    [InlineData("gunship", "fight.hitPoints", "0", "enemies.json: kind gunship: 'fight.hitPoints' is 0, must be 1 to")]
    [InlineData("fighter", "displayName", "\"\"", "enemies.json: kind fighter: 'displayName' is \"\", must be a text")]
    [InlineData("fighter", "colour", "\"red\"", "enemies.json: kind fighter: 'colour' is not a known field")]
    [InlineData("gunship", "missileRack.aimDirection", "2",
        "enemies.json: kind gunship: 'missileRack.aimDirection' is 2, must be -1 to 1")]
    public void BadField_IsOneLineNamingTheFileTheKindAndTheField(string kind, string field, string? json,
                                                                   string expected)
    {
        JsonObject root = Shipped();
        JsonObject entry = root["kinds"]!.AsArray().Single(k => (string)k!["name"]! == kind)!.AsObject();

        // The parts passed along supply the models a record may name, which is why "zeppelin" is
        // refused here and "drone" is accepted in the test that adds it.
        var e = Assert.Throws<GameDataException>(() => EnemyTable.Parse(Set(root, entry, field, json),
            EnemyForces.Parts));

        // Exactly one problem: a single bad field must not cause follow-up complaints elsewhere.
        Assert.StartsWith(expected, Assert.Single(e.Problems));
    }

    [Theory]
    [InlineData("unknown kind in a wave", "enemies.json: arena: 'waves[1].kinds' has \"zeppelin\", must be a list of")]
    [InlineData("waves out of order", "enemies.json: arena: 'waves[1].from' is 1, must be 2 to")]
    [InlineData("first wave later", "enemies.json: arena: 'waves[0].from' is 2, must be 1 to 1")]
    [InlineData("a launcher missing", "enemies.json: arena: 'launchers.cannon' is missing")]
    [InlineData("a kind twice", "enemies.json: kind fighter: 'name' appears twice")]
    [InlineData("a kind without a name", "enemies.json: entry 3: 'name' is missing")]
    public void BadTable_IsOneLine(string problem, string expected)
    {
        JsonObject root = Shipped();
        JsonObject arena = root["arena"]!.AsObject();
        JsonArray waves = arena["waves"]!.AsArray();
        JsonArray kinds = root["kinds"]!.AsArray();
        switch (problem)
        {
            case "unknown kind in a wave":
                waves[1]!["kinds"]!.AsArray().Add("zeppelin");
                break;
            case "waves out of order":
                // The first wave starts at 1, so the second may start at 2 at the earliest; an
                // equal start is already out of order.
                waves[1]!["from"] = 1;
                break;
            case "first wave later":
                // The first wave has to start at exactly 1, hence the odd-looking range "1 to 1"
                // in the expected line.
                waves[0]!["from"] = 2;
                break;
            case "a launcher missing":
                arena["launchers"]!.AsObject().Remove("cannon");
                break;
            case "a kind twice":
                // A JSON node can have only one parent, so the entry must be cloned before it can
                // be added a second time.
                kinds.Add(kinds[0]!.DeepClone());
                break;
            case "a kind without a name":
                JsonNode nameless = kinds[0]!.DeepClone();
                nameless.AsObject().Remove("name");
                // Without a name the entry can only be reported by position, counted from 1: after
                // the two shipped kinds it is entry 3.
                kinds.Add(nameless);
                break;
        }

        var e = Assert.Throws<GameDataException>(() => EnemyTable.Parse(root.ToJsonString(), EnemyForces.Parts));

        Assert.StartsWith(expected, Assert.Single(e.Problems));
    }

    [Fact]
    public void AnUnknownKindInTheLevels_StopsTheStart_WithOneLine()
    {
        JsonObject levels = Json(LevelTable.FileName);
        LevelEntry(levels, 5)["forces"]!["kinds"]!.AsArray().Add("zeppelin");
        Write(LevelTable.FileName, levels);
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog());

        var e = Assert.Throws<GameDataException>(() =>
            ZembrakGame.Install(session, new GameOptions { ContentFolder = folder }));

        // The whole list is compared here, so the line must match to its end and be the only one.
        Assert.Equal(
            ["levels.json: level 5: 'forces.kinds' has \"zeppelin\", must be a list of \"fighter\" and \"gunship\""],
            e.Problems);
        // The failed install must stop before the gameplay scene is registered, so that nothing
        // can load it with bad data.
        Assert.False(session.Scenes.IsRegistered(SceneNames.Gameplay));
    }

    [Fact]
    public void AThirdKind_IsOneRecordAndOneModel_AndFliesAtItsOwnSpeed()
    {
        // a slow drone: the fighter's record with a model of its own and a third of its speed
        JsonObject enemies = Json(EnemyTable.FileName);
        JsonArray kinds = enemies["kinds"]!.AsArray();
        // Cloning a shipped record keeps all the required fields valid, and only those that make
        // the drone different are replaced.
        JsonObject drone = kinds[0]!.DeepClone().AsObject();
        drone["name"] = "drone";
        drone["displayName"] = "Enemy drone";
        drone["model"] = "drone";
        drone["flight"] = new JsonObject { ["speed"] = 12, ["speedMax"] = 14, ["turnRate"] = 40 };
        drone["arenaScore"] = 90;
        kinds.Add(drone);
        Write(EnemyTable.FileName, enemies);
        // level 2 places one and sends in nothing else
        JsonObject levels = Json(LevelTable.FileName);
        JsonObject level = LevelEntry(levels, 2);
        level["enemies"] = new JsonArray(new JsonObject { ["kind"] = "drone", ["count"] = 1 });
        level["forces"]!["kinds"] = new JsonArray("drone");
        Write(LevelTable.FileName, levels);
        // The builder must pass on the name, parent and tag it is given, since the aircraft are
        // later found by tag. The "Drone hull" child is the mark by which the test recognises this
        // model.
        EnemyParts parts = EnemyForces.Parts.WithModel("drone", (scene, parent, name, tag) =>
        {
            SceneObject root = scene.CreateObject(name, parent, tag);
            scene.CreateObject("Drone hull", root);
            return root;
        });

        GameplayRun run = GameplayRun.Start(2,
            options: new GameOptions { ContentFolder = folder, EnemyParts = parts });
        run.Begin();
        // the car waits on the road: the level's aircraft spawn and fly
        run.Manager.Player.GetComponent<PhysicsBody>()!.IsKinematic = true;
        // Simulated time, which must be enough for the spawner to add at least one aircraft to the
        // placed one.
        run.Host.RunSeconds(12f);

        // Taken from the session, because the reference check below needs the very record the game
        // loaded; the shipped table has no drone.
        EnemyKind kind = run.Session.Require<EnemyTable>()["drone"];
        var flying = new List<SceneObject>();
        run.Scene.FindAllWithTag(EnemyForces.EnemyTag, flying);
        // The tag marks enemies in general; having a flight system is what singles out the
        // aircraft.
        List<SceneObject> aircraft = flying.Where(e => e.GetComponent<FlightSystem>() is not null).ToList();
        // the placed one and the spawner's: the level keeps three in the air
        Assert.True(aircraft.Count >= 2, $"{aircraft.Count} aircraft in the air");
        Assert.All(aircraft, plane =>
        {
            Assert.Same(kind, plane.GetComponent<EnemyUnit>()!.Kind);
            // The model may hang directly under the plane or one level down, under "Airframe".
            Assert.NotNull(plane.FindChild("Drone hull") ?? plane.FindChild("Airframe")?.FindChild("Drone hull"));
            float speed = plane.GetComponent<PhysicsBody>()!.Velocity.Length();
            // With the drone's numbers this is 12 to 12 + 14 = 26.
            Assert.InRange(speed, kind.Speed, kind.Speed + kind.SpeedMax);
        });
        Assert.Contains(aircraft, p => p.Name == "Enemy drone");
        Assert.True(aircraft.Max(p => p.GetComponent<PhysicsBody>()!.Velocity.Length()) < ShippedKinds.Fighter.Speed,
            "a drone flies as fast as a fighter");
    }

    /// <summary>
    /// Reads the test's own copy in the temporary folder, while Shipped reads the shipped file.
    /// </summary>
    private JsonObject Json(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(folder, file)))!.AsObject();

    private void Write(string file, JsonObject root) =>
        File.WriteAllText(Path.Combine(folder, file), root.ToJsonString());

    private static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(ShippedKinds.Path))!.AsObject();

    /// <summary>
    /// Finds the entry by its level number, not its position; Single throws if the number is absent
    /// or appears twice.
    /// </summary>
    private static JsonObject LevelEntry(JsonObject root, int level) =>
        root["levels"]!.AsArray().Single(l => (int)l!["level"]! == level)!.AsObject();

    /// <summary>The text of <paramref name="root"/> with <paramref name="field"/> of <paramref name="entry"/> (a
    /// path of up to two names) set to the raw <paramref name="json"/>, or removed when it is null.</summary>
    private static string Set(JsonObject root, JsonObject entry, string field, string? json)
    {
        string[] path = field.Split('.');
        // "flight.speed" changes speed inside the flight object, while a plain "model" changes the
        // entry itself.
        JsonObject owner = path.Length == 2 ? entry[path[0]]!.AsObject() : entry;
        if (json is null)
        {
            owner.Remove(path[^1]);
            return root.ToJsonString();
        }
        owner[path[^1]] = "@@here@@";
        return root.ToJsonString().Replace("\"@@here@@\"", json, StringComparison.Ordinal);
    }
}
