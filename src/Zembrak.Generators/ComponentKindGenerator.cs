using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Zembrak.Generators;

/// <summary>
/// Writes down, for every kind of component declared in a project, what the runtime would otherwise have to find
/// by reflection: which of the frame, step and GUI hooks it overrides, its run order, the fields a pooled copy gets
/// back (the game's components: all that are not readonly, private state included; the runtime's own: the public
/// ones) and the reference fields the wiring check reads (public and internal, with the compiler's nullable notes).
/// Each part is added to <c>ComponentKinds</c> by a module initializer; fields are reached through
/// <c>UnsafeAccessor</c>, which needs no reflection and survives trimming and native compilation.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ComponentKindGenerator : IIncrementalGenerator
{
    private const string runtime_ns = "global::Zembrak.Platform.Runtime";
    private const string runtime_assembly = "Zembrak.Platform";

    private static readonly SymbolDisplayFormat typeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes
                                  | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    private static readonly DiagnosticDescriptor outOfReach = new(
        "ZMB001", "Component out of the generator's reach",
        "'{0}' cannot be described at build time: {1}", "Zembrak", DiagnosticSeverity.Error, true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        IncrementalValuesProvider<KindSource> kinds = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax,
                static (ctx, ct) => Describe(ctx, ct))
            .Where(static k => k is not null)!;
        context.RegisterSourceOutput(kinds, static (spc, kind) =>
        {
            if (kind.Fault is not null)
                spc.ReportDiagnostic(Diagnostic.Create(outOfReach, kind.FaultAt, kind.Name, kind.Fault));
            else
                spc.AddSource(kind.HintName, kind.Source);
        });
    }

    private static KindSource? Describe(GeneratorSyntaxContext ctx, CancellationToken ct)
    {
        var decl = (ClassDeclarationSyntax)ctx.Node;
        if (ctx.SemanticModel.GetDeclaredSymbol(decl, ct) is not INamedTypeSymbol type)
            return null;
        // one description for a partial class, from its first declaration
        if (type.DeclaringSyntaxReferences.Length == 0 || type.DeclaringSyntaxReferences[0].GetSyntax(ct) != decl)
            return null;
        Compilation compilation = ctx.SemanticModel.Compilation;
        INamedTypeSymbol? component = compilation.GetTypeByMetadataName("Zembrak.Platform.Runtime.Component");
        if (component is null || !DerivesFrom(type, component))
            return null;
        string name = type.ToDisplayString();
        Location at = decl.Identifier.GetLocation();
        if (IsGeneric(type))
        {
            // an open kind is described in each closed kind built on it
            return type.IsAbstract
                ? null
                : KindSource.Faulty(name, at, "a kind with type parameters is never made itself; close it in a named kind");
        }
        try
        {
            return new Writer(compilation, type, component, ctx.SemanticModel, ct).Write(name, at);
        }
        catch (OutOfReachException e)
        {
            return KindSource.Faulty(name, at, e.Message);
        }
    }

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        for (INamedTypeSymbol? t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t, baseType))
                return true;
        }
        return false;
    }

    private static bool IsGeneric(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type; t is not null; t = t.ContainingType)
        {
            if (t.TypeParameters.Length > 0)
                return true;
        }
        return false;
    }

    private sealed class OutOfReachException(string message) : Exception(message);

    /// <summary>One field the description reaches: who declares it, its metadata name and type.</summary>
    private sealed class Field(INamedTypeSymbol declaredBy, string metadataName, ITypeSymbol type)
    {
        public INamedTypeSymbol DeclaredBy { get; } = declaredBy;

        public string MetadataName { get; } = metadataName;

        public ITypeSymbol Type { get; } = type;

        public string Accessor { get; set; } = "";
    }

    private sealed class Writer
    {
        private readonly Compilation compilation;
        private readonly INamedTypeSymbol type;
        private readonly INamedTypeSymbol component;
        private readonly SemanticModel model;
        private readonly CancellationToken ct;
        private readonly List<Field> accessors = new();
        private readonly ISymbol within;

        public Writer(Compilation compilation, INamedTypeSymbol type, INamedTypeSymbol component, SemanticModel model,
            CancellationToken ct)
        {
            this.compilation = compilation;
            this.type = type;
            this.component = component;
            this.model = model;
            this.ct = ct;
            // a kind the assembly can name is described beside it; one nested out of reach, inside its (partial)
            // containing types
            bool reachable = compilation.IsSymbolAccessibleWithin(type, compilation.Assembly);
            Nested = !reachable;
            within = reachable ? compilation.Assembly : type.ContainingType!;
            if (Nested)
            {
                for (INamedTypeSymbol? t = type.ContainingType; t is not null; t = t.ContainingType)
                {
                    if (!IsPartial(t))
                        throw new OutOfReachException($"it is not reachable from its assembly; make '{t.Name}' partial");
                }
            }
        }

        private bool Nested { get; }

        public KindSource Write(string name, Location at)
        {
            string self = Named(type);
            var own = new List<INamedTypeSymbol>();
            INamedTypeSymbol? above = null;
            for (INamedTypeSymbol? t = type; t is not null && !SymbolEqualityComparer.Default.Equals(t, component);
                 t = t.BaseType)
            {
                if (!SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly))
                {
                    if (IsGeneric(t))
                        throw new OutOfReachException($"it is built on '{t.Name}' with type arguments from another assembly");
                    above = t;
                    break;
                }
                own.Add(t);
            }

            bool frame = own.Any(static t => Overrides(t, "OnFrame"));
            bool step = own.Any(static t => Overrides(t, "OnPhysicsStep"));
            bool gui = own.Any(static t => Overrides(t, "OnGuiPass"));
            int? order = null;
            foreach (INamedTypeSymbol t in own)
            {
                AttributeData? a = t.GetAttributes().FirstOrDefault(static a =>
                    a.AttributeClass?.ToDisplayString() == "Zembrak.Platform.Runtime.RunOrderAttribute");
                if (a is not null && a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is int n)
                {
                    order = n;
                    break;
                }
            }

            var fresh = new List<Field>();
            var wired = new List<(Field Field, bool Entries, string? SetLateBy)>();
            foreach (INamedTypeSymbol t in own)
            {
                bool ofRuntime = t.ContainingAssembly.Name == runtime_assembly;
                foreach (IFieldSymbol f in t.GetMembers().OfType<IFieldSymbol>())
                {
                    if (f.IsStatic || f.IsConst || f.IsFixedSizeBuffer)
                        continue;
                    if (!f.IsReadOnly && (!ofRuntime || f.DeclaredAccessibility == Accessibility.Public))
                        fresh.Add(Reach(t, f.MetadataName, f.Type));
                    if (Wired(f) is { } w)
                        wired.Add((Reach(t, f.MetadataName, f.Type), w.Entries, w.SetLateBy));
                }
                if (!ofRuntime)
                {
                    foreach (IEventSymbol e in t.GetMembers().OfType<IEventSymbol>())
                    {
                        if (!e.IsStatic && IsFieldLike(e) && !fresh.Any(x => x.DeclaredBy.Equals(t, SymbolEqualityComparer.Default) && x.MetadataName == e.MetadataName))
                            fresh.Add(Reach(t, e.MetadataName, e.Type));
                    }
                    foreach (IParameterSymbol p in CapturedParameters(t))
                        fresh.Add(Reach(t, $"<{p.MetadataName}>P", p.Type));
                }
            }

            bool indexed = !type.IsAbstract && type.AllInterfaces.Any(static i =>
                i.ToDisplayString() == "Zembrak.Platform.Runtime.IIndexedComponent");

            var src = new StringBuilder();
            src.AppendLine("// <auto-generated/>");
            src.AppendLine("#nullable disable");
            src.AppendLine("#pragma warning disable");
            string kindClass = "ZembrakKind_" + type.Name;
            var closers = new List<string>();
            if (Nested)
            {
                if (!type.ContainingNamespace.IsGlobalNamespace)
                    src.Append("namespace ").Append(type.ContainingNamespace.ToDisplayString()).AppendLine(";");
                var containers = new List<INamedTypeSymbol>();
                for (INamedTypeSymbol? t = type.ContainingType; t is not null; t = t.ContainingType)
                    containers.Insert(0, t);
                foreach (INamedTypeSymbol t in containers)
                {
                    src.Append("partial ").Append(t.TypeKind == TypeKind.Struct ? "struct " : "class ")
                        .Append(t.Name).AppendLine(" {");
                    closers.Add("}");
                }
            }
            else
            {
                src.AppendLine("namespace Zembrak.Generated;");
                kindClass = "Kind_" + Mangle(type.ToDisplayString(typeFormat));
            }
            src.Append("internal static class ").AppendLine(kindClass).AppendLine("{");
            foreach (Field f in accessors)
                WriteAccessor(src, f);
            if (fresh.Count > 0)
            {
                src.Append("    private static void Capture(").Append(runtime_ns).AppendLine(".Component c, object[] v, int at)");
                src.AppendLine("    {");
                src.Append("        var k = (").Append(self).AppendLine(")c;");
                for (int i = 0; i < fresh.Count; i++)
                    src.Append("        v[at + ").Append(i).Append("] = ").Append(fresh[i].Accessor).AppendLine("(k);");
                src.AppendLine("    }");
                src.Append("    private static void Restore(").Append(runtime_ns).AppendLine(".Component c, object[] v, int at)");
                src.AppendLine("    {");
                src.Append("        var k = (").Append(self).AppendLine(")c;");
                for (int i = 0; i < fresh.Count; i++)
                {
                    src.Append("        ").Append(fresh[i].Accessor).Append("(k) = (").Append(Named(fresh[i].Type))
                        .Append(")v[at + ").Append(i).AppendLine("];");
                }
                src.AppendLine("    }");
            }
            src.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
            src.AppendLine("    internal static void Add()");
            src.AppendLine("    {");
            src.Append("        ").Append(runtime_ns).Append(".ComponentKinds.Add(new ").Append(runtime_ns)
                .Append(".ComponentKind(typeof(").Append(self).Append("), ")
                .Append(above is null ? "null" : "typeof(" + Named(above) + ")").Append(", ")
                .Append(Bool(frame)).Append(", ").Append(Bool(step)).Append(", ").Append(Bool(gui)).Append(", ")
                .Append(order is { } o ? o.ToString(CultureInfo.InvariantCulture) : "null").Append(", ")
                .Append("new string[] { ").Append(string.Join(", ", fresh.Select(static f => SymbolDisplay.FormatLiteral(f.MetadataName, quote: true)))).Append(" }, ")
                .Append(fresh.Count > 0 ? "Capture, Restore" : "null, null").Append(',').AppendLine();
            src.Append("            new ").Append(runtime_ns).AppendLine(".WiredField[]");
            src.AppendLine("            {");
            foreach ((Field f, bool entries, string? setLateBy) in wired)
            {
                src.Append("                new(\"").Append(f.MetadataName).Append("\", typeof(").Append(Named(f.DeclaredBy))
                    .Append("), static c => ").Append(f.Accessor).Append("((").Append(self).Append(")c), ")
                    .Append(Bool(entries)).Append(", ")
                    .Append(setLateBy is null ? "null" : SymbolDisplay.FormatLiteral(setLateBy, quote: true))
                    .AppendLine("),");
            }
            src.Append("            }, ");
            src.Append(indexed ? "static () => new global::System.Collections.Generic.List<" + self + ">()" : "null");
            src.AppendLine("));");
            src.AppendLine("    }");
            src.AppendLine("}");
            foreach (string c in closers)
                src.AppendLine(c);
            string hint = Mangle(type.ToDisplayString(typeFormat)) + ".g.cs";
            return new KindSource(name, hint, src.ToString(), null, null);
        }

        private static void WriteAccessor(StringBuilder src, Field f)
        {
            const string accessor = "[global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = ";
            string name = SymbolDisplay.FormatLiteral(f.MetadataName, quote: true);
            INamedTypeSymbol definition = f.DeclaredBy.OriginalDefinition;
            if (SymbolEqualityComparer.Default.Equals(definition, f.DeclaredBy))
            {
                src.Append("    ").Append(accessor).Append(name).AppendLine(")]");
                src.Append("    private static extern ref ").Append(Named(f.Type)).Append(' ').Append(f.Accessor)
                    .Append('(').Append(Named(f.DeclaredBy)).AppendLine(" c);");
                return;
            }
            // a field of a generic kind is reached as the generic definition declares it: through a generic helper
            // with the same type parameters, closed where it is called
            ITypeSymbol declaredType = f.Type;
            foreach (IFieldSymbol d in definition.GetMembers(f.MetadataName).OfType<IFieldSymbol>())
                declaredType = d.Type;
            if (f.MetadataName.EndsWith(">P", StringComparison.Ordinal) || f.MetadataName.StartsWith("<", StringComparison.Ordinal))
            {
                foreach (IPropertySymbol p in definition.GetMembers().OfType<IPropertySymbol>())
                {
                    if (f.MetadataName == $"<{p.MetadataName}>k__BackingField")
                        declaredType = p.Type;
                }
            }
            string parameters = string.Join(", ", definition.TypeParameters.Select(static t => t.Name));
            src.Append("    private static class G").Append(f.Accessor).Append('<').Append(parameters).Append('>');
            foreach (ITypeParameterSymbol t in definition.TypeParameters)
            {
                var constraints = new List<string>();
                if (t.HasReferenceTypeConstraint)
                    constraints.Add("class");
                if (t.HasValueTypeConstraint)
                    constraints.Add("struct");
                if (t.HasNotNullConstraint)
                    constraints.Add("notnull");
                constraints.AddRange(t.ConstraintTypes.Select(Named));
                if (t.HasConstructorConstraint)
                    constraints.Add("new()");
                if (constraints.Count > 0)
                    src.Append(" where ").Append(t.Name).Append(" : ").Append(string.Join(", ", constraints));
            }
            src.AppendLine();
            src.AppendLine("    {");
            src.Append("        ").Append(accessor).Append(name).AppendLine(")]");
            src.Append("        public static extern ref ").Append(Named(declaredType)).Append(" Of(")
                .Append(Named(definition.ConstructedFrom)).AppendLine(" c);");
            src.AppendLine("    }");
            src.Append("    private static ref ").Append(Named(f.Type)).Append(' ').Append(f.Accessor).Append('(')
                .Append(Named(f.DeclaredBy)).Append(" c) => ref G").Append(f.Accessor).Append('<')
                .Append(string.Join(", ", f.DeclaredBy.TypeArguments.Select(Named))).AppendLine(">.Of(c);");
        }

        private Field Reach(INamedTypeSymbol declaredBy, string metadataName, ITypeSymbol fieldType)
        {
            foreach (Field known in accessors)
            {
                if (known.MetadataName == metadataName
                    && SymbolEqualityComparer.Default.Equals(known.DeclaredBy, declaredBy))
                    return known;
            }
            if (!compilation.IsSymbolAccessibleWithin(fieldType, within))
                throw new OutOfReachException($"field '{metadataName}' is of a type its description cannot name");
            if (fieldType.TypeKind is TypeKind.Pointer or TypeKind.FunctionPointer)
                throw new OutOfReachException($"field '{metadataName}' is a pointer");
            var field = new Field(declaredBy, metadataName, fieldType) { Accessor = "F" + accessors.Count };
            accessors.Add(field);
            return field;
        }

        /// <summary>What the wiring check made of a field from the compiler's nullable notes: a reference field a
        /// builder can reach (public, internal) that is not declared nullable, or marked Required.</summary>
        private static (bool Entries, string? SetLateBy)? Wired(IFieldSymbol f)
        {
            if (f.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal
                or Accessibility.ProtectedOrInternal))
                return null;
            if (f.Type.IsValueType)
                return null;
            ImmutableArray<AttributeData> attributes = f.GetAttributes();
            bool marked = attributes.Any(static a =>
                a.AttributeClass?.ToDisplayString() == "Zembrak.Platform.Runtime.RequiredAttribute");
            IFieldSymbol declared = f.OriginalDefinition;
            if (!marked && ReadState(declared.Type, declared.GetAttributes()) != Nullability.NotNull)
                return null;
            bool entries = f.Type is IArrayTypeSymbol array && !array.ElementType.IsValueType
                && !(declared.Type is IArrayTypeSymbol declaredArray
                     && ReadState(declaredArray.ElementType, ImmutableArray<AttributeData>.Empty) == Nullability.Nullable);
            string? late = attributes.FirstOrDefault(static a =>
                    a.AttributeClass?.ToDisplayString() == "Zembrak.Platform.Runtime.SetLateAttribute")
                ?.ConstructorArguments.FirstOrDefault().Value as string;
            return (entries, late);
        }

        private static Nullability ReadState(ITypeSymbol declaredType, ImmutableArray<AttributeData> attributes)
        {
            foreach (AttributeData a in attributes)
            {
                string? n = a.AttributeClass?.ToDisplayString();
                if (n == "System.Diagnostics.CodeAnalysis.MaybeNullAttribute")
                    return Nullability.Nullable;
                if (n == "System.Diagnostics.CodeAnalysis.NotNullAttribute")
                    return Nullability.NotNull;
            }
            // a type parameter's note is the type argument's, which the field's own metadata does not carry
            if (declaredType is ITypeParameterSymbol)
                return Nullability.Unknown;
            if (declaredType.IsValueType)
                return declaredType.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T
                    ? Nullability.Nullable
                    : Nullability.NotNull;
            return declaredType.NullableAnnotation switch
            {
                NullableAnnotation.Annotated => Nullability.Nullable,
                NullableAnnotation.NotAnnotated => Nullability.NotNull,
                _ => Nullability.Unknown,
            };
        }

        /// <summary>The primary constructor's parameters that the class's members use, which the compiler keeps
        /// in fields of its own.</summary>
        private List<IParameterSymbol> CapturedParameters(INamedTypeSymbol t)
        {
            foreach (SyntaxReference r in t.DeclaringSyntaxReferences)
            {
                if (r.GetSyntax(ct) is not ClassDeclarationSyntax { ParameterList: { } parameters } decl)
                    continue;
                SemanticModel m = model.SyntaxTree == decl.SyntaxTree ? model : compilation.GetSemanticModel(decl.SyntaxTree);
                var names = new HashSet<string>(parameters.Parameters.Select(static p => p.Identifier.ValueText));
                var found = new List<IParameterSymbol>();
                foreach (MemberDeclarationSyntax member in decl.Members)
                {
                    // initializers read the parameter once, as the object is made; only other members keep it
                    if (member is FieldDeclarationSyntax or BaseTypeDeclarationSyntax
                        || member is PropertyDeclarationSyntax { AccessorList: null, ExpressionBody: null })
                        continue;
                    foreach (IdentifierNameSyntax id in member.DescendantNodes().OfType<IdentifierNameSyntax>())
                    {
                        if (!names.Contains(id.Identifier.ValueText))
                            continue;
                        if (m.GetSymbolInfo(id, ct).Symbol is IParameterSymbol p
                            && p.ContainingSymbol is IMethodSymbol { MethodKind: MethodKind.Constructor } ctor
                            && SymbolEqualityComparer.Default.Equals(ctor.ContainingType, t.OriginalDefinition)
                            && !found.Contains(p, SymbolEqualityComparer.Default))
                            found.Add(p);
                    }
                }
                return found;
            }
            return [];
        }

        private static bool IsFieldLike(IEventSymbol e) =>
            e.DeclaringSyntaxReferences.Any(static r => r.GetSyntax() is VariableDeclaratorSyntax);

        private static bool Overrides(INamedTypeSymbol t, string hook) =>
            t.GetMembers(hook).OfType<IMethodSymbol>().Any(static m => m.IsOverride);

        private static bool IsPartial(INamedTypeSymbol t) =>
            t.DeclaringSyntaxReferences.Any(static r =>
                r.GetSyntax() is TypeDeclarationSyntax d && d.Modifiers.Any(SyntaxKind.PartialKeyword));

        private static string Named(ITypeSymbol t) => t.ToDisplayString(typeFormat);

        private static string Bool(bool b) => b ? "true" : "false";

        private static string Mangle(string s)
        {
            var b = new StringBuilder(s.Length);
            foreach (char c in s.Replace("global::", ""))
                b.Append(char.IsLetterOrDigit(c) ? c : '_');
            return b.ToString();
        }
    }

    private enum Nullability
    {
        Unknown,
        NotNull,
        Nullable,
    }
}

/// <summary>What the generator writes for one kind, or why it cannot; compared by value between builds.</summary>
internal sealed class KindSource(string name, string hintName, string source, string? fault, Location? faultAt)
    : IEquatable<KindSource>
{
    public string Name { get; } = name;

    public string HintName { get; } = hintName;

    public string Source { get; } = source;

    public string? Fault { get; } = fault;

    public Location? FaultAt { get; } = faultAt;

    public static KindSource Faulty(string name, Location at, string fault) => new(name, "", "", fault, at);

    public bool Equals(KindSource? other) =>
        other is not null && Name == other.Name && HintName == other.HintName && Source == other.Source
        && Fault == other.Fault && Equals(FaultAt, other.FaultAt);

    public override bool Equals(object? obj) => Equals(obj as KindSource);

    public override int GetHashCode() => (Name, HintName, Source.Length, Fault).GetHashCode();
}
