using System.Text.Json;

namespace Vallorin.Server.Realtime;

/// <summary>
/// Reads the room's "SIDES" property: {"LeftSide":[ids],"RightSide":[ids]}. Only at most six distinct, non-empty string
/// ids count; anything else, including an unknown member or a repeated id, counts as missing, so a master cannot seat
/// one account twice or more players than the room has places.
/// </summary>
internal static class PlayerSides
{
    public const string Key = "SIDES";

    /// <summary>The ids, left side first then right, each in its side's order; null when the text does not qualify.</summary>
    public static IReadOnlyList<string>? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 4096)
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var ids = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var names = new List<string>();
            foreach (var side in root.EnumerateObject())
            {
                if (side.Name is not ("LeftSide" or "RightSide") || side.Value.ValueKind != JsonValueKind.Array)
                {
                    return null;
                }
                names.Add(side.Name);
                foreach (var id in side.Value.EnumerateArray())
                {
                    if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 and <= 64 } value || !seen.Add(value))
                    {
                        return null;
                    }
                    ids.Add(value);
                }
            }
            // The engine writes both sides, left first.
            return names is ["LeftSide", "RightSide"] && ids.Count is > 0 and <= Vallorin.Services.Realtime.RealtimeProtocol.MaxRoomPlaces
                ? ids
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
