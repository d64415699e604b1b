using System.Text.Json.Nodes;
using Zembrak.Game.Data;

namespace Zembrak.Game.Tests.Content;

public sealed class TuningTests
{
    private static readonly string shippedPath = Path.Combine(GameplayRun.DataFolder, Tuning.FileName);

    [Fact]
    public void ShippedFile_Loads_WithACarThatSitsOnItsSprings()
    {
        Tuning tuning = Tuning.Load(shippedPath);

        CarTuning car = tuning.Car;
        // a quarter of the car must not push its spring beyond the travel, or the car sits on its axles
        Assert.True(car.Mass * 9.81f / 4f / car.SuspensionSpring < car.SuspensionTravel);
        Assert.True(tuning.MissileRack.LockDistance > 0f);
        Assert.True(tuning.Reinforcements.Interval > 0f);
    }

    [Theory]
    [InlineData("car", "mass", "0", "tuning.json: car: 'mass' is 0, must be 0.01 to 10000")]
    [InlineData("car", "drag", "\"low\"", "tuning.json: car: 'drag' is \"low\", must be a number from 0 to 100")]
    [InlineData("car", "wheelRadius", null, "tuning.json: car: 'wheelRadius' is missing")]
    [InlineData("car", "colour", "1", "tuning.json: car: 'colour' is not a known field")]
    [InlineData("missileRack", "aimDirection", "1.5", "tuning.json: missileRack: 'aimDirection' is 1.5, must be -1 to 1")]
    [InlineData("machineGuns", "shellOutForce", "2.5",
        "tuning.json: machineGuns: 'shellOutForce' is 2.5, must be a whole number from 0 to 10000")]
    [InlineData("cannon", "fireRate", "0", "tuning.json: cannon: 'fireRate' is 0, must be 0.01 to 60")]
    [InlineData("reinforcements", "interval", "-6", "tuning.json: reinforcements: 'interval' is -6, must be 0.1 to 3600")]
    public void BadField_IsOneLineNamingTheFileTheSectionAndTheField(string section, string field, string? json,
                                                                      string expected)
    {
        JsonObject root = Shipped();
        JsonObject owner = root[section]!.AsObject();
        string text;
        if (json is null)
        {
            owner.Remove(field);
            text = root.ToJsonString();
        }
        else
        {
            owner[field] = "@@here@@";
            text = root.ToJsonString().Replace("\"@@here@@\"", json);
        }

        var e = Assert.Throws<GameDataException>(() => Tuning.Parse(text));

        Assert.Equal([expected], e.Problems);
    }

    [Fact]
    public void AMissingSection_IsOneLine_NotOneForEachOfItsFields()
    {
        JsonObject root = Shipped();
        root.Remove("cannon");
        root["canon"] = new JsonObject();

        var e = Assert.Throws<GameDataException>(() => Tuning.Parse(root.ToJsonString()));

        Assert.Equal(["tuning.json: 'canon' is not a known field", "tuning.json: 'cannon' is missing"], e.Problems);
    }

    [Fact]
    public void Malformed_NamesTheFile()
    {
        var e = Assert.Throws<GameDataException>(() => Tuning.Parse("{\"car\": "));
        Assert.StartsWith("tuning.json: is not valid JSON", e.Message);
    }

    private static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(shippedPath))!.AsObject();
}
