/*
 * Checks the one-line text that ClassicTrace writes about a running game: which fields it has, how
 * numbers are rounded, and what may or may not change it. Line gets the text from a session and
 * Fields splits it into name and value pairs, which the tests then look up or compare. The
 * before-and-after tests run no frame between their two lines, so any difference comes from the
 * change made by the test.
 */
using System.Numerics;
using System.Text;
using Zembrak.Game.Autoplay;
using Zembrak.Game.Level;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Tests.Autoplay;

public sealed class ClassicTraceTests
{
    /// <summary>
    /// Callers that compare two lines pass the same trace to both, so anything it keeps between
    /// writes cannot differ for lack of a shared instance.
    /// </summary>
    private static string Line(GameplayRun run, ClassicTrace? trace = null)
    {
        var line = new StringBuilder();
        (trace ?? new ClassicTrace()).Write(run.Session, line);
        return line.ToString();
    }

    private static List<(string Name, string Value)> Fields(string line) =>
        line.Split(ClassicTrace.Separator).Select(f =>
        {
            // Splits at the first equals sign, so a value may contain others. The check below
            // rejects a field with no sign (-1) and one with an empty name (0).
            int eq = f.IndexOf('=', StringComparison.Ordinal);
            Assert.True(eq > 0, $"not a name=value field: '{f}'");
            return (f[..eq], f[(eq + 1)..]);
        }).ToList();

    /// <summary>
    /// 240 frames after Begin the level is under way, with enemies in the scene and a running timer
    /// to report.
    /// </summary>
    private static GameplayRun LevelFiveInFlight()
    {
        GameplayRun run = GameplayRun.Start(5);
        run.Begin();
        run.Host.Frames(240);
        return run;
    }

    [Fact]
    public void LevelLine_HoldsTheRuleState_AndEveryActiveEnemy()
    {
        GameplayRun run = LevelFiveInFlight();

        List<(string Name, string Value)> fields = Fields(Line(run));
        // ToDictionary throws on a repeated key, so this line also proves that no field name
        // occurs twice.
        Dictionary<string, string> byName = fields.ToDictionary(f => f.Name, f => f.Value);

        Assert.Equal(["frame", "scene", "time", "timeScale"], fields.Take(4).Select(f => f.Name));
        // The store fields follow the four leading ones directly, in the order of
        // ProgressKeys.All.
        Assert.Equal(ProgressKeys.All.Select(k => "store." + k), fields.Skip(4).Take(ProgressKeys.All.Count).Select(f => f.Name));
        Assert.Equal("GP", byName["scene"]);
        Assert.Equal("4", byName["store.unlocklevel"]);
        // Four decimals at most and one at least: 12.34567 becomes 12.3457 and 12 becomes 12.0.
        // The invariant culture keeps the point on machines that use a comma.
        Assert.Equal(Math.Round(run.Manager.MyTimer, 4).ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture), byName["MyTimer"]);
        Assert.Equal(run.Manager.missilesassign.Ammo.ToString(System.Globalization.CultureInfo.InvariantCulture), byName["Ammo"]);
        Assert.Equal("0", byName["panel.StartPanel"]);
        Assert.Equal("1", byName["panel.canvasbtns"]);
        var enemies = new List<SceneObject>();
        run.Scene.FindAllWithTag(ClassicTrace.EnemyTag, enemies);
        Assert.NotEmpty(enemies);
        Assert.Equal(enemies.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), byName["enemies"]);
        // The ordinal comparison is case-sensitive, so Enemiescount is not taken for an enemy; the
        // total, enemies, is left out by name.
        Assert.Equal(enemies.Count, fields.Count(f => f.Name.StartsWith("enemy", StringComparison.Ordinal) && f.Name != "enemies"));
        Assert.DoesNotContain("store." + ProgressKeys.ArenaBest, byName.Keys);
    }

    [Fact]
    public void Poses_AreRoundedToTheFourthPlace_WithoutANegativeZero()
    {
        GameplayRun run = LevelFiveInFlight();
        // Each coordinate tries one case: -0.00001 must print as 0.0 and not -0.0, 1.23456 must
        // round up to 1.2346, and 1000.5 must keep its single decimal.
        run.Manager.Player.Frame.SetPose(new Vector3(-0.00001f, 1.23456f, 1000.5f), Quaternion.Identity);

        string car = Fields(Line(run)).Single(f => f.Name == "car").Value;

        // Only the start is compared, position first and then the rotation, because the field may
        // go on after the pose.
        Assert.StartsWith("0.0,1.2346,1000.5/0.0,0.0,0.0,1.0", car);
    }

    [Fact]
    public void WhatWeAddAroundThePlay_LeavesTheLineAlone()
    {
        GameplayRun run = LevelFiveInFlight();
        var trace = new ClassicTrace();
        string before = Line(run, trace);

        // an object and a label of our own, a label text, a key the game's rules do not keep
        SceneObject extra = run.Scene.CreateObject("OurBadge");
        extra.Add(new UiText { Text = "NEW!" });
        // The timer's label is display only and must not show, unlike failText, which the theory
        // below expects in the line.
        run.Manager.TimerText.Text = "9:99";
        run.Store.SetInt(ProgressKeys.ArenaBest, 1234);

        Assert.Equal(before, Line(run, trace));
    }

    [Theory]
    [InlineData("Enemiescount")]
    [InlineData("healthvalue")]
    [InlineData("failText")]
    [InlineData("panel.GamePausedPanel")]
    [InlineData("store.coins")]
    public void AChangeToTheRules_State_ShowsInItsField(string field)
    {
        GameplayRun run = LevelFiveInFlight();
        var trace = new ClassicTrace();
        List<(string Name, string Value)> before = Fields(Line(run, trace));

        LevelController m = run.Manager;
        // There is no default case: a new row without a branch here changes nothing and fails the
        // final assertion.
        switch (field)
        {
            case "Enemiescount": m.Enemiescount += 1f; break;
            case "healthvalue": m.healthvalue -= 1f; break;
            case "failText": m.failText.Text = LevelController.TimeUpText; break;
            case "panel.GamePausedPanel": m.GamePausedPanel.SetActive(true); break;
            case "store.coins": run.Store.SetInt(ProgressKeys.Coins, 77); break;
        }
        List<(string Name, string Value)> after = Fields(Line(run, trace));

        // Same names in the same order, which the next line relies on when it pairs the fields by
        // position.
        Assert.Equal(before.Select(f => f.Name), after.Select(f => f.Name));
        // Exactly the named field may differ, so a change that leaks into a second field fails as
        // well.
        Assert.Equal([field], before.Zip(after).Where(p => p.First.Value != p.Second.Value).Select(p => p.First.Name));
    }
}
