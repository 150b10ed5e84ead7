using System.Text.Json;

namespace Vallorin.Engine;

/// <summary>JSON for plain records: public fields and properties by name, e.g. {"LeftSide":[...],"RightSide":[...]}.</summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Reads a record; malformed text gives an <see cref="InvalidDataException"/> with the reason.</summary>
    public static T FromJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new InvalidDataException("JSON text holds null");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"JSON text does not match {typeof(T).Name}: {e.Message}", e);
        }
    }
}
