/*
 * Reads compiled type symbols and produces the wrapper, script and adapter lists that bindings are
 * generated from. Build finds the attribute, gathers public types from the assemblies it names,
 * sorts them, and then filters them into asset classes and component prototypes. While scripts are
 * listed, AdapterCollector decides which prototypes hold entity indexes and records them. Its own
 * Build must run after that loop, because it describes only what has been recorded by then.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Bindings;

/// <summary>
/// Reads the asset types and component prototypes of the assemblies that the client's
/// <c>[assembly: EngineBindings(...)]</c> names (by one type of each) and turns them into a <see cref="BindingModel"/>.
/// </summary>
internal static class BindingModelBuilder
{
    public const string AttributeName = "EngineBindingsAttribute";
    private const string Core = "Vallorin.Deterministic";
    private const string AssetObject = Core + ".AssetObject";
    private const string ComponentPrototype = Core + ".ComponentPrototype";
    private const string RecordPrototype = Core + ".RecordPrototype";
    private const string DictionaryEntryPrototype = Core + ".DictionaryEntryPrototype";
    private const string SceneEntityIndex = Core + ".SceneEntityIndex";
    private const string InlineArray = "System.Runtime.CompilerServices.InlineArrayAttribute";

    /// <summary>
    /// Names come out with the global:: prefix and with ? on nullable references, so they can be
    /// pasted into generated code whatever its namespace or usings.
    /// </summary>
    private static readonly SymbolDisplayFormat s_typeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    /// <summary>
    /// Returns null when there is nothing to generate from: no attribute on the client assembly, or
    /// the framework's base types cannot be resolved.
    /// </summary>
    public static BindingModel? Build(Compilation compilation, CancellationToken cancellation)
    {
        // Matched by simple name, whatever namespace the attribute is in; that namespace becomes
        // the model's Namespace.
        var attribute = compilation.Assembly.GetAttributes()
            .FirstOrDefault(a => a.AttributeClass?.Name == AttributeName);
        if (attribute?.AttributeClass is not { } attributeClass)
        {
            return null;
        }
        // Array arguments are flattened, since reading Value on an array constant throws.
        // Arguments that are not named types drop out, and two types from one assembly yield that
        // assembly once.
        var assemblies = attribute.ConstructorArguments
            .SelectMany(a => a.Kind == TypedConstantKind.Array ? a.Values : ImmutableArray.Create(a))
            .Select(v => (v.Value as INamedTypeSymbol)?.ContainingAssembly)
            .OfType<IAssemblySymbol>()
            .Distinct<IAssemblySymbol>(SymbolEqualityComparer.Default)
            .ToList();
        var types = new List<INamedTypeSymbol>();
        foreach (var assembly in assemblies)
        {
            Collect(assembly.GlobalNamespace, types, cancellation);
        }
        // A fixed order makes equal input give an equal model, which is compared by value. Ordinal
        // comparison keeps the order independent of the machine's culture.
        types.Sort((a, b) => string.CompareOrdinal(a.ToDisplayString(), b.ToDisplayString()));

        var assetObject = compilation.GetTypeByMetadataName(AssetObject);
        var componentPrototype = compilation.GetTypeByMetadataName(ComponentPrototype);
        if (assetObject is null || componentPrototype is null)
        {
            return null;
        }
        // Abstract assets are kept without a constructor test, because they can stand as middle
        // wrappers between concrete ones.
        var assetTypes = types.Where(t => t.TypeKind == TypeKind.Class && DerivesFrom(t, assetObject)
                && (t.IsAbstract || HasPublicParameterlessConstructor(t)))
            .ToList();
        // Must be complete before the wrappers are built, as each one looks up its base types
        // here.
        var wrapped = new HashSet<INamedTypeSymbol>(assetTypes, SymbolEqualityComparer.Default);
        var wrappers = assetTypes
            .Select(t =>
            {
                // A base that was filtered out, or AssetObject itself, has no wrapper to inherit
                // from, so the name stays null and the framework base is used.
                var baseType = t.BaseType is { } b && wrapped.Contains(b) ? b : null;
                return new WrapperInfo(t.Name, Display(t), baseType?.Name, t.IsAbstract, HasConcreteBaseWrapper(t, wrapped));
            })
            .ToList();

        var adapters = new AdapterCollector(compilation);
        var scripts = new List<ScriptInfo>();
        foreach (var prototype in types.Where(t => !t.IsAbstract && t.TypeKind == TypeKind.Class && DerivesFrom(t, componentPrototype)))
        {
            var component = ComponentOf(prototype, componentPrototype);
            // Skipped before NeedsAdapter is called, so a prototype without a script does not get
            // an adapter on its own account.
            if (component is null || !HasPublicParameterlessConstructor(prototype))
            {
                continue;
            }
            // Also records the prototype and its nested ones for adapters.Build. The adapter
            // shares the prototype's simple name, which links ScriptInfo to AdapterInfo.
            var adapter = adapters.NeedsAdapter(prototype) ? prototype.Name : null;
            scripts.Add(new ScriptInfo(component.Name, Display(prototype), adapter));
        }
        return new BindingModel(
            attributeClass.ContainingNamespace.ToDisplayString(),
            new EquatableArray<WrapperInfo>(wrappers),
            new EquatableArray<ScriptInfo>(scripts),
            new EquatableArray<AdapterInfo>(adapters.Build()));
    }

    /// <summary>
    /// Whether some base wrapper up the wrapper chain declares a <c>Settings</c>: an abstract middle wrapper declares
    /// none of its own but passes on a concrete ancestor's, which the type's own then hides.
    /// </summary>
    private static bool HasConcreteBaseWrapper(INamedTypeSymbol type, HashSet<INamedTypeSymbol> wrapped)
    {
        // Stops at the first base without a wrapper. For C over abstract B over concrete A, both C
        // and B give true, while A, directly under AssetObject, gives false.
        for (var current = type.BaseType; current is not null && wrapped.Contains(current); current = current.BaseType)
        {
            if (!current.IsAbstract)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Walks namespaces recursively and checks for cancellation once in each. A namespace's members
    /// are top-level types only, so nested types are not gathered.
    /// </summary>
    private static void Collect(INamespaceSymbol space, List<INamedTypeSymbol> types, CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        foreach (var member in space.GetMembers())
        {
            if (member is INamespaceSymbol inner)
            {
                Collect(inner, types, cancellation);
            }
            else if (member is INamedTypeSymbol { DeclaredAccessibility: Accessibility.Public, IsGenericType: false, IsStatic: false } type)
            {
                // Structs, enums and interfaces also get in here; the TypeKind tests in Build drop
                // them.
                types.Add(type);
            }
        }
    }

    internal static string Display(ITypeSymbol type) => type.ToDisplayString(s_typeFormat);

    /// <summary>
    /// Starts at the base type, so a type does not derive from itself. OriginalDefinition lets a
    /// constructed generic base match its open definition.
    /// </summary>
    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol ancestor)
    {
        for (var current = type.BaseType; current is not null; current = current.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(current.OriginalDefinition, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// InstanceConstructors includes the implicit default constructor, so a class that declares
    /// none passes if it is not abstract.
    /// </summary>
    private static bool HasPublicParameterlessConstructor(INamedTypeSymbol type) =>
        type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public);

    /// <summary>
    /// Finds the generic base directly below ComponentPrototype and returns its first type
    /// argument. A class deriving from ComponentPrototype&lt;Health&gt; yields Health; without such
    /// a base the result is null and Build skips the prototype.
    /// </summary>
    private static INamedTypeSymbol? ComponentOf(INamedTypeSymbol prototype, INamedTypeSymbol componentPrototype)
    {
        for (var current = prototype.BaseType; current is not null; current = current.BaseType)
        {
            if (current.IsGenericType && SymbolEqualityComparer.Default.Equals(current.BaseType, componentPrototype))
            {
                return current.TypeArguments[0] as INamedTypeSymbol;
            }
        }
        return null;
    }

    /// <summary>Finds, depth first, every prototype class that holds an entity index somewhere inside it.</summary>
    private sealed class AdapterCollector(Compilation compilation)
    {
        /// <summary>
        /// Null if the type cannot be resolved; no field then matches it, so no adapters are made.
        /// </summary>
        private readonly INamedTypeSymbol? _sceneEntityIndex = compilation.GetTypeByMetadataName(SceneEntityIndex);
        /// <summary>
        /// Entries may be null when a base cannot be resolved; IsPrototype passes over those.
        /// </summary>
        private readonly INamedTypeSymbol?[] _prototypeBases =
        [
            compilation.GetTypeByMetadataName(ComponentPrototype),
            compilation.GetTypeByMetadataName(RecordPrototype),
            compilation.GetTypeByMetadataName(DictionaryEntryPrototype),
        ];
        /// <summary>
        /// Remembers each answer, so a prototype shared by several others is examined and recorded
        /// once.
        /// </summary>
        private readonly Dictionary<INamedTypeSymbol, bool> _needs = new(SymbolEqualityComparer.Default);
        private readonly List<INamedTypeSymbol> _order = [];

        /// <summary>
        /// Calls itself through Classify for nested prototypes. The entry is written before the
        /// fields are read, which ends the recursion when a prototype leads back to itself.
        /// </summary>
        public bool NeedsAdapter(INamedTypeSymbol prototype)
        {
            if (_needs.TryGetValue(prototype, out var known))
            {
                return known;
            }
            _needs[prototype] = false; // a cycle through prototypes cannot add entity fields
            var needs = false;
            foreach (var field in Fields(prototype))
            {
                // Classify must run for each field, even once needs is true, because it also
                // records nested prototypes. Stopping early, or using || with needs first, could
                // leave a nested adapter out of _order.
                needs |= Classify(field.Type) != AdapterFieldKind.Copy;
            }
            _needs[prototype] = needs;
            if (needs)
            {
                _order.Add(prototype);
            }
            return needs;
        }

        public List<AdapterInfo> Build()
        {
            var result = new List<AdapterInfo>();
            // Sorted by name, so the output does not depend on the order in which nested
            // prototypes were found.
            foreach (var prototype in _order.OrderBy(p => p.Name, System.StringComparer.Ordinal))
            {
                var source = SourceStruct(prototype);
                var fields = Fields(prototype).Select(f => Describe(f, source)).ToList();
                result.Add(new AdapterInfo(prototype.Name, Display(prototype), new EquatableArray<AdapterField>(fields)));
            }
            return result;
        }

        /// <summary>
        /// Turns one prototype field into its adapter counterpart. Entity kinds leave Type empty;
        /// adapters carry a simple class name and copies a full type name.
        /// </summary>
        private AdapterField Describe(IFieldSymbol field, INamedTypeSymbol? source)
        {
            var kind = Classify(field.Type);
            switch (kind)
            {
                case AdapterFieldKind.Entity:
                    return new AdapterField(field.Name, kind, "", null);
                case AdapterFieldKind.EntityArray:
                    var length = FixedLength(source, field.Name);
                    // A fixed length of 4 gives new EntityTemplateObject?[4]; without one the
                    // array starts empty.
                    return new AdapterField(field.Name, kind, "", length > 0 ? $"new EntityTemplateObject?[{length}]" : "[]");
                case AdapterFieldKind.Adapter:
                    return new AdapterField(field.Name, kind, ((INamedTypeSymbol)field.Type).Name, "new()");
                case AdapterFieldKind.AdapterArray:
                    return new AdapterField(field.Name, kind, ((IArrayTypeSymbol)field.Type).ElementType.Name, "[]");
                default:
                    return new AdapterField(field.Name, kind, Display(field.Type), CopyInitializer(field, source));
            }
        }

        /// <summary>
        /// Picks a starting value that keeps non-nullable fields from being null. Arrays come
        /// first, so a fixed int array of length 8 gives new int[8]. Value types, nullable classes
        /// and classes that new() cannot create get null, meaning the type's default.
        /// </summary>
        private static string? CopyInitializer(IFieldSymbol field, INamedTypeSymbol? source)
        {
            if (field.Type is IArrayTypeSymbol array)
            {
                var length = FixedLength(source, field.Name);
                return length > 0 ? $"new {Display(array.ElementType)}[{length}]" : "[]";
            }
            // Only an explicit ? counts as nullable; a field from code without nullable
            // annotations still gets new(). Strings are left to the case below.
            if (field.Type is INamedTypeSymbol { TypeKind: TypeKind.Class, IsAbstract: false } type
                && type.SpecialType != SpecialType.System_String && HasPublicParameterlessConstructor(type)
                && field.NullableAnnotation != NullableAnnotation.Annotated)
            {
                return "new()";
            }
            return field.Type.SpecialType == SpecialType.System_String && field.NullableAnnotation != NullableAnnotation.Annotated
                ? "\"\""
                : null;
        }

        private AdapterFieldKind Classify(ITypeSymbol type)
        {
            if (SymbolEqualityComparer.Default.Equals(type, _sceneEntityIndex))
            {
                return AdapterFieldKind.Entity;
            }
            if (type is IArrayTypeSymbol { ElementType: var element })
            {
                // Only one array level is converted: SceneEntityIndex[] is an EntityArray, while
                // SceneEntityIndex[][] falls to Copy.
                return Classify(element) switch
                {
                    AdapterFieldKind.Entity => AdapterFieldKind.EntityArray,
                    AdapterFieldKind.Adapter => AdapterFieldKind.AdapterArray,
                    _ => AdapterFieldKind.Copy,
                };
            }
            // The prototype test comes first, so ordinary classes are copied whole and their
            // fields are not searched.
            return type is INamedTypeSymbol named && IsPrototype(named) && NeedsAdapter(named)
                ? AdapterFieldKind.Adapter
                : AdapterFieldKind.Copy;
        }

        private bool IsPrototype(INamedTypeSymbol type) =>
            type.TypeKind == TypeKind.Class && _prototypeBases.Any(b => b is not null && DerivesFrom(type, b));

        /// <summary>
        /// Lists the public instance fields that the type itself declares; GetMembers does not
        /// return inherited ones.
        /// </summary>
        private static IEnumerable<IFieldSymbol> Fields(INamedTypeSymbol prototype) =>
            prototype.GetMembers().OfType<IFieldSymbol>()
                .Where(f => f is { IsStatic: false, IsConst: false, DeclaredAccessibility: Accessibility.Public, IsImplicitlyDeclared: false });

        /// <summary>The component or record a prototype materializes, where its fixed-array lengths are declared.</summary>
        private INamedTypeSymbol? SourceStruct(INamedTypeSymbol prototype)
        {
            // The nearest generic base with one type argument names the source, which covers
            // prototypes that are not for components too.
            for (var current = prototype.BaseType; current is not null; current = current.BaseType)
            {
                if (current.IsGenericType && current.TypeArguments.Length == 1 && current.TypeArguments[0] is INamedTypeSymbol component)
                {
                    return component;
                }
            }
            // Without such a base the name decides: Foo_Prototype is matched to Foo in the same
            // namespace. No suffix or no such type gives null, and FixedLength then returns 0.
            const string suffix = "_Prototype";
            if (!prototype.Name.EndsWith(suffix, System.StringComparison.Ordinal))
            {
                return null;
            }
            var name = prototype.Name.Substring(0, prototype.Name.Length - suffix.Length);
            return prototype.ContainingNamespace.GetTypeMembers(name).FirstOrDefault();
        }

        /// <summary>
        /// Looks up the field of the same name in the source and reads the length from its inline
        /// array type: InlineArray(4) gives 4. A missing source, field or attribute gives 0, which
        /// callers take as no fixed length.
        /// </summary>
        private static int FixedLength(INamedTypeSymbol? source, string fieldName)
        {
            var field = source?.GetMembers(fieldName).OfType<IFieldSymbol>().FirstOrDefault();
            var attribute = field?.Type.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == InlineArray);
            return attribute is { ConstructorArguments.Length: 1 } && attribute.ConstructorArguments[0].Value is int length ? length : 0;
        }
    }
}
