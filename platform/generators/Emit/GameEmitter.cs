/*
 * Writes the code that exists once per game or once for the framework: component registration, the
 * frame's static setup, the prototype visitor and the prototype registry. The emitted pieces call
 * each other by fixed names, so a class renamed here must be renamed in the code that refers to
 * it. At run time the frame's InitStaticGen first registers prototypes, framework before game, and
 * then asks ComponentRegistry for the table, passing the game's registration method. Lists are
 * written in the order they are passed in; nothing here sorts them.
 */
using System.Collections.Generic;
using System.Linq;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>
/// The once-per-game code: the frame's generated half, the prototype visitor and the prototype registry; for the
/// framework's own components, their fixed-id registration, their visits in the visitor base and their registry.
/// </summary>
internal static class GameEmitter
{
    /// <summary>The frame-independent registration of the game's components.</summary>
    public static string EmitComponents(string ns, IReadOnlyList<StructModel> components)
    {
        var w = new CodeWriter().Namespace(ns);
        w.Line("/// <summary>The game's component types, for a component table (see ComponentRegistry).</summary>");
        w.Open("public static unsafe class GameComponents");
        w.Line("/// <summary>The number of game component types.</summary>");
        w.Line("public const int Count = " + components.Count + ";");
        w.Line();
        w.Line("/// <summary>Registers the game's components; the table orders them by ordinal name after the framework's.</summary>");
        w.Open("public static void RegisterComponents(" + Names.Core + "ComponentTableBuilder builder)");
        foreach (var component in components)
        {
            // Each call passes the component's serializer, its removal hook and its flags. No id
            // is passed, unlike for framework components, since the table assigns the game's ids
            // by name.
            w.Line("builder.Add<" + component.FullName + ">(" + component.FullName + ".Serialize, " + Hook(component) + ", " + Flags(component) + ");");
        }
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// OnRemoved is named for components with collections alone; the others get the literal null in
    /// the emitted call.
    /// </summary>
    private static string Hook(StructModel component) => component.HasCollections ? component.FullName + ".OnRemoved" : "null";

    private static string Flags(StructModel component)
        => component.Singleton ? Names.Core + "ComponentFlags.Singleton" : Names.Core + "ComponentFlags.None";

    /// <summary>The framework's components with their fixed ids, registered ahead of any game's.</summary>
    public static string EmitFrameworkComponents(string ns, IReadOnlyList<StructModel> components)
    {
        // Differs from the game's registration in that the ids are part of the source: each
        // component gets a public constant, and Register passes that constant on.
        var w = new CodeWriter().Namespace(ns);
        w.Line("/// <summary>The framework's own component types, which take the first type ids of every component table.</summary>");
        w.Open("public static unsafe class FrameworkComponents");
        w.Line("/// <summary>Ids 1 to <see cref=\"Count\"/> belong to the framework; a game's types follow.</summary>");
        w.Line("public const int Count = " + components.Count + ";");
        w.Line();
        foreach (var component in components)
        {
            // The constant is built from the simple name, so a component named Foo with id 2 gives
            // FooId = 2. Two framework components with the same simple name would clash here even
            // in different namespaces.
            w.Line("public const int " + component.Name + "Id = " + component.FrameworkId + ";");
        }
        w.Line();
        // Internal, so game assemblies cannot call it directly, while a game's own
        // RegisterComponents is public.
        w.Open("internal static void Register(" + Names.Core + "ComponentTableBuilder builder)");
        foreach (var component in components)
        {
            w.Line("builder.AddFramework<" + component.FullName + ">(" + component.Name + "Id, " + component.FullName + ".Serialize, "
                + Hook(component) + ", " + Flags(component) + ");");
        }
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Requires a set with a frame, as the frame's name and namespace are read at once. The flag
    /// hasComponents must agree with whether GameComponents and ComponentPrototypes are emitted in
    /// gameNamespace, because the frame's code refers to both by name.
    /// </summary>
    public static string EmitFrame(DeclarationSet set, bool hasComponents, string gameNamespace)
    {
        var frame = set.Frame!;
        var w = new CodeWriter().Namespace(frame.Namespace);
        w.Open("unsafe partial class " + frame.Name);
        w.Line("/// <summary>");
        w.Line("/// The game's component table, registered once per process (framework types first), after the prototypes are");
        w.Line("/// made known to the asset loader.");
        w.Line("/// </summary>");
        w.Open("public static " + Names.Core + "ComponentTable InitStaticGen()");
        if (hasComponents)
        {
            // The game's registry calls the framework's itself, so this one call covers both. It
            // comes before the table is requested, so prototypes are known by the time
            // InitStaticGen returns.
            w.Line(Names.Qualified(gameNamespace, "ComponentPrototypes") + ".Register();");
            // The frame type is the key of the table, so each frame type has its own.
            w.Line("return " + Names.Core + "ComponentRegistry.GetOrCreate(typeof(" + frame.FullName + "), "
                + Names.Qualified(gameNamespace, "GameComponents") + ".RegisterComponents);");
        }
        else
        {
            // A game with no components has no ComponentPrototypes or GameComponents to call. The
            // framework's prototypes are therefore registered directly, and an empty callback adds
            // nothing to the table.
            w.Line(Names.Core + "FrameworkPrototypes.Register();");
            w.Line("return " + Names.Core + "ComponentRegistry.GetOrCreate(typeof(" + frame.FullName + "), static _ => { });");
        }
        w.Close();
        // Without events the frame gets no Events property and no FrameEvents class. This section
        // and the signals are written while the frame class is still open, so they become its
        // members.
        if (set.Events.Count > 0)
        {
            w.Line();
            EventEmitter.EmitFrameEvents(w, frame, set.Events);
        }
        if (set.Signals.Count > 0)
        {
            w.Line();
            SignalEmitter.EmitFrameSignals(w, frame, set.Signals);
        }
        w.Close();
        return w.ToString();
    }

    public static string EmitVisitor(string ns, IReadOnlyList<StructModel> components)
    {
        // The class has the same name in each game and is told apart by its namespace. Its base
        // already holds the framework's visits, so the list should contain the game's components
        // alone.
        var w = new CodeWriter().Namespace(ns);
        w.Line("/// <summary>");
        w.Line("/// One Visit per component prototype class, in ordinal order of the component names (the framework's own");
        w.Line("/// come first, in the base). Every Visit refuses the prototype unless overridden.");
        w.Line("/// </summary>");
        w.Open("public class ComponentPrototypeVisitor : " + Names.VisitorBase);
        EmitVisits(w, components);
        w.Close();
        return w.ToString();
    }

    /// <summary>The framework's visits, in the visitor base every game's visitor derives from.</summary>
    public static string EmitFrameworkVisits(IReadOnlyList<StructModel> components)
    {
        // The namespace is taken from the first component, so the list must not be empty. It must
        // also be the namespace that holds the rest of ComponentPrototypeVisitorBase, or the
        // partial parts would not join.
        var w = new CodeWriter().Namespace(components[0].Namespace);
        w.Open("partial class ComponentPrototypeVisitorBase");
        EmitVisits(w, components);
        w.Close();
        return w.ToString();
    }

    private static void EmitVisits(CodeWriter w, IReadOnlyList<StructModel> components)
    {
        var first = true;
        foreach (var component in components)
        {
            if (!first)
            {
                w.Line();
            }
            first = false;
            // The overloads are told apart by the prototype class, which C# picks from the static
            // type of the argument. A visitor overrides the ones it handles, and the rest end in
            // VisitFallback.
            w.Line("public virtual void Visit(" + Names.Qualified(component.Namespace, Names.Prototype(component.Name)) + " prototype) => VisitFallback(prototype);");
        }
    }

    /// <summary>
    /// The prototype registry: the game's <c>ComponentPrototypes</c>, or for the framework's own components
    /// <c>FrameworkPrototypes</c>, which every game's registry calls first.
    /// </summary>
    public static string EmitRegistry(string ns, IReadOnlyList<StructModel> components, IReadOnlyList<TypeShape> enums, bool framework)
    {
        // One method serves both registries because they share the list and the loop. The flag
        // selects the class name and decides which extra registrations appear: the game's version
        // calls the framework's, and the framework's version adds the scene entity converter.
        var w = new CodeWriter().Namespace(ns);
        if (framework)
        {
            w.Line("/// <summary>The framework's own component prototypes by component name, and its authoring types.</summary>");
            w.Open("public static class FrameworkPrototypes");
            w.Line("/// <summary>Every framework component name and its prototype class, in order of the type ids.</summary>");
        }
        else
        {
            w.Line("/// <summary>The game's component prototypes by component name, for content files that list prototypes by name.</summary>");
            w.Open("public static class ComponentPrototypes");
            w.Line("/// <summary>Every component name and its prototype class, in ordinal order of the names.</summary>");
        }
        // The list is a property with an initializer, so it is built once per process and Register
        // can read it again on repeated calls.
        w.Line("public static global::System.Collections.Generic.IReadOnlyList<(string ComponentName, global::System.Type PrototypeType)> All { get; } =");
        w.Line("[");
        foreach (var component in components)
        {
            // The key is the simple component name without its namespace, because content files
            // name prototypes that way; components sharing a simple name would share a key.
            w.Line("    (\"" + component.Name + "\", typeof(" + Names.Qualified(component.Namespace, Names.Prototype(component.Name)) + ")),");
        }
        w.Line("];");
        w.Line();
        w.Line(framework
            ? "/// <summary>Lets the asset loader read the framework's prototypes (idempotent; a game's registration calls it first).</summary>"
            : "/// <summary>Lets the asset loader read the game's prototypes (idempotent; call again after a registry reset).</summary>");
        w.Open("public static void Register()");
        // The framework's registry must not emit this call, as it would then call itself without
        // end.
        if (!framework)
        {
            w.Line(Names.Core + "FrameworkPrototypes.Register();");
        }
        w.Open("foreach (var (name, type) in All)");
        w.Line(Names.Core + "AssetTypeRegistry.RegisterPrototypeType(name, type);");
        w.Close();
        if (framework)
        {
            // Every prototype authors its entity fields as scene entity indices.
            w.Line(Names.Core + "AssetTypeRegistry.RegisterValueConverter(typeof(" + Names.SceneEntityIndex + "), value => "
                + Names.Core + "PrototypeJson.ReadSceneEntityIndex(value));");
        }
        // An enum field in a prototype is held in a wrapper type, so the loader needs a converter
        // per enum: it reads the enum value from the content and sets it as the wrapper's Value.
        // With an empty list, no converter is emitted.
        foreach (var shape in enums)
        {
            var prototype = Names.Qualified(shape.Namespace, Names.Prototype(shape.Name));
            // The doubled closing parts end the initializer and the lambda's call; the enum's own
            // full name goes to ReadEnumValue, while the wrapper is the type the converter is
            // registered for.
            w.Line(Names.Core + "AssetTypeRegistry.RegisterValueConverter(typeof(" + prototype + "), value => new " + prototype
                + " { Value = " + Names.Core + "PrototypeJson.ReadEnumValue<" + shape.FullName + ">(value) });");
        }
        w.Close();
        w.Close();
        return w.ToString();
    }
}
