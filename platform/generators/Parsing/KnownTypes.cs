/*
 * Recognizes framework types by comparing namespace and metadata name as text, so no symbol has to
 * be looked up in the compilation first. HasAttribute, FindAttribute and DerivesFrom all decide
 * through Is, which builds the name with Namespace and MetadataName. FullName serves another
 * purpose: it gives the spelling stored in models and must not be compared with the constants
 * here.
 */
using Microsoft.CodeAnalysis;

namespace Vallorin.Generators.Parsing;

/// <summary>Metadata names of the framework types the generator recognizes.</summary>
internal static class KnownTypes
{
    public const string Core = "Vallorin.Deterministic";
    public const string ComponentAttribute = Core + ".ComponentAttribute";
    public const string RecordAttribute = Core + ".RecordAttribute";
    public const string EventAttribute = Core + ".EventAttribute";
    public const string SignalAttribute = Core + ".SignalAttribute";
    public const string AssetRefAttribute = Core + ".AssetRefAttribute";
    public const string BitSetAttribute = Core + ".BitSetAttribute";
    public const string GameFrameAttribute = Core + ".GameFrameAttribute";
    public const string FrameworkComponentAttribute = Core + ".FrameworkComponentAttribute";
    public const string OwnedAttribute = Core + ".OwnedAttribute";
    public const string HashIgnoreAttribute = Core + ".HashIgnoreAttribute";
    public const string InlineArrayAttribute = "System.Runtime.CompilerServices.InlineArrayAttribute";
    public const string EntityHandle = Core + ".EntityHandle";
    /// <summary>
    /// The backtick and number are the generic arity, as Roslyn's MetadataName writes it.
    /// </summary>
    public const string HeapList = Core + ".HeapList`1";
    public const string HeapDictionary = Core + ".HeapDictionary`2";
    public const string FrameSerializer = Core + ".FrameSerializer";
    public const string FrameBase = Core + ".FrameBase";
    public const string AssetObject = Core + ".AssetObject";

    public static bool HasAttribute(ISymbol symbol, string metadataName)
    {
        foreach (var attribute in symbol.GetAttributes())
        {
            if (Is(attribute.AttributeClass, metadataName))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Returns the first match, or null if the symbol does not carry the attribute.
    /// </summary>
    public static AttributeData? FindAttribute(ISymbol symbol, string metadataName)
    {
        foreach (var attribute in symbol.GetAttributes())
        {
            if (Is(attribute.AttributeClass, metadataName))
            {
                return attribute;
            }
        }
        return null;
    }

    /// <summary>True when <paramref name="type"/> is the type with that metadata name (generic definitions by arity).</summary>
    public static bool Is(ITypeSymbol? type, string metadataName)
    {
        if (type is null)
        {
            return false;
        }
        // Going back to the generic definition lets HeapList<int> match the HeapList constant
        // whatever its type argument is.
        var definition = type is INamedTypeSymbol named ? named.ConstructedFrom : type;
        return MetadataName(definition) == metadataName;
    }

    /// <summary>
    /// The type itself counts as a match, and a null type gives false. Only base classes are
    /// walked, so an interface name would not be found through its implementers.
    /// </summary>
    public static bool DerivesFrom(ITypeSymbol? type, string metadataName)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (Is(current, metadataName))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Yields names with a global:: prefix, while built-in types come out as keywords such as int.
    /// </summary>
    public static string FullName(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    public static string Namespace(ISymbol symbol)
        => symbol.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() : "";

    private static string MetadataName(ITypeSymbol type)
    {
        var ns = Namespace(type);
        // A type in the global namespace keeps its bare name, without a leading dot.
        return ns.Length == 0 ? type.MetadataName : ns + "." + type.MetadataName;
    }
}
