/*
 * Turns a field's TypeShape into lines of generated C#, one method per concern. StructEmitter uses
 * Serialize, FoldHash and Clear, while PrototypeEmitter uses PrototypeType, PrototypeDefault and
 * Materialize. Nested shapes are handled by recursion, with depth appended to local names so that
 * inner loops don't clash with outer ones. The fragments rely on names that the surrounding
 * generated method must declare: serializer, frame and context. The game namespace is the only
 * state, and it decides where dictionary entry types are looked up.
 */
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>The code fragments each field shape needs: serializing, hashing, clearing and materializing.</summary>
internal sealed class ShapeCode(string gameNamespace)
{
    /// <summary>Statements that serialize <paramref name="variable"/>, an assignable expression of this shape.</summary>
    public void Serialize(CodeWriter w, TypeShape shape, string variable, int depth = 0)
    {
        // A case with a when clause that fails falls to the default, so a Plain shape without a
        // static method is serialized like an ordinary value.
        switch (shape.Kind)
        {
            // Reinterprets the byte in place instead of converting it, because the serializer
            // needs a ref it can also write through when reading. The value -1 travels as 255 and
            // comes back as -1.
            case ShapeKind.Primitive when shape.Keyword == "sbyte":
                w.Line("serializer.Serialize(ref *(byte*)&" + variable + ");");
                break;
            // Accesses the enumeration's memory as an int, so its underlying type has to be four
            // bytes wide.
            case ShapeKind.Enum:
                w.Line("serializer.Serialize(ref *(int*)&" + variable + ");");
                break;
            // These types have their own static Serialize that takes a pointer; for records,
            // StructEmitter writes it.
            case ShapeKind.Record:
            case ShapeKind.AssetRef:
            case ShapeKind.Plain when shape.Serialization == PlainSerialization.StaticMethod:
                w.Line(shape.FullName + ".Serialize(&" + variable + ", serializer);");
                break;
            case ShapeKind.FixedArray:
                // Treats the buffer as consecutive elements behind a pointer. For length 4 at
                // depth 0 this gives e0 and a loop over i0 from 0 to 3 that serializes e0[i0]; an
                // array inside it uses e1 and i1. The enclosing block lets the next array field
                // reuse the names.
                var elements = "e" + depth;
                var index = "i" + depth;
                w.Open("");
                w.Line("var " + elements + " = (" + shape.Element!.FullName + "*)&" + variable + ";");
                w.Open("for (var " + index + " = 0; " + index + " < " + shape.Length + "; " + index + "++)");
                Serialize(w, shape.Element, elements + "[" + index + "]", depth + 1);
                w.Close();
                w.Close();
                break;
            // Overload resolution in the generated code picks the Serialize method, so a type
            // without a matching overload shows up as a compile error there.
            default:
                w.Line("serializer.Serialize(ref " + variable + ");");
                break;
        }
    }

    /// <summary>
    /// Statements that fold the hash of <paramref name="value"/> into the variable <paramref name="hash"/>
    /// as <c>hash = hash * 31 + fieldHash</c>.
    /// </summary>
    public void FoldHash(CodeWriter w, TypeShape shape, string value, string hash, int depth = 0)
    {
        if (shape.Kind != ShapeKind.FixedArray)
        {
            w.Line(hash + " = " + hash + " * 31 + " + HashOf(shape, value) + ";");
            return;
        }
        // An array is folded on its own from 0 and then enters the outer hash as one field. With
        // hash 7 and int elements 2 and 3, a0 becomes 2, then 2 * 31 + 3 = 65, and hash becomes 7
        // * 31 + 65 = 282. Folding the elements straight into hash would give 6792 instead.
        var folded = "a" + depth;
        var element = "x" + depth;
        w.Open("");
        w.Line("var " + folded + " = 0;");
        w.Open("foreach (var " + element + " in (global::System.ReadOnlySpan<" + shape.Element!.FullName + ">)" + value + ")");
        FoldHash(w, shape.Element, element, folded, depth + 1);
        w.Close();
        w.Line(hash + " = " + hash + " * 31 + " + folded + ";");
        w.Close();
    }

    /// <summary>
    /// The 64-bit case must come first, because the later primitive case would drop the upper half.
    /// It XORs both halves: 0x100000005 gives 5 ^ 1 = 4. The casts count on the unchecked block
    /// StructEmitter opens around them.
    /// </summary>
    private static string HashOf(TypeShape shape, string value) => shape.Kind switch
    {
        ShapeKind.Primitive when shape.Is64Bit => "((int)" + value + " ^ (int)(" + value + " >> 32))",
        ShapeKind.Primitive when shape.Keyword == "int" => value,
        ShapeKind.Primitive when shape.Keyword == "bool" => "(" + value + " ? 1 : 0)",
        ShapeKind.Primitive or ShapeKind.Enum => "(int)" + value,
        _ => value + ".GetHashCode()",
    };

    /// <summary>Statements that clear the collection handles held by <paramref name="value"/> (an assignable expression).</summary>
    public void Clear(CodeWriter w, FieldModel field, string value)
    {
        // Shapes that hold no collections match none of the branches and produce no code.
        var shape = field.Type;
        if (shape.IsCollection)
        {
            // An owned collection goes back to the heap, while a handle that isn't owned is just
            // reset, leaving its collection allocated. The owned form needs a frame in scope,
            // which the ClearPointers of a component takes as a parameter and that of a record
            // doesn't.
            w.Line(field.Owned ? "frame.Heap.Free(ref " + value + ");" : value + " = default;");
        }
        else if (shape.Kind == ShapeKind.Record && shape.HasCollections)
        {
            w.Line(value + ".ClearPointers();");
        }
        else if (shape.Kind == ShapeKind.FixedArray && shape.HasCollections)
        {
            // Iterating by ref clears the elements in place; a plain foreach variable would be a
            // copy. The element type must have a ClearPointers without parameters, as
            // StructEmitter writes for records with collections.
            w.Open("foreach (ref var element in (global::System.Span<" + shape.Element!.FullName + ">)" + value + ")");
            w.Line("element.ClearPointers();");
            w.Close();
        }
    }

    /// <summary>The type a prototype uses to author a field of this shape.</summary>
    public string PrototypeType(TypeShape shape) => shape.Kind switch
    {
        ShapeKind.Entity => Names.SceneEntityIndex,
        ShapeKind.Enum or ShapeKind.Record when shape.DeclaredHere => Names.Qualified(shape.Namespace, Names.Prototype(shape.Name)),
        ShapeKind.List or ShapeKind.FixedArray => PrototypeType(shape.Element!) + "[]",
        ShapeKind.Dictionary => Names.Qualified(gameNamespace, Names.DictionaryEntry(shape.Key!, shape.Element!)) + "[]",
        _ => shape.FullName,
    };

    /// <summary>The initializer a new prototype gives a field of this shape ("" for zero).</summary>
    public string PrototypeDefault(TypeShape shape) => shape.Kind switch
    {
        ShapeKind.List or ShapeKind.Dictionary => " = [];",
        ShapeKind.FixedArray => " = new " + PrototypeType(shape.Element!) + "[" + shape.Length + "];",
        ShapeKind.Record when shape.DeclaredHere => " = new();",
        _ => ";",
    };

    /// <summary>
    /// Statements that build the value of <paramref name="shape"/> from the authored <paramref name="source"/>
    /// into the assignable <paramref name="target"/>, by the materializing rule of its kind.
    /// </summary>
    public void Materialize(CodeWriter w, TypeShape shape, string source, string target, string what, int depth = 0)
    {
        // Must stay in step with PrototypeType, which decides what source looks like. Enumerations
        // and records not declared here keep their own type in the prototype, so they reach the
        // default and are assigned directly.
        switch (shape.Kind)
        {
            case ShapeKind.Entity:
                w.Line(target + " = context.ResolveEntity(frame, " + source + ");");
                break;
            case ShapeKind.Enum when shape.DeclaredHere:
                w.Line(target + " = (" + shape.FullName + ")" + source + ".Value;");
                break;
            case ShapeKind.Record when shape.DeclaredHere:
                // A record prototype is a class, so the authored reference can be null. The target
                // is then reset, so no earlier value survives.
                w.Open("if (" + source + " is not null)");
                w.Line(source + ".Materialize(frame, ref " + target + ", in context);");
                w.Close();
                w.Open("else");
                w.Line(target + " = default;");
                w.Close();
                break;
            case ShapeKind.List:
                MaterializeList(w, shape, source, target, depth);
                break;
            case ShapeKind.Dictionary:
                MaterializeDictionary(w, shape, source, target, what, depth);
                break;
            case ShapeKind.FixedArray:
                MaterializeFixedArray(w, shape, source, target, what, depth);
                break;
            default:
                w.Line(target + " = " + source + ";");
                break;
        }
    }

    /// <summary>
    /// A null or empty source gives the default handle without allocating; the pattern "is not {
    /// Length: &gt; 0 }" covers both.
    /// </summary>
    private void MaterializeList(CodeWriter w, TypeShape shape, string source, string target, int depth)
    {
        var list = "list" + depth;
        var index = "i" + depth;
        var value = "value" + depth;
        w.Open("if (" + source + " is not { Length: > 0 })");
        w.Line(target + " = default;");
        w.Close();
        w.Open("else");
        w.Line("var " + list + " = frame.Heap.AllocateList<" + shape.Element!.FullName + ">(" + source + ".Length);");
        w.Line(target + " = " + list + ";");
        w.Open("for (var " + index + " = 0; " + index + " < " + source + ".Length; " + index + "++)");
        // The local is initialized because the element's code may pass it by ref, which C# permits
        // only for an assigned variable.
        w.Line("var " + value + " = default(" + shape.Element.FullName + ");");
        Materialize(w, shape.Element, source + "[" + index + "]", value, "", depth + 1);
        // Resolves the handle again for each element, after the element's own code, which may
        // itself have allocated from the heap.
        w.Line("frame.Heap.Resolve(" + list + ").Add(" + value + ");");
        w.Close();
        w.Close();
    }

    /// <summary>
    /// Follows the same pattern as lists: null or empty gives the default handle, and otherwise the
    /// authored length, null entries included, is the requested capacity.
    /// </summary>
    private void MaterializeDictionary(CodeWriter w, TypeShape shape, string source, string target, string what, int depth)
    {
        var dictionary = "dictionary" + depth;
        var entry = "entry" + depth;
        var key = "key" + depth;
        var value = "value" + depth;
        w.Open("if (" + source + " is not { Length: > 0 })");
        w.Line(target + " = default;");
        w.Close();
        w.Open("else");
        w.Line("var " + dictionary + " = frame.Heap.AllocateDictionary<" + shape.Key!.FullName + ", " + shape.Element!.FullName + ">(" + source + ".Length);");
        w.Line(target + " = " + dictionary + ";");
        w.Open("foreach (var " + entry + " in " + source + ")");
        // Entries are class instances, so a slot of the authored array can be null; such a slot is
        // skipped without a message.
        w.Open("if (" + entry + " is null)");
        w.Line("continue;");
        w.Close();
        w.Line("var " + key + " = default(" + shape.Key.FullName + ");");
        Materialize(w, shape.Key, entry + ".Key", key, "", depth + 1);
        w.Line("var " + value + " = default(" + shape.Element.FullName + ");");
        Materialize(w, shape.Element, entry + ".Value", value, "", depth + 1);
        // When TryAdd refuses an entry, the duplicate is reported and the loop goes on with the
        // next one.
        w.Open("if (!frame.Heap.Resolve(" + dictionary + ").TryAdd(" + key + ", " + value + "))");
        w.Line(Names.PrototypeMessages + ".DuplicateKey(\"" + what + "\", " + key + ", in context);");
        w.Close();
        w.Close();
        w.Close();
    }

    /// <summary>
    /// The authored array may be null, shorter or longer than the fixed length; a mismatch is
    /// reported and as many elements as fit are used. For length 4, six authored elements give used
    /// = 4, two give used = 2 with the last two slots at default, and null gives used = 0.
    /// </summary>
    private void MaterializeFixedArray(CodeWriter w, TypeShape shape, string source, string target, string what, int depth)
    {
        var slots = "slots" + depth;
        var used = "used" + depth;
        var index = "i" + depth;
        w.Open("");
        // The span has to be a view of the target's own storage, as the loops below write through
        // it and never assign the target itself.
        w.Line("var " + slots + " = (global::System.Span<" + shape.Element!.FullName + ">)" + target + ";");
        w.Line("var " + used + " = " + source + " is null ? 0 : " + source + ".Length < " + shape.Length + " ? " + source + ".Length : " + shape.Length + ";");
        w.Open("if ((" + source + "?.Length ?? 0) != " + shape.Length + ")");
        w.Line(Names.PrototypeMessages + ".FixedArrayLength(\"" + what + "\", " + source + "?.Length ?? 0, " + shape.Length + ", " + used + ", in context);");
        w.Close();
        // Clears the slots first, since target may hold earlier values and the second loop leaves
        // those from used onward untouched.
        w.Open("for (var " + index + " = 0; " + index + " < " + shape.Length + "; " + index + "++)");
        w.Line(slots + "[" + index + "] = default;");
        w.Close();
        w.Open("for (var " + index + " = 0; " + index + " < " + used + "; " + index + "++)");
        // The "!" only quiets nullable analysis: with a null source, used is 0 and the index
        // expression is never evaluated.
        Materialize(w, shape.Element, source + "![" + index + "]", slots + "[" + index + "]", "", depth + 1);
        w.Close();
        w.Close();
    }
}
