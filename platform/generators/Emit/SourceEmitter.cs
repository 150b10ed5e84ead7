/*
 * Decides which sources an assembly gets and under which hint names, leaving their text to the
 * other emitters. Emit splits the structs into game and framework components, then walks the game
 * components with Reachability to find the records, enumerations and dictionaries whose prototypes
 * they need. That walk has to finish before the prototypes are yielded. Grouped and reached items
 * are sorted ordinally, so their order doesn't depend on how they were discovered.
 */
using System.Collections.Generic;
using System.Linq;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>Produces every generated source of one assembly from its declaration set.</summary>
internal static class SourceEmitter
{
    /// <summary>
    /// An iterator: nothing runs until the caller enumerates, and a second enumeration would repeat
    /// the work.
    /// </summary>
    public static IEnumerable<(string HintName, string Source)> Emit(DeclarationSet set)
    {
        var components = set.Structs.Where(s => s.Family == StructFamily.Component && !s.IsFramework).ToList();
        var framework = set.Structs.Where(s => s.IsFramework).OrderBy(s => s.FrameworkId).ToList();
        // Falls back from the frame's namespace to that of the first game component, then to the
        // global one. ShapeCode gets the same value because dictionary entry types are emitted
        // into this namespace and referred to through it.
        var gameNamespace = set.Frame?.Namespace ?? components.FirstOrDefault()?.Namespace ?? "";
        var code = new ShapeCode(gameNamespace);
        var reach = new Reachability(set.Structs);
        foreach (var component in components)
        {
            reach.Walk(component);
        }

        // Serializer and hash are written for each struct, whether or not a component reaches it.
        foreach (var model in set.Structs)
        {
            yield return (Hint(model.FullName), StructEmitter.Emit(model, code));
        }
        // Framework components dispatch on the visitor base itself, so they get no derived visitor
        // and their prototypes need no cast.
        if (framework.Count > 0)
        {
            var ns = framework[0].Namespace;
            foreach (var component in framework)
            {
                yield return (Hint(component.FullName + "_Prototype"), PrototypeEmitter.EmitComponent(component, code, Names.VisitorBase));
            }
            yield return (Hint(ns + ".ComponentPrototypeVisitorBase"), GameEmitter.EmitFrameworkVisits(framework));
            yield return (Hint(ns + ".FrameworkPrototypes"), GameEmitter.EmitRegistry(ns, framework, [], framework: true));
            yield return (Hint(ns + ".FrameworkComponents"), GameEmitter.EmitFrameworkComponents(ns, framework));
        }
        // The prototypes of records, enumerations and dictionary entries exist to serve component
        // prototypes, so without game components none are written.
        if (components.Count > 0)
        {
            var visitor = Names.Qualified(gameNamespace, "ComponentPrototypeVisitor");
            foreach (var component in components)
            {
                yield return (Hint(component.FullName + "_Prototype"), PrototypeEmitter.EmitComponent(component, code, visitor));
            }
            foreach (var record in reach.Records)
            {
                yield return (Hint(record.FullName + "_Prototype"), PrototypeEmitter.EmitRecord(record, code));
            }
            foreach (var shape in reach.Enums)
            {
                yield return (Hint(shape.FullName + "_Prototype"), PrototypeEmitter.EmitEnum(shape));
            }
            foreach (var dictionary in reach.Dictionaries)
            {
                yield return (Hint(gameNamespace + "." + Names.DictionaryEntry(dictionary.Key!, dictionary.Element!)),
                    PrototypeEmitter.EmitDictionaryEntry(dictionary, gameNamespace, code));
            }
            yield return (Hint(gameNamespace + ".ComponentPrototypeVisitor"), GameEmitter.EmitVisitor(gameNamespace, components));
            yield return (Hint(gameNamespace + ".ComponentPrototypes"), GameEmitter.EmitRegistry(gameNamespace, components, reach.Enums, framework: false));
            yield return (Hint(gameNamespace + ".GameComponents"), GameEmitter.EmitComponents(gameNamespace, components));
        }
        foreach (var ev in set.Events)
        {
            yield return (Hint(ev.FullName), EventEmitter.EmitEvent(ev, set.Frame));
        }
        foreach (var signal in set.Signals)
        {
            yield return (Hint(signal.FullName), SignalEmitter.EmitInterface(signal));
        }
        foreach (var reference in set.AssetRefs)
        {
            yield return (Hint(reference.FullName), AssetRefEmitter.Emit(reference));
        }
        // One lookup class per namespace, shared by the references declared in it.
        foreach (var group in set.AssetRefs.GroupBy(r => r.Namespace).OrderBy(g => g.Key, System.StringComparer.Ordinal))
        {
            yield return (Hint(group.Key + ".AssetRefExtensions"), AssetRefEmitter.EmitLookups(group.Key, group));
        }
        foreach (var bitSet in set.BitSets)
        {
            yield return (Hint(bitSet.FullName), BitSetEmitter.Emit(bitSet));
        }
        if (set.Frame is not null)
        {
            yield return (Hint(set.Frame.FullName), GameEmitter.EmitFrame(set, components.Count > 0, gameNamespace));
        }
    }

    private static string Hint(string fullName)
    {
        // The 8 is the length of "global::". "global::Game.Box<int>" becomes "Game.Box_int_.g.cs",
        // and trimming the leading dot turns ".GameComponents", from an empty namespace, into
        // "GameComponents.g.cs". Names that differ only in replaced characters collapse into one,
        // and Roslyn's AddSource throws on a repeated hint name.
        var name = fullName.StartsWith("global::", System.StringComparison.Ordinal) ? fullName.Substring(8) : fullName;
        return new string(name.Select(c => char.IsLetterOrDigit(c) || c == '.' || c == '_' ? c : '_').ToArray()).TrimStart('.') + ".g.cs";
    }

    /// <summary>The records, enumerations and dictionary types that the components' prototypes need.</summary>
    private sealed class Reachability(EquatableArray<StructModel> structs)
    {
        /// <summary>
        /// ToDictionary throws on a repeated key, so each struct may appear once. Lookups use the
        /// FullName of a shape, which must be spelled like that of the model.
        /// </summary>
        private readonly Dictionary<string, StructModel> _byName = structs.ToDictionary(s => s.FullName);
        /// <summary>
        /// Shared by the three kinds; the "dictionary:" prefix keeps entry names apart from type
        /// names.
        /// </summary>
        private readonly HashSet<string> _seen = [];
        private readonly List<StructModel> _records = [];
        private readonly List<TypeShape> _enums = [];
        private readonly List<TypeShape> _dictionaries = [];

        public IReadOnlyList<StructModel> Records => _records.OrderBy(r => r.Name, System.StringComparer.Ordinal).ToList();

        public IReadOnlyList<TypeShape> Enums => _enums.OrderBy(e => e.Name, System.StringComparer.Ordinal).ToList();

        public IReadOnlyList<TypeShape> Dictionaries
            => _dictionaries.OrderBy(d => Names.DictionaryEntry(d.Key!, d.Element!), System.StringComparer.Ordinal).ToList();

        public void Walk(StructModel model)
        {
            foreach (var field in model.Fields)
            {
                Walk(field.Type);
            }
        }

        private void Walk(TypeShape shape)
        {
            switch (shape.Kind)
            {
                // The guard also records the visit. On a second meeting Add returns false, no case
                // matches and the type is not collected twice.
                case ShapeKind.Enum when shape.DeclaredHere && _seen.Add(shape.FullName):
                    _enums.Add(shape);
                    break;
                case ShapeKind.Record when shape.DeclaredHere && _seen.Add(shape.FullName):
                    // The shape only names the record; its fields come from the model. Being
                    // marked as seen before this recursion, a record that is reached again stops
                    // the walk.
                    if (_byName.TryGetValue(shape.FullName, out var record))
                    {
                        _records.Add(record);
                        Walk(record);
                    }
                    break;
                case ShapeKind.List:
                case ShapeKind.FixedArray:
                    Walk(shape.Element!);
                    break;
                case ShapeKind.Dictionary:
                    // Keyed by the entry class name rather than the dictionary type, since
                    // dictionaries with equal key and element names share one entry class.
                    if (_seen.Add("dictionary:" + Names.DictionaryEntry(shape.Key!, shape.Element!)))
                    {
                        _dictionaries.Add(shape);
                    }
                    Walk(shape.Key!);
                    Walk(shape.Element!);
                    break;
            }
        }
    }
}
