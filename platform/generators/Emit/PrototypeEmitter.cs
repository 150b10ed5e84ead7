/*
 * Builds the C# text of prototype types, the authored counterparts of components, records,
 * enumerations and dictionary entries. Each public method starts a fresh CodeWriter in the target
 * namespace, writes one type and returns the finished text, which SourceEmitter hands on under a
 * hint name. Components and records share EmitFields and EmitMaterializeBody, which ask ShapeCode
 * for the code of each field. The names written here must agree with those that ShapeCode writes
 * into fields and Materialize calls, as the two halves meet only when the generated code compiles.
 */
using System.Linq;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>The authoring classes of entity templates: component, record, enumeration and dictionary-entry prototypes.</summary>
internal static class PrototypeEmitter
{
    public static string EmitComponent(StructModel model, ShapeCode code, string visitorFullName)
    {
        var w = new CodeWriter().Namespace(model.Namespace);
        var name = Names.Prototype(model.Name);
        w.Line("/// <summary>The authored starting value of a <see cref=\"" + model.Name + "\"/>.</summary>");
        w.Open("public sealed unsafe partial class " + name + " : " + Names.Core + "ComponentPrototype<" + model.FullName + ">");
        // With no fields, both field loops below write nothing, so the generated Materialize
        // contains just the MaterializeUser call.
        if (model.Fields.Count == 0)
        {
            w.Line("/// <summary>A marker has no fields; materializing ignores this one.</summary>");
            w.Line("public int Placeholder;");
        }
        EmitFields(w, model, code);
        w.Line();
        w.Open("public override void Materialize(" + Names.FrameBase + " frame, ref " + model.FullName + " result, in " + Names.MaterializeContext + " context)");
        EmitMaterializeBody(w, model, code);
        // The hook runs after the field assignments, so it sees the finished component and can
        // override them. If nobody implements the partial method, the C# compiler drops this call.
        w.Line("MaterializeUser(frame, ref result, in context);");
        w.Close();
        w.Line();
        w.Line("/// <summary>An optional hand-written last step of <see cref=\"Materialize\"/>.</summary>");
        w.Line("partial void MaterializeUser(" + Names.FrameBase + " frame, ref " + model.FullName + " result, in " + Names.MaterializeContext + " context);");
        w.Line();
        w.Line("public override void Dispatch(" + Names.VisitorBase + " visitor)");
        // Completes the expression-bodied method begun on the previous line. A component of the
        // game casts first, since the overload for its prototype is on the derived visitor;
        // passing another kind of visitor then throws InvalidCastException.
        w.Line(visitorFullName == Names.VisitorBase ? "    => visitor.Visit(this);" : "    => ((" + visitorFullName + ")visitor).Visit(this);");
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Unlike a component's, this Materialize overrides nothing and has no user hook.
    /// ShapeCode.Materialize writes the calls to it for record fields, so its name and parameter
    /// order must match there.
    /// </summary>
    public static string EmitRecord(StructModel model, ShapeCode code)
    {
        var w = new CodeWriter().Namespace(model.Namespace);
        w.Line("/// <summary>The authored value of a <see cref=\"" + model.Name + "\"/>.</summary>");
        w.Open("public sealed unsafe partial class " + Names.Prototype(model.Name) + " : " + Names.Core + "RecordPrototype");
        EmitFields(w, model, code);
        w.Line();
        w.Open("public void Materialize(" + Names.FrameBase + " frame, ref " + model.FullName + " result, in " + Names.MaterializeContext + " context)");
        EmitMaterializeBody(w, model, code);
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// The wrapper stores the enumeration as an int, so a member with value 3 becomes Value = 3 and
    /// converts back by a cast. ShapeCode.Materialize reads the field by the name Value.
    /// </summary>
    public static string EmitEnum(TypeShape shape)
    {
        var w = new CodeWriter().Namespace(shape.Namespace);
        var name = Names.Prototype(shape.Name);
        w.Line("/// <summary>An authored <see cref=\"" + shape.Name + "\"/>; its value is taken unchanged, without a range check.</summary>");
        w.Open("public struct " + name + " : global::System.IEquatable<" + name + ">");
        w.Line("public int Value;");
        w.Line();
        w.Line("public static implicit operator " + shape.FullName + "(" + name + " prototype) => (" + shape.FullName + ")prototype.Value;");
        w.Line();
        w.Line("public static implicit operator " + name + "(" + shape.FullName + " value) => new() { Value = (int)value };");
        w.Line();
        w.Line("public readonly bool Equals(" + name + " other) => Value == other.Value;");
        w.Line();
        w.Line("public override readonly bool Equals(object? obj) => obj is " + name + " other && Equals(other);");
        w.Line();
        w.Line("public override readonly int GetHashCode() => Value;");
        w.Line();
        w.Line("public override readonly string ToString() => ((" + shape.FullName + ")Value).ToString();");
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// The type name comes from Names.DictionaryEntry and ns must be the namespace ShapeCode was
    /// given, because PrototypeType refers to this class by that same pair. The dictionary shape
    /// must have both Key and Element set.
    /// </summary>
    public static string EmitDictionaryEntry(TypeShape dictionary, string ns, ShapeCode code)
    {
        var w = new CodeWriter().Namespace(ns);
        w.Line("/// <summary>One authored key and value of a dictionary from " + dictionary.Key!.Name + " to " + dictionary.Element!.Name + ".</summary>");
        w.Open("public sealed class " + Names.DictionaryEntry(dictionary.Key, dictionary.Element) + " : " + Names.Core + "DictionaryEntryPrototype");
        w.Line("public " + code.PrototypeType(dictionary.Key) + " Key" + code.PrototypeDefault(dictionary.Key));
        w.Line("public " + code.PrototypeType(dictionary.Element) + " Value" + code.PrototypeDefault(dictionary.Element));
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// PrototypeDefault supplies the closing semicolon along with any initializer, so none is added
    /// here. A list Items whose element type prints as int becomes "public int[] Items = [];".
    /// </summary>
    private static void EmitFields(CodeWriter w, StructModel model, ShapeCode code)
    {
        foreach (var field in model.Fields)
        {
            w.Line("public " + code.PrototypeType(field.Type) + " " + field.Name + code.PrototypeDefault(field.Type));
        }
    }

    /// <summary>Fields in ordinal order of their names, so heap allocations and messages come in that order.</summary>
    private static void EmitMaterializeBody(CodeWriter w, StructModel model, ShapeCode code)
    {
        // Ordinal comparison ignores the culture of the build machine, and puts "B" before "a".
        foreach (var field in model.Fields.OrderBy(f => f.Name, System.StringComparer.Ordinal))
        {
            // The "this." prefix keeps a field named frame, result or context from being hidden by
            // the parameter of that name. The last argument is the label that length and
            // duplicate-key messages show.
            code.Materialize(w, field.Type, "this." + field.Name, "result." + field.Name, model.Name + "." + field.Name);
        }
    }
}
