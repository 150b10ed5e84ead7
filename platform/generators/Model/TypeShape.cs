namespace Vallorin.Generators.Model;

internal enum ShapeKind
{
    /// <summary>A built-in integer type.</summary>
    Primitive,
    Enum,
    Entity,
    Record,
    AssetRef,
    /// <summary>Any other value type that knows how to serialize itself.</summary>
    Plain,
    List,
    Dictionary,
    FixedArray,
}

internal enum PlainSerialization
{
    /// <summary><c>T.Serialize(void*, FrameSerializer)</c>, generated or hand-written.</summary>
    StaticMethod,
    /// <summary>An overload <c>serializer.Serialize(ref T)</c> of the frame serializer.</summary>
    SerializerOverload,
}

/// <summary>What the generator knows about the type of one stored field; nested for collections and arrays.</summary>
internal sealed record TypeShape(
    ShapeKind Kind,
    string FullName,
    string Name,
    string Namespace,
    bool DeclaredHere)
{
    /// <summary>C# keyword of a primitive (<c>int</c>, <c>long</c>, ...).</summary>
    public string Keyword { get; init; } = "";

    public PlainSerialization Serialization { get; init; } = PlainSerialization.StaticMethod;

    /// <summary>List element, dictionary value or fixed-array element.</summary>
    public TypeShape? Element { get; init; }

    /// <summary>Dictionary key.</summary>
    public TypeShape? Key { get; init; }

    /// <summary>Fixed-array length.</summary>
    public int Length { get; init; }

    /// <summary>A record (or fixed array) that holds collection handles at some depth.</summary>
    public bool HasCollections { get; init; }

    public bool IsCollection => Kind is ShapeKind.List or ShapeKind.Dictionary;

    public bool Is64Bit => Keyword is "long" or "ulong";
}
