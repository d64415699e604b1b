using System.Reflection;
using Zembrak.Platform.Diagnostics;

namespace Zembrak.Platform.Runtime;

/// <summary>A reference field the scene builder must set: the scene checks it once it is built.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}

/// <summary>
/// Checks a built scene's wiring: every field marked <see cref="RequiredAttribute"/> on every component, active or
/// not, must hold a value, and an array of them no empty entry. A fault names the component, its object and the
/// field. The fields of a kind are found once by reflection and kept; the check runs once per scene build, never per
/// frame.
/// </summary>
public static class Wiring
{
    private static readonly Dictionary<Type, FieldInfo[]> requiredByType = new();

    /// <summary>The faults of <paramref name="scene"/>, one line each.</summary>
    public static List<string> Check(Scene scene)
    {
        var faults = new List<string>();
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            Walk(roots[i], faults);
        return faults;
    }

    /// <summary>Checks and logs each fault once as an error.</summary>
    internal static IReadOnlyList<string> CheckAndLog(Scene scene)
    {
        List<string> faults = Check(scene);
        foreach (string fault in faults)
            scene.Session.Log.Error($"scene '{scene.Name}': {fault}");
        return faults;
    }

    private static void Walk(SceneObject o, List<string> faults)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
            CheckComponent(components[i], faults);
        for (int c = 0; c < o.ChildCount; c++)
            Walk(o.GetChild(c), faults);
    }

    private static void CheckComponent(Component c, List<string> faults)
    {
        foreach (FieldInfo field in RequiredFields(c.GetType()))
        {
            object? value = field.GetValue(c);
            if (value is null)
            {
                faults.Add($"{c.GetType().Name} on '{c.Owner.Name}': required field '{field.Name}' is not set");
                continue;
            }
            if (value is Array array)
            {
                for (int i = 0; i < array.Length; i++)
                {
                    if (array.GetValue(i) is null)
                        faults.Add($"{c.GetType().Name} on '{c.Owner.Name}': required field '{field.Name}' has no entry {i}");
                }
            }
        }
    }

    private static FieldInfo[] RequiredFields(Type type)
    {
        lock (requiredByType)
        {
            if (requiredByType.TryGetValue(type, out FieldInfo[]? fields))
                return fields;
            var found = new List<FieldInfo>();
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
                                                    | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(RequiredAttribute), inherit: false))
                        found.Add(f);
                }
            }
            fields = [.. found];
            requiredByType[type] = fields;
            return fields;
        }
    }
}
