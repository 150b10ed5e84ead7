namespace Vallorin.Generators.Model;

/// <summary>One stored field of a component or record, in declaration (layout) order.</summary>
internal sealed record FieldModel(string Name, TypeShape Type, bool Owned);

internal enum StructFamily
{
    Component,
    Record,
}

/// <summary>A declared component or record.</summary>
internal sealed record StructModel(
    StructFamily Family,
    string Namespace,
    string Name,
    string FullName,
    EquatableArray<FieldModel> Fields,
    bool Singleton,
    int Seed,
    int FrameworkId,
    LocationInfo? Location)
{
    /// <summary>One of the framework's own components, with a fixed type id.</summary>
    public bool IsFramework => FrameworkId > 0;

    public bool HasCollections
    {
        get
        {
            foreach (var member in Fields)
            {
                if (member.Type.IsCollection || member.Type.HasCollections)
                {
                    return true;
                }
            }
            return false;
        }
    }
}

/// <summary>How an event payload field enters the event hash.</summary>
internal enum EventHashKind
{
    /// <summary>Integers, enumerations: the value itself.</summary>
    Value,
    /// <summary>64-bit integers: low XOR high word.</summary>
    Value64,
    Bool,
    /// <summary>Value types: their own hash.</summary>
    Struct,
    /// <summary>The platform's deterministic string hash.</summary>
    String,
    /// <summary>Other reference types: identity.</summary>
    Identity,
    Ignored,
}

internal sealed record EventFieldModel(string Name, string TypeName, EventHashKind Hash);

internal sealed record EventModel(
    string Namespace,
    string Name,
    string FullName,
    int Id,
    int Flags,
    int Seed,
    bool Raisable,
    EquatableArray<EventFieldModel> Fields,
    LocationInfo? Location)
{
    /// <summary>The raiser's name: the event name without its "Event" prefix.</summary>
    public string RaiserName => Name.StartsWith("Event", System.StringComparison.Ordinal) && Name.Length > 5 ? Name.Substring(5) : Name;

    public bool Synced => (Flags & 1) != 0;
}

internal sealed record SignalParameter(string Name, string TypeName);

internal sealed record SignalModel(
    string Namespace,
    string InterfaceName,
    string FullName,
    string MethodName,
    EquatableArray<SignalParameter> Parameters,
    LocationInfo? Location);

internal sealed record AssetRefModel(string Namespace, string Name, string FullName, string AssetTypeFullName, int Seed);

/// <summary>A declared fixed-size bit set.</summary>
internal sealed record BitSetModel(string Namespace, string Name, string FullName, int BitCount, int Seed)
{
    public int WordCount => (BitCount + 63) / 64;
}

internal sealed record FrameModel(string Namespace, string Name, string FullName, LocationInfo? Location);

/// <summary>Everything one generator run works from, with the diagnostics found while reading it.</summary>
internal sealed record DeclarationSet(
    FrameModel? Frame,
    EquatableArray<StructModel> Structs,
    EquatableArray<EventModel> Events,
    EquatableArray<SignalModel> Signals,
    EquatableArray<AssetRefModel> AssetRefs,
    EquatableArray<BitSetModel> BitSets,
    EquatableArray<DiagnosticInfo> Diagnostics);
