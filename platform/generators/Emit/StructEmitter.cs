/*
 * Writes the other half of a partial component or record struct: the hash seed, Serialize,
 * GetHashCode and, where collections are held, ClearPointers. Emit goes through the fields once
 * per method and lets ShapeCode write the statements for each. The order of the fields matters, as
 * it fixes both the serialized form and the hash value.
 */
using System.Linq;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>The serializer, hash and pointer clearing of a component or record.</summary>
internal static class StructEmitter
{
    public static string Emit(StructModel model, ShapeCode code)
    {
        var isComponent = model.Family == StructFamily.Component;
        var w = new CodeWriter().Namespace(model.Namespace);
        w.Open("unsafe partial struct " + model.Name + (isComponent ? " : " + Names.Core + "IComponent" : ""));
        w.Line("/// <summary>The seed the hash starts from.</summary>");
        w.Line("public const int HashSeed = " + model.Seed + ";");
        w.Line();

        w.Line("/// <summary>Writes or reads the fields in layout order.</summary>");
        w.Open("public static void Serialize(void* ptr, " + Names.FrameSerializer + " serializer)");
        // Without fields nothing would use p, so the local is left out.
        if (model.Fields.Count > 0)
        {
            w.Line("var p = (" + model.Name + "*)ptr;");
        }
        // One generated method serves both reading and writing, so reordering fields changes the
        // data format in both directions.
        foreach (var field in model.Fields)
        {
            code.Serialize(w, field.Type, "p->" + field.Name);
        }
        w.Close();
        w.Line();

        w.Line(model.IsFramework
            ? "/// <summary>The seed, then hash * 31 + field hash per field in layout order.</summary>"
            : "/// <summary>The seed, then hash * 31 + field hash per field in ordinal order of the names.</summary>");
        w.Open("public override readonly int GetHashCode()");
        // Lets the multiplication wrap and the narrowing casts drop bits even in a project
        // compiled with overflow checks.
        w.Open("unchecked");
        w.Line("var hash = HashSeed;");
        // The order changes the result. With seed 5 and int fields B = 1 and A = 2 laid out in
        // that order, layout order gives (5 * 31 + 1) * 31 + 2 = 4838, and name order gives (5 *
        // 31 + 2) * 31 + 1 = 4868.
        var hashOrder = model.IsFramework
            ? model.Fields.AsEnumerable()
            : model.Fields.OrderBy(f => f.Name, System.StringComparer.Ordinal);
        foreach (var field in hashOrder)
        {
            code.FoldHash(w, field.Type, field.Name, "hash");
        }
        w.Line("return hash;");
        w.Close();
        w.Close();

        // ShapeCode.Clear tests HasCollections on a record's shape before writing a call to its
        // ClearPointers, so the two flags must agree.
        if (model.HasCollections)
        {
            w.Line();
            if (isComponent)
            {
                EmitComponentClearing(w, model, code);
            }
            else
            {
                w.Line("/// <summary>Sets every collection handle, nested records included, to 0.</summary>");
                w.Open("public void ClearPointers()");
                foreach (var field in model.Fields)
                {
                    code.Clear(w, field, field.Name);
                }
                w.Close();
            }
        }
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// The component version takes the frame because freeing owned collections goes through the
    /// frame's heap. OnRemoved is static and takes an untyped pointer, so it casts back to the
    /// component type before clearing.
    /// </summary>
    private static void EmitComponentClearing(CodeWriter w, StructModel model, ShapeCode code)
    {
        w.Line("/// <summary>Frees the owned collections and sets every collection handle, nested records included, to 0.</summary>");
        w.Open("public void ClearPointers(" + Names.FrameBase + " frame, " + Names.EntityHandle + " entity)");
        foreach (var field in model.Fields)
        {
            code.Clear(w, field, field.Name);
        }
        w.Close();
        w.Line();
        w.Line("/// <summary>The removal hook: clears the removed component's collections.</summary>");
        w.Line("public static void OnRemoved(" + Names.FrameBase + " frame, " + Names.EntityHandle + " entity, void* component)");
        w.Line("    => ((" + model.Name + "*)component)->ClearPointers(frame, entity);");
    }
}
