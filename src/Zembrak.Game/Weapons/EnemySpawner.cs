using System.Numerics;
using Zembrak.Platform.Runtime;

namespace Zembrak.Game.Weapons;

/// <summary>
/// Keeps up to <see cref="enemyCount"/> tagged enemies alive around it, one at a time, at most one per
/// <see cref="timeSpawn"/> seconds, each from a template drawn at random. It keeps no list: it counts the tag every
/// frame, so enemies removed by any means free a place. Switching the component off stops it.
/// </summary>
public sealed class EnemySpawner : Component
{
    public List<Template> Objectman = new();
    public float timeSpawn = 3f;
    public int enemyCount = 10;

    /// <summary>Half-width of the square spawn area, horizontal only.</summary>
    public int radius = 10;

    public string Tag = "Enemy";
    public double timetemp;
    public int indexSpawn;

    protected override void OnFirstFrame()
    {
        indexSpawn = Session.Random.Range(0, Objectman.Count);
        timetemp = Session.Clock.Time;
    }

    protected override void OnFrame()
    {
        if (Scene.CountWithTag(Tag) >= enemyCount)
            return;
        double now = Session.Clock.Time;
        if (!(now > timetemp + timeSpawn + GameClock.Tolerance))
            return;
        timetemp = now;
        IRandomSource random = Session.Random;
        var offset = new Vector3(random.Range(-radius, radius), 0f, random.Range(-radius, radius));
        SceneObject enemy = Scene.Spawn(Objectman[indexSpawn], Frame.Position + offset, Quaternion.Identity);
        enemy.Tag = Tag;
        indexSpawn = random.Range(0, Objectman.Count);
    }
}
