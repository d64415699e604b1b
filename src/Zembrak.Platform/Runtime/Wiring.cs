namespace Zembrak.Platform.Runtime;

/// <summary>A reference field the scene builder must set where its type alone cannot say so (a field of a generic
/// type parameter); every other non-nullable reference field a builder can reach is required anyway.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute
{
}

/// <summary>
/// A non-nullable reference field that no builder sets, because another part of the game fills it in once the
/// scene runs. <paramref name="by"/> names who does; the wiring check looks for it after the scene's first frame
/// instead of when the scene is built.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetLateAttribute(string by) : Attribute
{
    public string By { get; } = by;
}

/// <summary>
/// Checks a scene's wiring. Every reference field a builder can reach (public or internal) on every component,
/// active or not, must hold a value unless it is declared nullable (<c>T?</c>), and an array of them no empty entry
/// unless its entries are nullable. A field marked <see cref="SetLateAttribute"/> is looked at after the scene's
/// first frame; every other one when the scene is built and when a template is first copied into it. A fault names
/// the component, its object and the field. The fields of a kind were written down at build time from the
/// compiler's nullable notes (<see cref="ComponentKinds"/>); the check never runs per frame.
/// </summary>
public static class Wiring
{
    /// <summary>The faults of <paramref name="scene"/> as built, one line each.</summary>
    public static List<string> Check(Scene scene)
    {
        var faults = new List<string>();
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Template is null)
                Walk(roots[i], late: false, faults);
        }
        return faults;
    }

    /// <summary>The faults of the fields set late, once the scene has run: the ones still empty.</summary>
    public static List<string> CheckLate(Scene scene)
    {
        var faults = new List<string>();
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            Walk(roots[i], late: true, faults);
        return faults;
    }

    /// <summary>The fields the check looks at on a kind of component, with who sets each late (null: its builder).
    /// </summary>
    public static IReadOnlyList<WiredField> CheckedFields(Type componentType) =>
        ComponentKinds.WiredFields(componentType);

    /// <summary>The faults of a template's first copy and what is under it.</summary>
    internal static List<string> CheckCopy(SceneObject copy)
    {
        var faults = new List<string>();
        Walk(copy, late: false, faults);
        return faults;
    }

    private static void Walk(SceneObject o, bool late, List<string> faults)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
            CheckComponent(components[i], late, faults);
        for (int c = 0; c < o.ChildCount; c++)
        {
            SceneObject child = o.GetChild(c);
            // a copy of a template is checked as the template's first copy (the built check leaves them there)
            if (late || child.Template is null)
                Walk(child, late, faults);
        }
    }

    private static void CheckComponent(Component c, bool late, List<string> faults)
    {
        foreach (WiredField wired in ComponentKinds.WiredFields(c.GetType()))
        {
            if ((wired.SetLateBy is not null) != late)
                continue;
            string setBy = wired.SetLateBy is null ? "" : $" (set late {wired.SetLateBy})";
            object? value = wired.Read(c);
            if (value is null)
            {
                faults.Add($"{c.GetType().Name} on '{c.Owner.Name}': required field '{wired.Name}' is not set{setBy}");
                continue;
            }
            if (wired.CheckEntries && value is Array array)
            {
                for (int i = 0; i < array.Length; i++)
                {
                    if (array.GetValue(i) is null)
                        faults.Add($"{c.GetType().Name} on '{c.Owner.Name}': required field '{wired.Name}' has no entry {i}{setBy}");
                }
            }
        }
    }
}
