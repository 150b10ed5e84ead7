/*
 * Turns JSON values from content into fixed-point numbers, vectors, rotations, asset GUIDs and
 * state flags. The static constructor of AssetTypeRegistry calls Register, so the converters are
 * in place before any lookup through that class. Vectors and quaternions go through
 * ReadComponents, which hands each component to ReadFixed; a rotation given as an angle goes to
 * ReadFixed directly. Bad input ends in a FormatException that says what was expected, and no
 * state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Vallorin.Deterministic;

/// <summary>
/// Content forms of the fixed-point types. A <see cref="Fixed"/> is decimal text, given as a string or as a
/// JSON number (its text is read, not a double), converted by <see cref="Fixed.Parse(string)"/>; an exact raw
/// value is written { "Raw": "3275" }. Vectors are { "X": .., "Y": .., "Z": .. } (omitted components 0) or arrays.
/// A rotation is its angle about z in degrees, or a quaternion { "X", "Y", "Z", "W" }.
/// </summary>
internal static class FixedJsonConverters
{
    public static void Register()
    {
        AssetTypeRegistry.RegisterValueConverter(typeof(Fixed), e => ReadFixed(e, null));
        AssetTypeRegistry.RegisterValueConverter(typeof(FixedQuaternion), ReadRotation);
        // A GUID must be a JSON string; the same digits written as a JSON number are refused.
        AssetTypeRegistry.RegisterValueConverter(typeof(AssetGuid), e =>
            e.ValueKind == JsonValueKind.String && AssetGuid.TryParse(e.GetString(), out var guid)
                ? guid
                : throw new FormatException("a GUID is a 64-bit integer written as a decimal string"));
        AssetTypeRegistry.RegisterValueConverter(typeof(StateBool), e => e.ValueKind switch
        {
            JsonValueKind.True => StateBool.True,
            JsonValueKind.False => StateBool.False,
            _ => throw new FormatException("a state flag is true or false"),
        });
        AssetTypeRegistry.RegisterValueConverter(typeof(FixedVector2), e =>
        {
            // The order of the names fixes the order of the result, so c[0] is X however the
            // content orders its properties.
            var c = ReadComponents(e, ["X", "Y"]);
            return new FixedVector2(c[0], c[1]);
        });
        AssetTypeRegistry.RegisterValueConverter(typeof(FixedVector3), e =>
        {
            var c = ReadComponents(e, ["X", "Y", "Z"]);
            return new FixedVector3(c[0], c[1], c[2]);
        });
    }

    /// <summary>
    /// Reads one number in decimal or raw form. The component only names the culprit in error
    /// messages; null leaves it out.
    /// </summary>
    public static Fixed ReadFixed(JsonElement element, string? component)
    {
        var where = component is null ? "" : $" for {component}";
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
            case JsonValueKind.Number:
                var text = element.ValueKind == JsonValueKind.String ? element.GetString()! : element.GetRawText();
                return Fixed.TryParse(text, out var value)
                    ? value
                    : throw new FormatException($"{JsonCursor.Quote(text)}{where} is not a decimal number in the fixed-point range");
            case JsonValueKind.Object:
                // Null means no "Raw" seen yet, which also catches repeats: { "Raw": "1", "Raw":
                // "2" } throws on the second.
                var raw = default(long?);
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name != "Raw" || raw is not null)
                    {
                        throw new FormatException($"a raw fixed-point value{where} is {{ \"Raw\": \"<integer>\" }} alone");
                    }
                    // Other kinds yield text that cannot parse, so true or a nested object ends in
                    // the integer error below.
                    var rawText = property.Value.ValueKind switch
                    {
                        JsonValueKind.String => property.Value.GetString()!,
                        JsonValueKind.Number => property.Value.GetRawText(),
                        _ => "",
                    };
                    // Only digits with an optional leading sign pass: "-3275" is read, while
                    // "3.0", " 3275" and values beyond 64 bits are refused.
                    raw = long.TryParse(rawText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var r)
                        ? r
                        : throw new FormatException($"raw value {JsonCursor.Quote(rawText)}{where} is not a 64-bit integer");
                }
                // Tests for null, not zero, so a raw 0 is valid and only an empty object throws
                // here.
                return raw is { } rawValue
                    ? Fixed.FromRaw(rawValue)
                    : throw new FormatException($"a raw fixed-point value{where} needs \"Raw\"");
            default:
                throw new FormatException($"expected a decimal number{where}, found {element.ValueKind}");
        }
    }

    // The game turns things about z only, so a rotation may be written as its angle in degrees.
    private static object ReadRotation(JsonElement element)
    {
        // Both 90 and "90" mean ninety degrees. An object is always read as a quaternion, so an
        // angle in { "Raw": .. } form is refused as an unknown component.
        if (element.ValueKind is JsonValueKind.String or JsonValueKind.Number)
        {
            return FixedQuaternion.RotationZ(ReadFixed(element, "degrees about z"));
        }
        // An omitted W is 0 like the others, so { "Z": 1 } becomes (0, 0, 1, 0).
        var c = ReadComponents(element, ["X", "Y", "Z", "W"]);
        return new FixedQuaternion(c[0], c[1], c[2], c[3]);
    }

    private static Fixed[] ReadComponents(JsonElement element, string[] names)
    {
        var values = new Fixed[names.Length];
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                // An array must be complete, unlike an object: for a FixedVector3, [1, 2] throws
                // but { "X": 1, "Y": 2 } leaves Z at 0.
                if (element.GetArrayLength() != names.Length)
                {
                    throw new FormatException($"expected {names.Length} components, found {element.GetArrayLength()}");
                }
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    // Each item may use a different form, as in [1, "0.5", { "Raw": "3275" }].
                    values[i] = ReadFixed(item, names[i]);
                    i++;
                }
                return values;
            case JsonValueKind.Object:
                var seen = new bool[names.Length];
                foreach (var property in element.EnumerateObject())
                {
                    // Names match by exact case, so "x" is refused, as is a component given twice.
                    var index = Array.IndexOf(names, property.Name);
                    if (index < 0 || seen[index])
                    {
                        throw new FormatException($"'{property.Name}' is not a component here (expected {string.Join(", ", names)}, once each)");
                    }
                    seen[index] = true;
                    values[index] = ReadFixed(property.Value, property.Name);
                }
                return values;
            default:
                throw new FormatException($"expected an object with {string.Join(", ", names)} or an array, found {element.ValueKind}");
        }
    }
}
