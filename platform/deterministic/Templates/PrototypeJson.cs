using System.Text.Json;

namespace Vallorin.Deterministic;

/// <summary>How content files write the authoring-only value types of prototypes.</summary>
public static class PrototypeJson
{
    /// <summary>An enumeration prototype's value: the member name or its integer.</summary>
    public static int ReadEnumValue<TEnum>(JsonElement value) where TEnum : struct, Enum
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when value.TryGetInt32(out var number):
                return number;
            case JsonValueKind.String when Enum.TryParse<TEnum>(value.GetString(), ignoreCase: false, out var member)
                && Enum.IsDefined(member):
                return Convert.ToInt32(member, System.Globalization.CultureInfo.InvariantCulture);
            default:
                throw new FormatException($"Expected a {typeof(TEnum).Name} name or a 32-bit integer, found {value.GetRawText()}.");
        }
    }

    /// <summary>A <see cref="SceneEntityIndex"/>: a 32-bit integer.</summary>
    public static SceneEntityIndex ReadSceneEntityIndex(JsonElement value)
        => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var index)
            ? new SceneEntityIndex(index)
            : throw new FormatException($"Expected an entity index (a 32-bit integer), found {value.GetRawText()}.");
}
