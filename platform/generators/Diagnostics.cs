/*
 * Holds the error descriptors for declarations that the generators cannot turn into code. Error
 * builds each one and fixes category, severity and enabled state, so a field chooses just an id, a
 * title and a message format. Placeholders are filled by position, so whoever creates a diagnostic
 * must pass its arguments in the order the message numbers them.
 */
using Microsoft.CodeAnalysis;

namespace Vallorin.Generators;

internal static class Diagnostics
{
    /// <summary>
    /// A constant, so it is usable from the static field initializers below whatever their textual
    /// order.
    /// </summary>
    private const string Category = "Vallorin.Generators";

    /// <summary>
    /// Takes five arguments: {3} is the kind of generated thing that cannot hold the field, and {4}
    /// is the reason.
    /// </summary>
    public static readonly DiagnosticDescriptor UnsupportedFieldType = Error(
        "VGEN001",
        "Unsupported field type",
        "Field '{0}' of '{1}' has type '{2}', which a generated {3} cannot hold: {4}");

    public static readonly DiagnosticDescriptor NotPartial = Error(
        "VGEN002",
        "Declaration must be partial and top-level",
        "'{0}' must be declared partial and must not be nested in another type");

    /// <summary>
    /// C# defines no order between fields written in different partial parts, so a layout that
    /// follows declaration order needs them all in one part.
    /// </summary>
    public static readonly DiagnosticDescriptor FieldsInSeveralParts = Error(
        "VGEN003",
        "Fields spread over several parts",
        "'{0}' declares fields in more than one partial part; write all fields in one part, their order is the layout order");

    public static readonly DiagnosticDescriptor OwnedNotCollection = Error(
        "VGEN004",
        "[Owned] on a field that is not a component collection",
        "Field '{0}' of '{1}' is marked [Owned], but only collection fields of components can be owned");

    public static readonly DiagnosticDescriptor DuplicateEventId = Error(
        "VGEN005",
        "Duplicate event id",
        "Events '{0}' and '{1}' both have id {2}");

    public static readonly DiagnosticDescriptor MalformedSignal = Error(
        "VGEN006",
        "Malformed signal interface",
        "Signal interface '{0}' is malformed: {1}");

    public static readonly DiagnosticDescriptor MalformedAssetRef = Error(
        "VGEN007",
        "Malformed asset reference",
        "Asset reference '{0}' is malformed: {1}");

    public static readonly DiagnosticDescriptor MalformedEvent = Error(
        "VGEN009",
        "Malformed event",
        "Event '{0}' is malformed: {1}");

    public static readonly DiagnosticDescriptor MissingFrame = Error(
        "VGEN010",
        "No game frame",
        "'{0}' needs a [GameFrame] partial class deriving from FrameBase in this assembly");

    public static readonly DiagnosticDescriptor SeveralFrames = Error(
        "VGEN011",
        "Several game frames",
        "'{0}' and '{1}' are both marked [GameFrame]; an assembly has one game frame");

    public static readonly DiagnosticDescriptor MalformedBitSet = Error(
        "VGEN012",
        "Malformed bit set",
        "Bit set '{0}' is malformed: {1}");

    /// <summary>
    /// {2} is used twice, as the count and as the highest id: with 3 it reads "the 3 framework
    /// components take the ids 1 to 3".
    /// </summary>
    public static readonly DiagnosticDescriptor FrameworkIdOutOfOrder = Error(
        "VGEN013",
        "Framework component ids out of order",
        "Framework component '{0}' has id {1}; the {2} framework components take the ids 1 to {2}, each once");

    private static DiagnosticDescriptor Error(string id, string title, string message)
        => new(id, title, message, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
