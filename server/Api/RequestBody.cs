/*
 * Turns the bytes of a request into typed, checked values. Parse accepts only a JSON object and
 * wraps it, and handlers then pull out fields by name, giving a rule or range for each. A bad
 * value throws an ApiException with status 400, which Handle turns into the answer, so handlers
 * need no checks of form. Property names are matched with letter case.
 */
using System.Text.Json;

namespace Vallorin.Server.Api;

/// <summary>The JSON object a call sent, read field by field with each field's rule. A missing or mistyped field is refused by name.</summary>
public sealed class RequestBody(JsonElement root)
{
    public static RequestBody Parse(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument document;
        try
        {
            // Nesting deeper than 16 levels raises a JsonException like broken syntax does. So
            // does an empty body, which means a call without fields must still send "{}".
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException)
        {
            throw ApiException.Invalid("the request body is not valid JSON");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw ApiException.Invalid("the request body must be a JSON object");
            // The clone is needed because disposing the document ends the life of its elements,
            // while the RequestBody is read long after this method returns.
            return new RequestBody(document.RootElement.Clone());
        }
    }

    public string Text(string name, TextRule rule) =>
        OptionalText(name, rule) ?? throw ApiException.Invalid($"'{name}' is missing");

    public string? OptionalText(string name, TextRule rule)
    {
        // An explicit null counts as absent, so Text reports it as missing. An empty string does
        // not: it goes to the rule, which accepts it only if Min is 0.
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw ApiException.Invalid($"'{name}' must be a string");
        return rule.Check(name, value.GetString()!);
    }

    public bool Flag(string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return fallback;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ApiException.Invalid($"'{name}' must be true or false"),
        };
    }

    public int Number(string name, int fallback, int min, int max)
    {
        // The fallback is returned without a range check, so callers must pass one that suits
        // them.
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return fallback;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5 or 3000000000, which are refused like values out of range.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number) || number < min || number > max)
        {
            throw ApiException.Invalid($"'{name}' must be a whole number from {min} to {max}");
        }
        return number;
    }

    /// <summary>A list of texts; null when absent or empty, which calls take as "all".</summary>
    public IReadOnlyList<string>? TextList(string name, TextRule rule, int maxCount)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.Array) throw ApiException.Invalid($"'{name}' must be an array of strings");
        // Entries are counted before duplicates are dropped, so 101 copies of one key exceed a
        // limit of 100.
        if (value.GetArrayLength() > maxCount) throw ApiException.Invalid($"'{name}' may hold at most {maxCount} entries");
        var list = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw ApiException.Invalid($"'{name}' must be an array of strings");
            list.Add(rule.Check(name, item.GetString()!));
        }
        // ["a","b","a"] becomes ["a","b"], and [] becomes null, the same as leaving the field out.
        return list.Count == 0 ? null : list.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>An object of string values, in the order sent; a null value stands for removing the key.</summary>
    public IReadOnlyList<KeyValuePair<string, string?>> TextMap(string name, TextRule keyRule, TextRule valueRule, int maxCount)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Object)
        {
            throw ApiException.Invalid($"'{name}' must be an object of string values");
        }
        var map = new List<KeyValuePair<string, string?>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            // Tested before adding: with a limit of 20 the twentieth key is accepted and the
            // twenty-first refused.
            if (map.Count == maxCount) throw ApiException.Invalid($"'{name}' may hold at most {maxCount} keys");
            var key = keyRule.Check(name + " key", property.Name);
            // JSON text may repeat a name and EnumerateObject yields both, so without this check
            // one update could carry two conflicting changes to a key.
            if (!seen.Add(key)) throw ApiException.Invalid($"'{name}' names a key twice");
            map.Add(property.Value.ValueKind switch
            {
                JsonValueKind.String => KeyValuePair.Create(key, (string?)valueRule.Check(name + " value", property.Value.GetString()!)),
                JsonValueKind.Null => KeyValuePair.Create(key, (string?)null),
                _ => throw ApiException.Invalid($"'{name}' must be an object of string values"),
            });
        }
        if (map.Count == 0) throw ApiException.Invalid($"'{name}' is empty");
        return map;
    }

    /// <summary>A nested JSON object, read with the same rules.</summary>
    public RequestBody Object(string name)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Object) throw ApiException.Invalid($"'{name}' must be an object");
        // No clone is needed, since the element belongs to the copy Parse made. Refusals name only
        // the inner field: 'id', not its path through 'creator' and 'entity'.
        return new RequestBody(value);
    }

    /// <summary>A JSON object kept as its text; "{}" when absent.</summary>
    public string RawObject(string name, int maxBytes)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return "{}";
        if (value.ValueKind != JsonValueKind.Object) throw ApiException.Invalid($"'{name}' must be an object");
        var text = value.GetRawText();
        // The limit applies to UTF-8 bytes of the text as sent, spaces included: {"a":1} counts 7
        // and { "a": 1 } counts 10.
        if (System.Text.Encoding.UTF8.GetByteCount(text) > maxBytes) throw ApiException.Invalid($"'{name}' is over {maxBytes} bytes");
        return text;
    }
}
