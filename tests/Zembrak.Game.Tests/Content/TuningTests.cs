/*
 * Checks the shipped tuning file and the messages that Tuning.Parse gives for spoilt ones. The
 * tests of bad fields, cars and sections take a fresh tree from Shipped, change it, turn it back
 * into text and compare the whole Problems list, so an extra message fails as surely as a missing
 * one. This needs the shipped file to be valid itself, or its own problems would join the list.
 * One test also follows the garage's prices and names into the menu.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Zembrak.Game.Data;
using Zembrak.Game.Tests.Frontend;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Content;

public sealed class TuningTests
{
    private static readonly string shippedPath = Path.Combine(GameplayRun.DataFolder, Tuning.FileName);

    [Fact]
    public void ShippedFile_Loads_WithACarThatSitsOnItsSprings()
    {
        Tuning tuning = Tuning.Load(shippedPath);

        // The sag is the weight on one wheel over the spring's stiffness: a mass of 1000 on a
        // spring of 30000 sinks 1000 * 9.81 / 4 / 30000, about 0.08, and the travel must be more
        // than that.
        CarTuning car = tuning.Car;
        // a quarter of the car must not push its spring beyond the travel, or the car sits on its axles
        Assert.True(car.Mass * 9.81f / 4f / car.SuspensionSpring < car.SuspensionTravel);
        Assert.True(tuning.MissileRack.LockDistance > 0f);
        Assert.True(tuning.Reinforcements.Interval > 0f);
    }

    /// <summary>
    /// The json column is raw JSON, so a text value carries its own quotes, and null means that the
    /// field is removed.
    /// </summary>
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
            // A marker string goes in first and is then swapped, quotes included, for the row's
            // raw text, so the parser sees 2.5 or "low" exactly as written. Setting a field that
            // is not there, such as 'colour', adds it.
            owner[field] = "@@here@@";
            text = root.ToJsonString().Replace("\"@@here@@\"", json);
        }

        var e = Assert.Throws<GameDataException>(() => Tuning.Parse(text));

        Assert.Equal([expected], e.Problems);
    }

    [Fact]
    public void ShippedGarage_HasAFreeFirstCar_AndFourPricedOnesThatTheMenuShows()
    {
        GarageTuning garage = Tuning.Load(shippedPath).Garage;
        Assert.Equal(GameCounts.Cars, garage.Cars.Count);
        Assert.Equal(0, garage.Cars[0].Price);
        // Prices leaves out the free first car, so it is one shorter than Cars.
        Assert.Equal(GameCounts.Cars - 1, garage.Prices.Length);
        Assert.All(garage.Prices, p => Assert.InRange(p, 1, GarageTuning.MaxPrice));

        MenuRun run = MenuRun.Start();
        run.Manager.playButton();
        run.Host.Frame();
        Assert.Equal(garage.Prices, run.Garage.prices);
        // The expected texts use the invariant culture, so the machine's language settings cannot
        // change them.
        Assert.Equal(garage.Prices.Select(p => p.ToString(CultureInfo.InvariantCulture)),
            run.Garage.purchasetext.Select(t => t.Text));
        Assert.Equal(garage.Names[0], run.Scene.FindObject("CarName")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The index counts from 0 and the message from 1, so index 2 is reported as car 3. Only the
    /// first car has the range 0 to 0; the others start at 1.
    /// </summary>
    [Theory]
    // a car's entry, by its place in the list, and what the start says of it
    [InlineData(0, "{\"name\": \"RED COMET\", \"price\": 100}", "tuning.json: garage: car 1: 'price' is 100, must be 0 to 0")]
    [InlineData(2, "{\"name\": \"GOLD HORNET\", \"price\": 0}", "tuning.json: garage: car 3: 'price' is 0, must be 1 to 1000000")]
    [InlineData(1, "{\"name\": \"BLUE FALCON\"}", "tuning.json: garage: car 2: 'price' is missing")]
    [InlineData(4, "{\"name\": \"\", \"price\": 5}", "tuning.json: garage: car 5: 'name' is \"\", must be a text of 1 to 20 characters")]
    [InlineData(3, "{\"name\": \"GREEN VIPER\", \"price\": 8000, \"speed\": 2}", "tuning.json: garage: car 4: 'speed' is not a known field")]
    [InlineData(1, "7", "tuning.json: garage: car 2: is 7, must be an object with name and price")]
    public void BadCar_IsOneLineNamingTheCar(int index, string json, string expected)
    {
        JsonObject root = Shipped();
        // The marker replaces the whole entry, which lets a row put in something that is not an
        // object, such as 7.
        root["garage"]!["cars"]![index] = "@@here@@";
        string text = root.ToJsonString().Replace("\"@@here@@\"", json);

        var e = Assert.Throws<GameDataException>(() => Tuning.Parse(text));

        Assert.Equal([expected], e.Problems);
    }

    [Fact]
    public void AGarageWithoutACarForEachModel_IsOneLine()
    {
        JsonObject root = Shipped();
        // Takes the last of the five cars, so the remaining entries stay valid and the count is
        // the only problem.
        root["garage"]!["cars"]!.AsArray().RemoveAt(4);

        var e = Assert.Throws<GameDataException>(() => Tuning.Parse(root.ToJsonString()));

        Assert.Equal(["tuning.json: garage: 'cars' must list 5 cars, one for each car model"], e.Problems);
    }

    [Fact]
    public void AMissingSection_IsOneLine_NotOneForEachOfItsFields()
    {
        JsonObject root = Shipped();
        root.Remove("cannon");
        // Acts as a misspelt section name, which gives two problems: the unknown name first, then
        // the missing section. None of the cannon's own fields may be listed.
        root["canon"] = new JsonObject();

        var e = Assert.Throws<GameDataException>(() => Tuning.Parse(root.ToJsonString()));

        Assert.Equal(["tuning.json: 'canon' is not a known field", "tuning.json: 'cannon' is missing"], e.Problems);
    }

    [Fact]
    public void Malformed_NamesTheFile()
    {
        // The text breaks off after the colon. Only the start of the message is compared, leaving
        // the detail after it free to vary.
        var e = Assert.Throws<GameDataException>(() => Tuning.Parse("{\"car\": "));
        Assert.StartsWith("tuning.json: is not valid JSON", e.Message);
    }

    /// <summary>
    /// Reads the file again on each call, so a test can change its tree without touching another
    /// test's.
    /// </summary>
    private static JsonObject Shipped() => JsonNode.Parse(File.ReadAllText(shippedPath))!.AsObject();
}
