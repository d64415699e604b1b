/*
 * Loads the shipped scenes one at a time in a headless session kept in memory and expects the
 * scene's WiringFaults list to be empty. The theory installs the game, loads the scene, runs two
 * frames and then has CopyEveryTemplate spawn copies. That walk is a queue fed by Components,
 * which gathers components, and TemplatesNamedBy, which reads their fields. The faults are read
 * last, so those raised by the copies count too.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Zembrak.Game.Data;
using Zembrak.Game.Level;
using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Hosting;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Services;
using Zembrak.Platform.Storage;

namespace Zembrak.Game.Tests.Content;

/// <summary>Every shipped scene sets every reference its components hold: as built, once it runs (the fields set
/// late), and in a copy of every template it can make.</summary>
public class SceneWiringTests
{
    public static TheoryData<string, int> Scenes()
    {
        var data = new TheoryData<string, int>
        {
            { SceneNames.Startup, 0 },
            { SceneNames.Menu, 0 },
            { SceneNames.Arena, 0 },
            { SceneNames.Tutorial, 1 },
        };
        for (int level = 1; level <= GameCounts.Levels; level++)
            data.Add(SceneNames.Gameplay, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryShippedScene_IsFullyWired(string scene, int level)
    {
        var session = new GameSession(new MemoryProgressStore(), new MemoryLog(), analytics: new MemoryAnalytics(),
            random: new SeededRandom(3));
        // The stored value is one less than the level: 7 stores 6, while 0 and 1 both store 0. It
        // is set before the scene loads, so the scene is built with it in place.
        session.Store.SetInt(ProgressKeys.UnlockLevel, Math.Max(level - 1, 0));
        ZembrakGame.Install(session, new GameOptions { ContentFolder = LevelRun<GameManagerGP>.DataFolder });
        session.Scenes.LoadNow(scene);
        // Current is read after the frames, so a scene that moved on to another one by itself
        // fails on its name.
        new HeadlessHost(session).Frames(2);
        Scene built = session.Scenes.Current!;
        Assert.Equal(scene, built.Name);

        CopyEveryTemplate(built);

        Assert.True(built.WiringFaults.Count == 0, string.Join("\n", built.WiringFaults));
    }

    /// <summary>
    /// Copies, under a holder that stays switched off, every template the scene's components name and every one the
    /// game keeps in a static, then those their copies name, so each template's first copy is checked without
    /// playing until it is needed.
    /// </summary>
    private static void CopyEveryTemplate(Scene scene)
    {
        // A template enters the queue only the first time it is offered, so templates that name
        // themselves or each other cannot keep the loop running.
        var seen = new HashSet<Template>();
        var next = new Queue<Template>();
        void Offer(Template? t)
        {
            if (t is not null && seen.Add(t))
                next.Enqueue(t);
        }

        foreach (Type type in typeof(ZembrakGame).Assembly.GetTypes())
        {
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (f.FieldType == typeof(Template))
                    Offer((Template?)f.GetValue(null));
            foreach (PropertyInfo p in type.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (p.PropertyType == typeof(Template) && p.GetIndexParameters().Length == 0)
                    Offer((Template?)p.GetValue(null));
        }
        var found = new List<Component>();
        foreach (SceneObject root in scene.Roots)
            Components(root, found);
        foreach (Component c in found)
            TemplatesNamedBy(c, Offer);

        SceneObject holder = scene.CreateObject("Template copies");
        holder.SetActive(false);
        while (next.Count > 0)
        {
            // A copy can name further templates, so the queue may grow while it is being emptied.
            SceneObject copy = scene.Spawn(next.Dequeue(), Vector3.Zero, Quaternion.Identity, holder);
            found.Clear();
            Components(copy, found);
            foreach (Component c in found)
                TemplatesNamedBy(c, Offer);
        }
    }

    private static void Components(SceneObject o, List<Component> into)
    {
        into.AddRange(o.Components);
        for (int i = 0; i < o.ChildCount; i++)
            Components(o.GetChild(i), into);
    }

    private static void TemplatesNamedBy(Component c, Action<Template?> offer)
    {
        // Reflection leaves out a base class's private fields, so the walk climbs type by type and
        // stops before Component. DeclaredOnly keeps inherited fields from being read twice.
        for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
                                                | BindingFlags.DeclaredOnly))
            {
                object? value = f.GetValue(c);
                // Collections are searched one level deep, and items that are not templates become
                // null, which Offer drops.
                if (value is Template one)
                    offer(one);
                else if (value is IEnumerable many and not string)
                    foreach (object? item in many)
                        offer(item as Template);
            }
        }
    }
}
