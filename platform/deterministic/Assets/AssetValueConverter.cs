using System.Text.Json;

namespace Vallorin.Deterministic;

/// <summary>
/// Reads one JSON value into a value of the type it was registered for. Throw <see cref="FormatException"/>
/// for bad input; the loader adds the file and field.
/// </summary>
public delegate object AssetValueConverter(JsonElement value);
