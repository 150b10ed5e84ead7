/*
 * Writes the C# source of typed asset references and of the extension methods that look their
 * assets up. Emit completes one partial struct, which wraps a single GUID and converts to and from
 * the untyped and generic reference forms. EmitLookups writes one static class for a namespace,
 * with a FindAsset overload per reference. Both build their text in a fresh CodeWriter and return
 * it, so calls share no state.
 */
using System.Globalization;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Emit;

/// <summary>Typed asset references: a 64-bit GUID with equality, hash, text, serializer and lookup.</summary>
internal static class AssetRefEmitter
{
    public static string Emit(AssetRefModel model)
    {
        var w = new CodeWriter().Namespace(model.Namespace);
        var name = model.Name;
        var asset = model.AssetTypeFullName;
        // The fixed size matches the emitted SIZE constant and the one GUID field; an added field
        // would have to change all three together.
        w.Line("[global::System.Runtime.InteropServices.StructLayout(global::System.Runtime.InteropServices.LayoutKind.Sequential, Size = 8)]");
        w.Open("unsafe partial struct " + name + " : global::System.IEquatable<" + name + ">, " + Names.Core + "IAssetRef<" + asset + ">");
        var guid = Names.Core + "AssetGuid";
        // The generic form has conversions both ways, while the untyped AssetRef gets one
        // direction, because turning it into this type would lose the check on the asset type.
        var generic = Names.Core + "AssetRef<" + asset + ">";
        // The hash folds both halves of the GUID into an int: for 0x0000000200000003 it is
        // HashSeed + (3 ^ 2), so HashSeed + 1. It is unchecked because the casts and the sum may
        // overflow. Numbers go through the invariant culture, since some cultures write a minus
        // sign that C# does not accept in a literal.
        w.Members(
            "public const int SIZE = 8;",
            "/// <summary>The seed of the hash: seed + (low 32 bits of the GUID XOR high 32 bits).</summary>\n"
                + "public const int HashSeed = " + model.Seed.ToString(CultureInfo.InvariantCulture) + ";",
            "/// <summary>The GUID of the asset; 0 is the empty reference.</summary>\npublic readonly " + guid + " Id;",
            "public " + name + "(" + guid + " id) => Id = id;",
            guid + " " + Names.Core + "IAssetRef.Id => Id;",
            "public bool IsValid => Id.IsValid;",
            "/// <summary>The reference to an asset; a missing asset gives the empty reference.</summary>\n"
                + "public static implicit operator " + name + "(" + asset + "? asset) => asset is null ? default : new(asset.Guid);",
            "public static implicit operator " + Names.Core + "AssetRef(" + name + " reference) => new(reference.Id);",
            "public static implicit operator " + generic + "(" + name + " reference) => new(reference.Id);",
            "public static implicit operator " + name + "(" + generic + " reference) => new(reference.Id);",
            "public bool Equals(" + name + " other) => Id == other.Id;",
            "/// <summary>Only a reference of exactly this type with the same GUID is equal.</summary>\n"
                + "public override bool Equals(object? obj) => obj is " + name + " other && Equals(other);",
            "public override int GetHashCode() => unchecked(HashSeed + ((int)Id.Value ^ (int)(Id.Value >> 32)));",
            "public override string ToString() => \"Id: [\" + Id.Value.ToString(\"X16\", global::System.Globalization.CultureInfo.InvariantCulture) + \"]\";",
            "public static bool operator ==(" + name + " a, " + name + " b) => a.Id == b.Id;",
            "public static bool operator !=(" + name + " a, " + name + " b) => a.Id != b.Id;");
        w.Line();
        w.Line("/// <summary>The GUID as one 64-bit value, in both directions.</summary>");
        w.Open("public static void Serialize(void* ptr, " + Names.FrameSerializer + " serializer)");
        w.Line("var reference = (" + name + "*)ptr;");
        // The emitted Id field is readonly and cannot be passed by ref, so a local copy goes
        // through the serializer and a new struct is stored afterwards. When the serializer
        // writes, the copy is unchanged; when it reads, the stored struct takes the value read.
        w.Line("var id = reference->Id;");
        w.Line("serializer.Serialize(ref id);");
        w.Line("*reference = new " + name + "(id);");
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>Typed lookups <c>frame.FindAsset(reference)</c> for the references of one namespace.</summary>
    public static string EmitLookups(string ns, System.Collections.Generic.IEnumerable<AssetRefModel> references)
    {
        // The class name is fixed, so all references of a namespace must come in one call; a
        // second call for the same namespace would declare AssetRefExtensions twice.
        var w = new CodeWriter().Namespace(ns);
        w.Line("/// <summary>Finds the assets typed references name.</summary>");
        w.Open("public static class AssetRefExtensions");
        var first = true;
        foreach (var reference in references)
        {
            if (!first)
            {
                w.Line();
            }
            first = false;
            w.Line("/// <summary>The asset, or null for the empty reference or a GUID that names no such asset.</summary>");
            // The overloads differ just in the type of the reference parameter, so a reference
            // listed twice would give two identical signatures.
            w.Line("public static " + reference.AssetTypeFullName + "? FindAsset(this " + Names.FrameBase + " frame, " + reference.FullName + " reference)");
            w.Line("    => " + Names.Core + "AssetServices.FindAsset<" + reference.AssetTypeFullName + ">(frame, reference.Id);");
        }
        w.Close();
        return w.ToString();
    }
}
