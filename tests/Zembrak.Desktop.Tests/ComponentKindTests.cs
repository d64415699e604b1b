/*
 * Checks written component data against reflection, one assembly at a time. Three of the theories
 * take an assembly name, turn it into an assembly through Named, walk its concrete types from
 * KindsIn and gather mismatches in a list, so one failing run shows them together instead of
 * stopping at the first. The fourth builds two live instances of a type and moves field values
 * from one to the other through the written accessors. Chain supplies the base types for the field
 * comparisons, and FieldOf finds the real field behind a written name.
 */
using System.Reflection;
using Zembrak.Desktop.Hosting;
using Zembrak.Game;
using Zembrak.Platform.Runtime;

namespace Zembrak.Desktop.Tests;

/// <summary>
/// The kinds of component the generator wrote down at build time, against what reflection reads off the compiled
/// assemblies (the way the game found them before): the same hooks, run order, fresh fields and wiring fields for
/// every kind the game, the runtime and the host declare, and accessors that read and write those very fields.
/// </summary>
public class ComponentKindTests
{
    /// <summary>
    /// DeclaredOnly limits a lookup to one level of the hierarchy. Callers walk the base types
    /// themselves, which also reaches private base fields that reflection does not return from a
    /// derived type, and lists no inherited field twice.
    /// </summary>
    private const BindingFlags declared = BindingFlags.Instance | BindingFlags.DeclaredOnly | BindingFlags.Public
                                          | BindingFlags.NonPublic;

    public static TheoryData<string> Assemblies() => new() { "Zembrak.Platform", "Zembrak.Game", "Zembrak" };

    /// <summary>
    /// Each assembly is reached through a type inside it, so it is loaded by the time it is
    /// searched. Single throws if a name from Assemblies matches none of them.
    /// </summary>
    private static Assembly Named(string name) =>
        new[] { typeof(Component).Assembly, typeof(ZembrakGame).Assembly, typeof(GameVersion).Assembly }
            .Single(a => a.GetName().Name == name);

    /// <summary>
    /// Abstract and open generic types cannot be instantiated, so they are not listed themselves;
    /// their fields are still covered through Chain when a concrete type derives from them.
    /// </summary>
    private static IEnumerable<Type> KindsIn(Assembly a) =>
        a.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters);

    /// <summary>
    /// Yields the type itself first, then its bases, stopping before Component. The wiring test
    /// relies on this order because it compares without sorting.
    /// </summary>
    private static IEnumerable<Type> Chain(Type kind)
    {
        for (Type? t = kind; t is not null && t != typeof(Component); t = t.BaseType)
            yield return t;
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Hooks_and_run_order_are_what_the_compiled_kinds_override(string assembly)
    {
        var wrong = new List<string>();
        foreach (Type kind in KindsIn(Named(assembly)))
        {
            // The family holds one entry per part of the type's hierarchy, so a hook counts as
            // written when any part has it, just as an inherited override counts for the compiled
            // type.
            IReadOnlyList<ComponentKind> family = ComponentKinds.Family(kind);
            foreach ((string hook, bool written) in new[]
                     {
                         ("OnFrame", family.Any(p => p.Frame)),
                         ("OnPhysicsStep", family.Any(p => p.Step)),
                         ("OnGuiPass", family.Any(p => p.Gui)),
                     })
            {
                MethodInfo? m = kind.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                // GetMethod returns the most derived version, so a declaring type of Component
                // means that nobody in between overrides the hook.
                bool overrides = m is not null && m.DeclaringType != typeof(Component);
                if (overrides != written)
                    wrong.Add($"{kind.Name}.{hook}: compiled {overrides}, written {written}");
            }
            int order = kind.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
            // The first part with an order wins, which has to agree with the inherited attribute
            // lookup above, where the nearest type wins. No order counts as 0 on both sides.
            int writtenOrder = family.Select(p => p.Order).FirstOrDefault(o => o is not null) ?? 0;
            if (order != writtenOrder)
                wrong.Add($"{kind.Name}: run order compiled {order}, written {writtenOrder}");
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Fresh_fields_are_every_field_a_pooled_copy_gets_back(string assembly)
    {
        var wrong = new List<string>();
        foreach (Type kind in KindsIn(Named(assembly)))
        {
            // the game's kinds give all their fields; the runtime's their public ones (their inner state resets itself)
            List<string> compiled = Chain(kind)
                .SelectMany(t => t.GetFields(t.Assembly == typeof(Component).Assembly
                    ? declared & ~BindingFlags.NonPublic
                    : declared))
                .Where(f => !f.IsInitOnly)
                .Select(f => f.Name).Order(StringComparer.Ordinal).ToList();
            // Both sides are sorted by ordinal name, so order does not matter here but repeats do:
            // a name declared at two levels must be written twice.
            List<string> written = ComponentKinds.Family(kind).SelectMany(p => p.FreshFields)
                .Order(StringComparer.Ordinal).ToList();
            if (!compiled.SequenceEqual(written))
                wrong.Add($"{kind.Name}: compiled [{string.Join(", ", compiled)}], written [{string.Join(", ", written)}]");
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Wiring_fields_follow_the_nullable_notes(string assembly)
    {
        var context = new NullabilityInfoContext();
        var wrong = new List<string>();
        foreach (Type kind in KindsIn(Named(assembly)))
        {
            var compiled = new List<string>();
            foreach (Type t in Chain(kind))
            {
                foreach (FieldInfo f in t.GetFields(declared))
                {
                    // Value types cannot hold null, and private, protected and private protected
                    // fields are not wired. Public, internal and protected internal ones remain.
                    if (f.FieldType.IsValueType || !(f.IsPublic || f.IsAssembly || f.IsFamilyOrAssembly))
                        continue;
                    NullabilityInfo info = context.Create(f);
                    // The Required attribute brings a field in even when its type is marked
                    // nullable; without it, only a type known to be non-null counts.
                    if (!f.IsDefined(typeof(RequiredAttribute), false) && info.ReadState != NullabilityState.NotNull)
                        continue;
                    // Entries are checked only for arrays of references whose elements are not
                    // marked nullable: Foo[] gives true, while Foo?[] and int[] give false.
                    bool entries = f.FieldType.IsArray && !f.FieldType.GetElementType()!.IsValueType
                                   && info.ElementType?.ReadState != NullabilityState.Nullable;
                    compiled.Add($"{f.Name} of {f.DeclaringType!.Name} entries={entries} late={f.GetCustomAttribute<SetLateAttribute>()?.By}");
                }
            }
            List<string> written = Wiring.CheckedFields(kind)
                .Select(w => $"{w.Name} of {w.DeclaredBy.Name} entries={w.CheckEntries} late={w.SetLateBy}").ToList();
            // Nothing is sorted, so the written list must also match in order: most derived type
            // first, then reflection's order within each type.
            if (!compiled.SequenceEqual(written))
                wrong.Add($"{kind.Name}: compiled [{string.Join(", ", compiled)}], written [{string.Join(", ", written)}]");
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Accessors_read_and_write_the_fields_they_name(string assembly)
    {
        int checkedKinds = 0;
        foreach (Type kind in KindsIn(Named(assembly)))
        {
            // Types without a parameterless constructor are skipped, and checkedKinds makes sure
            // that not all of them were.
            if (Make(kind) is not { } source || Make(kind) is not { } target)
                continue;
            checkedKinds++;
            foreach (ComponentKind part in ComponentKinds.Family(kind))
            {
                // Each part gets its own buffer starting at index 0, so slot i must hold the value
                // of FreshFields[i].
                var values = new object?[part.FreshCount];
                part.Capture?.Invoke(source, values, 0);
                for (int i = 0; i < values.Length; i++)
                    Assert.Equal(FieldOf(part.Type, part.FreshFields[i]).GetValue(source), values[i]);
                // what a pooled copy gets back lands in the same fields of another copy
                foreach (FieldInfo f in part.FreshFields.Select(n => FieldOf(part.Type, n)))
                {
                    // References in the target are cleared first, so a Restore that misses one
                    // leaves null where the source had a value.
                    if (!f.FieldType.IsValueType)
                        f.SetValue(target, null);
                }
                part.Restore?.Invoke(target, values, 0);
                for (int i = 0; i < values.Length; i++)
                    Assert.Equal(values[i], FieldOf(part.Type, part.FreshFields[i]).GetValue(target));
            }
            foreach (WiredField w in Wiring.CheckedFields(kind))
                Assert.Equal(FieldOf(w.DeclaredBy, w.Name).GetValue(source), w.Read(source));
        }
        Assert.True(checkedKinds > 0);
    }

    /// <summary>
    /// Accepts non-public constructors and returns null only when there is no parameterless one. An
    /// exception thrown inside a constructor is not caught, so it fails the test.
    /// </summary>
    private static Component? Make(Type kind)
    {
        try
        {
            return Activator.CreateInstance(kind, nonPublic: true) as Component;
        }
        catch (MissingMethodException)
        {
            return null;
        }
    }

    /// <summary>
    /// Climbs the bases until the name is found, nearest level first, and throws if there is none,
    /// so a misspelt written name fails the test.
    /// </summary>
    private static FieldInfo FieldOf(Type declaredBy, string name)
    {
        for (Type? t = declaredBy; t is not null; t = t.BaseType)
        {
            if (t.GetField(name, declared) is { } f)
                return f;
        }
        throw new InvalidOperationException($"{declaredBy.Name} has no field {name}");
    }
}
