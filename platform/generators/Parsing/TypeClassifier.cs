/*
 * Turns the Roslyn symbol of a stored field's type into a TypeShape, or into null and a reason.
 * The public Classify forwards to a private overload whose tests run in a fixed order, and the
 * first that matches decides. Collections and fixed arrays have their own methods, which call back
 * into that overload for the key and element types with collections switched off. Records are
 * accepted by their attribute alone; their fields are only searched for collection handles. A
 * struct that no earlier test claims must be unmanaged and have a Serialize method, either its own
 * or one on the frame serializer. Nothing is stored between calls beyond the compilation, the bool
 * switch and the serializer symbol.
 */
using System.Linq;
using Microsoft.CodeAnalysis;
using Vallorin.Generators.Model;

namespace Vallorin.Generators.Parsing;

/// <summary>
/// Decides how a stored field's type is serialized, hashed, cleared and materialized. The framework's own
/// components may hold a <c>bool</c> (the collider's one-byte trigger flag); a game's use StateBool.
/// </summary>
internal sealed class TypeClassifier(Compilation compilation, bool allowBool = false)
{
    /// <summary>
    /// Null when the compilation cannot resolve the type; HasSerializerOverload then walks no types
    /// and answers false.
    /// </summary>
    private readonly INamedTypeSymbol? _serializer = compilation.GetTypeByMetadataName(KnownTypes.FrameSerializer);

    /// <summary>The shape of a component or record field; null with a reason when the type cannot be frame state.</summary>
    public TypeShape? Classify(ITypeSymbol type, out string reason) => Classify(type, allowCollections: true, out reason);

    /// <summary>
    /// allowCollections is true for a field itself and false for whatever sits directly inside a
    /// list, dictionary or fixed array. It does not reach into records, because a record's fields
    /// are not classified here.
    /// </summary>
    private TypeShape? Classify(ITypeSymbol type, bool allowCollections, out string reason)
    {
        // Stays empty on success; each refusal below overwrites it, and callers that recurse put
        // the inner type's name in front.
        reason = "";
        switch (type.SpecialType)
        {
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
                // The display string of a special type is its C# keyword, so System.Int32 gives
                // "int".
                return Shape(ShapeKind.Primitive, type) with { Keyword = type.ToDisplayString() };
            case SpecialType.System_Boolean when allowBool:
                return Shape(ShapeKind.Primitive, type) with { Keyword = "bool" };
            // Reached only with allowBool off, since the guarded case above takes the type
            // otherwise.
            case SpecialType.System_Boolean:
                reason = "use StateBool for flags, a bool has no fixed size on the wire";
                return null;
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_Decimal:
                reason = "floating point is not deterministic; use Fixed";
                return null;
            case SpecialType.System_String:
            case SpecialType.System_Char:
                reason = "text is not frame state";
                return null;
        }

        // Pointers are recognised by symbol kind, not left to the value-type test. Strings were
        // refused above with a more precise reason, so this catches classes, interfaces, delegates
        // and arrays.
        if (type is IPointerTypeSymbol or IFunctionPointerTypeSymbol || !type.IsValueType)
        {
            reason = "references, arrays and pointers are not frame state";
            return null;
        }
        // A type parameter constrained to struct gets this far: it is a value type but has no
        // named symbol to inspect.
        if (type is not INamedTypeSymbol named)
        {
            reason = "unknown kind of type";
            return null;
        }
        // Enums have to be settled before the Serialize lookups below, which would find no method
        // on them. An enum declared over byte is refused, while one with no declared base is int
        // and passes.
        if (named.TypeKind == TypeKind.Enum)
        {
            if (named.EnumUnderlyingType?.SpecialType != SpecialType.System_Int32)
            {
                reason = "enumerations are stored as 32-bit values and must have an int underlying type";
                return null;
            }
            return Shape(ShapeKind.Enum, type);
        }
        // The original definition is compared because a constructed type such as int? does not
        // carry the special type itself.
        if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
        {
            reason = "nullable values are not frame state";
            return null;
        }
        if (KnownTypes.Is(type, KnownTypes.EntityHandle))
        {
            return Shape(ShapeKind.Entity, type);
        }
        if (KnownTypes.Is(type, KnownTypes.HeapList) || KnownTypes.Is(type, KnownTypes.HeapDictionary))
        {
            return ClassifyCollection(named, allowCollections, out reason);
        }
        if (KnownTypes.HasAttribute(named, KnownTypes.ComponentAttribute))
        {
            reason = "a component cannot be embedded in another; declare the shared part as a [Record]";
            return null;
        }
        // The shape only notes whether collections lie somewhere inside. The record is accepted
        // even as a list element, which is how a list of records that hold lists gets through.
        if (KnownTypes.HasAttribute(named, KnownTypes.RecordAttribute))
        {
            return Shape(ShapeKind.Record, type) with { HasCollections = HoldsCollections(named) };
        }
        if (KnownTypes.HasAttribute(named, KnownTypes.AssetRefAttribute))
        {
            return Shape(ShapeKind.AssetRef, type);
        }
        if (KnownTypes.HasAttribute(named, KnownTypes.BitSetAttribute))
        {
            // Its serializer is generated alongside, so it is not visible to look for yet.
            return Shape(ShapeKind.Plain, type);
        }
        if (KnownTypes.FindAttribute(named, KnownTypes.InlineArrayAttribute) is { } inline)
        {
            return ClassifyFixedArray(named, inline, out reason);
        }
        // From here on the type has no attribute or known name to go by, so it is judged by its
        // contents and then by how it can be serialized.
        if (!named.IsUnmanagedType)
        {
            reason = "the struct holds managed references";
            return null;
        }
        // The struct's own method is looked for first, so it wins when the serializer also has an
        // overload for the type.
        if (HasStaticSerialize(named))
        {
            return Shape(ShapeKind.Plain, type);
        }
        if (HasSerializerOverload(named))
        {
            return Shape(ShapeKind.Plain, type) with { Serialization = PlainSerialization.SerializerOverload };
        }
        reason = "the struct has no 'static unsafe void Serialize(void* ptr, FrameSerializer serializer)' and the frame serializer has no Serialize(ref T) for it";
        return null;
    }

    /// <summary>
    /// Tells the two collections apart by arity: one type argument is a list, two are a dictionary
    /// with the key at 0 and the value at 1.
    /// </summary>
    private TypeShape? ClassifyCollection(INamedTypeSymbol named, bool allowCollections, out string reason)
    {
        if (!allowCollections)
        {
            reason = "collections of collections are not supported; wrap the inner collection in a [Record]";
            return null;
        }
        var isList = named.TypeArguments.Length == 1;
        // The value is classified before the key, so a dictionary from string to float is refused
        // with "element type float: ..." and its key is not looked at.
        var element = Classify(named.TypeArguments[isList ? 0 : 1], allowCollections: false, out reason);
        if (element is null)
        {
            reason = "element type " + named.TypeArguments[isList ? 0 : 1].ToDisplayString() + ": " + reason;
            return null;
        }
        if (isList)
        {
            return Shape(ShapeKind.List, named) with { Element = element };
        }
        var key = Classify(named.TypeArguments[0], allowCollections: false, out reason);
        if (key is null)
        {
            reason = "key type " + named.TypeArguments[0].ToDisplayString() + ": " + reason;
            return null;
        }
        // Tested after classification because an entity is a valid element; only its use as a key
        // is refused.
        if (key.Kind == ShapeKind.Entity)
        {
            reason = "entity keys cannot be authored in templates; key by an integer or asset reference";
            return null;
        }
        return Shape(ShapeKind.Dictionary, named) with { Key = key, Element = element };
    }

    private TypeShape? ClassifyFixedArray(INamedTypeSymbol named, AttributeData inline, out string reason)
    {
        // A missing or non-int argument becomes 0, which the length test below refuses together
        // with zero and negative lengths.
        var length = inline.ConstructorArguments.Length == 1 && inline.ConstructorArguments[0].Value is int n ? n : 0;
        var elements = InstanceFields(named).ToArray();
        if (length <= 0 || elements.Length != 1)
        {
            reason = "an [InlineArray] needs a positive length and exactly one element field";
            return null;
        }
        // A list as the direct element is refused, but a record that holds one is accepted, and
        // its HasCollections flag is passed up to the array's shape.
        var element = Classify(elements[0].Type, allowCollections: false, out reason);
        if (element is null)
        {
            reason = "element type " + elements[0].Type.ToDisplayString() + ": " + reason;
            return null;
        }
        if (element.Kind == ShapeKind.FixedArray)
        {
            reason = "fixed arrays of fixed arrays are not supported";
            return null;
        }
        return Shape(ShapeKind.FixedArray, named) with
        {
            Element = element,
            Length = length,
            HasCollections = element.HasCollections,
        };
    }

    /// <summary>Whether a record holds collection handles directly or in nested records and fixed arrays.</summary>
    private static bool HoldsCollections(INamedTypeSymbol record)
    {
        // Stops at the first collection found, searching depth first in declaration order.
        foreach (var field in InstanceFields(record))
        {
            var type = field.Type;
            if (KnownTypes.Is(type, KnownTypes.HeapList) || KnownTypes.Is(type, KnownTypes.HeapDictionary))
            {
                return true;
            }
            // The equality test skips a field of the record's own type. Such a struct does not
            // compile, but a generator can still be shown it, and following the field would
            // recurse without end.
            if (type is INamedTypeSymbol nested && !SymbolEqualityComparer.Default.Equals(nested, record)
                && KnownTypes.HasAttribute(nested, KnownTypes.RecordAttribute) && HoldsCollections(nested))
            {
                return true;
            }
            // Looks only into record elements, since ClassifyFixedArray refuses a collection as
            // the direct element. An array type with no field yields null here and is passed over.
            if (type is INamedTypeSymbol array && KnownTypes.HasAttribute(array, KnownTypes.InlineArrayAttribute)
                && InstanceFields(array).FirstOrDefault()?.Type is INamedTypeSymbol element
                && KnownTypes.HasAttribute(element, KnownTypes.RecordAttribute) && HoldsCollections(element))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The declared instance fields (the hidden fields of auto-properties excluded), in declaration order.</summary>
    public static System.Collections.Generic.IEnumerable<IFieldSymbol> InstanceFields(INamedTypeSymbol type)
        => type.GetMembers().OfType<IFieldSymbol>().Where(f => !f.IsStatic && !f.IsConst && !f.IsImplicitlyDeclared);

    /// <summary>
    /// Looks at the methods the struct declares itself, and wants the exact pair of a void pointer
    /// and the frame serializer.
    /// </summary>
    private static bool HasStaticSerialize(INamedTypeSymbol type)
    {
        foreach (var method in type.GetMembers("Serialize").OfType<IMethodSymbol>())
        {
            if (method.IsStatic && method.Parameters.Length == 2
                && method.Parameters[0].Type is IPointerTypeSymbol { PointedAtType.SpecialType: SpecialType.System_Void }
                && KnownTypes.Is(method.Parameters[1].Type, KnownTypes.FrameSerializer))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Climbs the base types because GetMembers returns only what a type declares itself. The ref
    /// parameter must be exactly this type, so a generic Serialize(ref T) does not count: its
    /// parameter is the type parameter.
    /// </summary>
    private bool HasSerializerOverload(INamedTypeSymbol type)
    {
        for (var current = _serializer; current is not null; current = current.BaseType)
        {
            foreach (var method in current.GetMembers("Serialize").OfType<IMethodSymbol>())
            {
                if (!method.IsStatic && method.Parameters.Length == 1 && method.Parameters[0].RefKind == RefKind.Ref
                    && SymbolEqualityComparer.Default.Equals(method.Parameters[0].Type, type))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// The last argument tells whether the type is declared in the assembly being compiled or comes
    /// from a reference.
    /// </summary>
    private TypeShape Shape(ShapeKind kind, ITypeSymbol type)
        => new(kind, KnownTypes.FullName(type), EntryName(type), KnownTypes.Namespace(type),
            SymbolEqualityComparer.Default.Equals(type.ContainingAssembly, compilation.Assembly));

    /// <summary>The name a type contributes to a dictionary-entry prototype name.</summary>
    private static string EntryName(ITypeSymbol type)
    {
        // Names are the metadata ones and not keywords, so int contributes "Int32"; the entity
        // handle has a fixed name of its own.
        if (KnownTypes.Is(type, KnownTypes.EntityHandle))
        {
            return "EntityRef";
        }
        return type.SpecialType != SpecialType.None ? type.MetadataName : type.Name;
    }
}
