using System.Globalization;
using System.Numerics;
using System.Text;
using Zembrak.Game.Flight;
using Zembrak.Game.Frontend;
using Zembrak.Game.Hud;
using Zembrak.Game.Level;
using Zembrak.Game.Weapons;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Autoplay;

/// <summary>
/// One line per frame of the game's own rules and nothing else: two builds that play the same write the same lines,
/// whatever they add around the play (objects, labels, our HUD, the ad layer's timing). Fields are
/// <c>name=value</c>, separated by tabs, always in this order:
/// <list type="bullet">
/// <item><c>frame</c>, <c>scene</c>, <c>time</c> (the game clock), <c>timeScale</c>;</item>
/// <item>each key of <see cref="ProgressKeys.All"/> as <c>store.KEY</c>;</item>
/// <item>in a level: <c>MyTimer</c>, <c>Enemiescount</c>, <c>healthvalue</c>, <c>failText</c>, <c>Ammo</c> (the
/// missile rack), the panels and the level content as <c>panel.NAME</c> = 0 or 1, the tutorial's step panels too;</item>
/// <item>in the menu: its panels as <c>panel.NAME</c>;</item>
/// <item>with the stand-alone HUD (the arena): <c>Mode</c>, <c>Score</c>, <c>Killed</c>;</item>
/// <item><c>car</c>: the player's pose and <c>HP</c>; <c>enemies</c>: how many objects tagged "Enemy" are active,
/// then <c>enemyN</c>: each one's pose and <c>HP</c>, in the scene's order.</item>
/// </list>
/// A pose is <c>x,y,z/qx,qy,qz,qw</c>, world position and rotation rounded to 1e-4; times likewise.
/// </summary>
/// <remarks>Developer tooling: the host asks for a line after each frame only when a trace is wanted. It keeps its
/// finds for the scene and reuses one list, so tracing adds only the text it writes.</remarks>
public sealed class ClassicTrace
{
    public const char Separator = '\t';
    public const string EnemyTag = "Enemy";

    private readonly List<SceneObject> enemies = [];
    private Scene? resolvedFor;
    private LevelController? level;
    private GameManagerDemo? tutorial;
    private GameManagerMM? menu;
    private GameUI? hud;
    private GameManager? scores;
    private SceneObject? car;

    /// <summary>Writes the state of <paramref name="session"/> as it stands now into <paramref name="line"/>
    /// (cleared first), without a line end.</summary>
    public void Write(GameSession session, StringBuilder line)
    {
        line.Clear();
        GameClock clock = session.Clock;
        Scene? scene = session.Scenes.Current;
        Int(line.Append("frame="), clock.Frame);
        Field(line, "scene").Append(scene?.Name ?? "none");
        Number(line, "time", clock.Time);
        Number(line, "timeScale", clock.TimeScale);
        foreach (string key in ProgressKeys.All)
        {
            Int(line.Append(Separator).Append("store.").Append(key).Append('='), session.Store.GetInt(key, 0));
        }
        if (scene is null)
            return;
        Resolve(scene);
        if (level is not null)
            Level(line, level);
        if (menu is not null)
            Menu(line, menu);
        if (hud is not null)
        {
            Int(Field(line, "Mode"), hud.Mode);
            Int(Field(line, "Score"), scores?.Score ?? 0);
            Int(Field(line, "Killed"), scores?.Killed ?? 0);
        }
        Unit(line, "car", car);
        enemies.Clear();
        scene.FindAllWithTag(EnemyTag, enemies);
        Int(Field(line, "enemies"), enemies.Count);
        for (int i = 0; i < enemies.Count; i++)
        {
            Int(line.Append(Separator).Append("enemy"), i).Append('=');
            Pose(line, enemies[i]);
        }
    }

    private void Level(StringBuilder line, LevelController c)
    {
        Number(line, "MyTimer", c.MyTimer);
        Number(line, "Enemiescount", c.Enemiescount);
        Number(line, "healthvalue", c.healthvalue);
        Field(line, "failText").Append(c.failText.Text);
        Int(Field(line, "Ammo"), c.missilesassign.Ammo);
        Panel(line, nameof(c.StartPanel), c.StartPanel);
        Panel(line, nameof(c.StartBtn), c.StartBtn);
        Panel(line, nameof(c.canvasbtns), c.canvasbtns);
        Panel(line, nameof(c.GamePausedPanel), c.GamePausedPanel);
        Panel(line, nameof(c.GameCompletePanel), c.GameCompletePanel);
        Panel(line, nameof(c.GameFailPanel), c.GameFailPanel);
        Panel(line, nameof(c.LoadingPanel), c.LoadingPanel);
        int content = 0;
        for (int i = 0; i < c.Levels.Length; i++)
        {
            if (c.Levels[i].ActiveSelf)
                content |= 1 << i;
        }
        Int(Field(line, "Levels"), content);
        if (tutorial is GameManagerDemo t)
        {
            Panel(line, nameof(t.mstart), t.mstart);
            Panel(line, nameof(t.yolkk), t.yolkk);
            Panel(line, nameof(t.Joystickk), t.Joystickk);
            Panel(line, nameof(t.Fires), t.Fires);
            Panel(line, nameof(t.noenememieskill), t.noenememieskill);
            Panel(line, nameof(t.mapshow), t.mapshow);
        }
    }

    private static void Menu(StringBuilder line, GameManagerMM m)
    {
        Panel(line, nameof(m.MainMenuPanel), m.MainMenuPanel);
        Panel(line, nameof(m.GaragePanel), m.GaragePanel);
        Panel(line, nameof(m.LevelSelectionPanel), m.LevelSelectionPanel);
        Panel(line, nameof(m.QuitPanel), m.QuitPanel);
        Panel(line, nameof(m.loadingScreen), m.loadingScreen);
        Panel(line, nameof(m.privacypolicypanel), m.privacypolicypanel);
        Panel(line, nameof(m.settingspanel), m.settingspanel);
        Panel(line, nameof(m.morepanelgo), m.morepanelgo);
        Panel(line, nameof(m.rateuspanelgo), m.rateuspanelgo);
    }

    /// <summary>Finds the scene's controllers once per scene; the player of the stand-alone HUD may come later.</summary>
    private void Resolve(Scene scene)
    {
        if (!ReferenceEquals(scene, resolvedFor))
        {
            resolvedFor = scene;
            level = scene.FindWithTag(LevelController.Tag)?.GetComponent<LevelController>();
            tutorial = level as GameManagerDemo;
            menu = level is null ? scene.FindComponent<GameManagerMM>() : null;
            hud = level is null && menu is null ? scene.FindComponent<GameUI>() : null;
            scores = hud is null ? null : scene.FindComponent<GameManager>();
            car = null;
        }
        if (level is not null)
            car = level.Player;
        else if (hud is not null && (car is null || car.IsRemoved))
            car = scene.FindComponent<PlayerController>()?.Owner;
    }

    private static void Unit(StringBuilder line, string name, SceneObject? unit)
    {
        Field(line, name);
        if (unit is null)
            line.Append('-');
        else
            Pose(line, unit);
    }

    private static void Pose(StringBuilder line, SceneObject o)
    {
        Vector3 p = o.Frame.Position;
        Quaternion q = o.Frame.Rotation;
        Round(line, p.X).Append(',');
        Round(line, p.Y).Append(',');
        Round(line, p.Z).Append('/');
        Round(line, q.X).Append(',');
        Round(line, q.Y).Append(',');
        Round(line, q.Z).Append(',');
        Round(line, q.W);
        if (o.GetComponent<UnitHealth>() is UnitHealth health)
            Int(line.Append("/HP"), health.HP);
    }

    private static void Panel(StringBuilder line, string name, SceneObject panel) =>
        line.Append(Separator).Append("panel.").Append(name).Append('=').Append(panel.ActiveSelf ? '1' : '0');

    private static StringBuilder Field(StringBuilder line, string name) =>
        line.Append(Separator).Append(name).Append('=');

    private static StringBuilder Int(StringBuilder line, long value) =>
        line.Append(CultureInfo.InvariantCulture, $"{value}");

    private static void Number(StringBuilder line, string name, double value) => Round(Field(line, name), value);

    // a value that rounds to nothing is written as 0, never as -0
    private static StringBuilder Round(StringBuilder line, double value)
    {
        double r = Math.Round(value, 4, MidpointRounding.AwayFromZero) + 0.0;
        return line.Append(CultureInfo.InvariantCulture, $"{r:0.0###}");
    }
}
