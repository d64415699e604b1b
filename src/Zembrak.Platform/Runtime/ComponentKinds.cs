using System.Collections;
using System.Runtime.CompilerServices;

namespace Zembrak.Platform.Runtime;

/// <summary>
/// What the build wrote down about one kind of component, for the part of its family declared in one assembly:
/// which hooks that part overrides, its run order, the fields a pooled copy gets back (<see cref="FreshState"/>) and
/// the fields the wiring check reads (<see cref="Wiring"/>). The Zembrak.Generators project writes one for every
/// kind in each assembly and adds it as the assembly loads; the part above, from another assembly, is
/// <see cref="Above"/>, and its own assembly describes it. Nothing is found by reflection, so a trimmed or natively
/// compiled game behaves as the plain one does.
/// </summary>
public sealed class ComponentKind
{
    /// <summary>Copies the part's fresh fields of a component into <c>values</c> from <c>at</c> on.</summary>
    public delegate void FieldsOut(Component component, object?[] values, int at);

    /// <summary>Puts the part's fresh fields of a component back from <c>values</c>, from <c>at</c> on.</summary>
    public delegate void FieldsIn(Component component, object?[] values, int at);

    public ComponentKind(Type type, Type? above, bool frame, bool step, bool gui, int? order, string[] freshFields,
        FieldsOut? capture, FieldsIn? restore, WiredField[] wired, Func<IList>? newIndex)
    {
        Type = type;
        Above = above;
        Frame = frame;
        Step = step;
        Gui = gui;
        Order = order;
        FreshFields = freshFields;
        Capture = capture;
        Restore = restore;
        Wired = wired;
        NewIndex = newIndex;
    }

    public Type Type { get; }

    /// <summary>The nearest kind above it declared in another assembly; null when that is <see cref="Component"/>.
    /// </summary>
    public Type? Above { get; }

    public bool Frame { get; }

    public bool Step { get; }

    public bool Gui { get; }

    /// <summary>The nearest <see cref="RunOrderAttribute"/> in this part of the family, if any.</summary>
    public int? Order { get; }

    /// <summary>The names of the fields a pooled copy gets back, in the order <see cref="Capture"/> writes them.
    /// </summary>
    public string[] FreshFields { get; }

    public int FreshCount => FreshFields.Length;

    public FieldsOut? Capture { get; }

    public FieldsIn? Restore { get; }

    /// <summary>The wiring fields of this part, the kind's own first, as declared.</summary>
    public WiredField[] Wired { get; }

    /// <summary>Makes the scene's list of this exact kind (<see cref="IIndexedComponent"/>).</summary>
    public Func<IList>? NewIndex { get; }
}

/// <summary>A reference field the wiring check reads: its name, the kind that declares it, how to read it, whether
/// its entries must be there too, and who sets it late (<see cref="SetLateAttribute"/>; null: its builder).</summary>
public sealed class WiredField(string name, Type declaredBy, Func<Component, object?> read, bool checkEntries,
    string? setLateBy)
{
    public string Name { get; } = name;

    public Type DeclaredBy { get; } = declaredBy;

    public Func<Component, object?> Read { get; } = read;

    public bool CheckEntries { get; } = checkEntries;

    public string? SetLateBy { get; } = setLateBy;
}

/// <summary>A kind of component with its whole family put together: what the runtime asks about it.</summary>
internal sealed class KindInfo
{
    private readonly ComponentKind[] parts;

    public KindInfo(ComponentKind[] parts)
    {
        this.parts = parts;
        foreach (ComponentKind p in parts)
        {
            Hooks.Frame |= p.Frame;
            Hooks.Step |= p.Step;
            Hooks.Gui |= p.Gui;
            FreshCount += p.FreshCount;
        }
        Hooks.Order = parts.Select(static p => p.Order).FirstOrDefault(static o => o is not null) ?? 0;
        Wired = [.. parts.SelectMany(static p => p.Wired)];
        NewIndex = parts[0].NewIndex;
    }

    public HookSet Hooks { get; } = new();

    /// <summary>Every part of the family, the kind's own first.</summary>
    public IReadOnlyList<ComponentKind> Parts => parts;

    public int FreshCount { get; }

    public WiredField[] Wired { get; }

    public Func<IList>? NewIndex { get; }

    public void Capture(Component c, object?[] values)
    {
        int at = 0;
        foreach (ComponentKind p in parts)
        {
            p.Capture?.Invoke(c, values, at);
            at += p.FreshCount;
        }
    }

    public void Restore(Component c, object?[] values)
    {
        int at = 0;
        foreach (ComponentKind p in parts)
        {
            p.Restore?.Invoke(c, values, at);
            at += p.FreshCount;
        }
    }
}

/// <summary>Which hooks a kind of component overrides, so the frame never asks.</summary>
internal sealed class HookSet
{
    public bool Frame { get; set; }

    public bool Step { get; set; }

    public bool Gui { get; set; }

    /// <summary>The kind's declared <see cref="RunOrderAttribute"/>, else 0.</summary>
    public int Order { get; set; }
}

/// <summary>Every kind of component the loaded assemblies described at build time.</summary>
public static class ComponentKinds
{
    private static readonly Dictionary<Type, ComponentKind> parts = new();
    private static readonly Dictionary<Type, KindInfo> kinds = new();

    /// <summary>Called by the code the generator writes, as its assembly loads.</summary>
    public static void Add(ComponentKind kind)
    {
        lock (parts)
            parts[kind.Type] = kind;
    }

    /// <summary>The wiring fields of a kind, its own first, then those of the kinds it is built on.</summary>
    public static IReadOnlyList<WiredField> WiredFields(Type componentType) => Of(componentType).Wired;

    /// <summary>The parts of a kind's family as the assemblies described them, the kind's own first.</summary>
    public static IReadOnlyList<ComponentKind> Family(Type componentType) => Of(componentType).Parts;

    internal static KindInfo Of(Type type)
    {
        lock (parts)
        {
            if (kinds.TryGetValue(type, out KindInfo? kind))
                return kind;
            var family = new List<ComponentKind>();
            for (Type? t = type; t is not null; t = family[^1].Above)
                family.Add(Part(t));
            kind = new KindInfo([.. family]);
            kinds[type] = kind;
            return kind;
        }
    }

    private static ComponentKind Part(Type type)
    {
        if (parts.TryGetValue(type, out ComponentKind? part))
            return part;
        // an assembly's parts are added by its module initializer, which has not run if nothing in it was touched
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        return parts.TryGetValue(type, out part)
            ? part
            : throw new InvalidOperationException(
                $"{type.Name} was not described at build time: its project needs the Zembrak.Generators analyzer");
    }
}
