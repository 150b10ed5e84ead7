using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vallorin.Framework.DataAssets;

/// <summary>
/// A persistent asset whose text is the JSON of its own public fields; reading overwrites the fields the text holds
/// and leaves the others as they are. An empty text leaves the asset unchanged.
/// </summary>
public abstract class PersistentDataAsset<T> : PersistentDataAsset
    where T : PersistentDataAsset<T>
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public override string Serialize()
    {
        var obj = new JsonObject();
        foreach (var field in typeof(T).GetFields())
            if (!field.IsInitOnly && !field.IsStatic) obj[field.Name] = JsonSerializer.SerializeToNode(field.GetValue(this), field.FieldType, Options);
        return obj.ToJsonString();
    }

    public override void Deserialize(string text)
    {
        if (text.Length == 0) return;
        var obj = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the stored text is not a JSON object");
        foreach (var field in typeof(T).GetFields())
            if (!field.IsInitOnly && !field.IsStatic && obj.TryGetPropertyValue(field.Name, out var node))
                field.SetValue(this, node.Deserialize(field.FieldType, Options));
    }
}
