using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Vallorin.Deterministic;

/// <summary>
/// A parsed JSON file and the fault its reader raises. Content, match and wrapper files are written by hand, so
/// they may hold comments and trailing commas (<see cref="HandWritten"/>); machine-written files pass their own
/// stricter options.
/// </summary>
public sealed class JsonFile : IDisposable
{
    private readonly JsonDocument _document;
    private readonly JsonFault _fault;

    private JsonFile(JsonDocument document, string name, JsonFault fault)
    {
        _document = document;
        _fault = fault;
        Name = name;
        Root = new JsonCursor(this, document.RootElement, null);
    }

    public static JsonDocumentOptions HandWritten => new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>The name faults give for the file: its path, or what the text is when it has none.</summary>
    public string Name { get; }

    public JsonCursor Root { get; }

    public static JsonFile Parse(string text, string name, JsonFault fault) => Parse(text, name, fault, HandWritten);

    public static JsonFile Parse(string text, string name, JsonFault fault, JsonDocumentOptions options)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return new JsonFile(JsonDocument.Parse(text, options), name, fault);
        }
        catch (JsonException e)
        {
            throw Malformed(name, fault, e);
        }
    }

    public static JsonFile Parse(ReadOnlyMemory<byte> utf8, string name, JsonFault fault, JsonDocumentOptions options)
    {
        // The parser leaves the bytes inside strings unchecked until a string is read, and then throws its own
        // exception; refusing the file here keeps every fault the reader's own.
        if (!System.Text.Unicode.Utf8.IsValid(utf8.Span))
        {
            throw fault(name, null, "is not UTF-8 text", null);
        }
        try
        {
            return new JsonFile(JsonDocument.Parse(utf8, options), name, fault);
        }
        catch (JsonException e)
        {
            throw Malformed(name, fault, e);
        }
    }

    public JsonFileException Fail(string? field, string reason, Exception? inner = null) => _fault(Name, field, reason, inner);

    public void Dispose() => _document.Dispose();

    private static JsonFileException Malformed(string name, JsonFault fault, JsonException e)
        => fault(name, null, $"malformed JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}", e);
}

/// <summary>One member of a JSON object, with the cursor at its value.</summary>
public readonly record struct JsonMember(string Name, JsonCursor Value);

/// <summary>
/// A strict reader's place in a <see cref="JsonFile"/>: an element and its path from the root
/// ("Script[2].Input.Aim"). Each typed read checks the JSON kind itself and refuses what does not fit in one
/// wording, naming the file and the path of the field at fault. Numbers are read from their JSON text, never
/// through a double; a GUID is a decimal string for the same reason.
/// </summary>
public readonly struct JsonCursor
{
    /// <summary>The longest string the bit stream carries (its length is 16 bits), in UTF-8 bytes.</summary>
    public const int MaxStringBytes = ushort.MaxValue;

    /// <summary>A fault quotes at most this many characters of a value, so a huge one cannot flood the message.</summary>
    public const int MaxQuotedChars = 80;

    private readonly JsonFile _file;

    internal JsonCursor(JsonFile file, JsonElement element, string? path)
    {
        _file = file;
        Element = element;
        Path = path;
    }

    public JsonElement Element { get; }

    /// <summary>The dotted path from the root, or null at the root.</summary>
    public string? Path { get; }

    public JsonValueKind Kind => Element.ValueKind;

    public bool IsNull => Element.ValueKind == JsonValueKind.Null;

    public string File => _file.Name;

    /// <summary>The member <paramref name="name"/> of this object; a missing one is a fault.</summary>
    public JsonCursor Member(string name)
        => TryMember(name, out var member) ? member : throw FailAt(name, "is missing");

    /// <summary>The member <paramref name="name"/>, when this is an object that has it.</summary>
    public bool TryMember(string name, out JsonCursor member)
    {
        if (Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(name, out var value))
        {
            member = new JsonCursor(_file, value, Join(Path, name));
            return true;
        }
        member = default;
        return false;
    }

    /// <summary>The member <paramref name="name"/>, when it is there and not null: an optional value.</summary>
    public bool TryValue(string name, out JsonCursor member) => TryMember(name, out member) && !member.IsNull;

    public JsonCursor RequireObject() => Kind == JsonValueKind.Object ? this : throw Expected("an object");

    public JsonCursor RequireArray() => Kind == JsonValueKind.Array ? this : throw Expected("an array");

    /// <summary>The items of this array, each with its index in its path.</summary>
    public IReadOnlyList<JsonCursor> Items()
    {
        RequireArray();
        var items = new List<JsonCursor>(Element.GetArrayLength());
        foreach (var item in Element.EnumerateArray())
        {
            items.Add(new JsonCursor(_file, item, $"{Path}[{items.Count.ToString(CultureInfo.InvariantCulture)}]"));
        }
        return items;
    }

    /// <summary>The members of this object in file order, repeats included.</summary>
    public IReadOnlyList<JsonMember> Members()
    {
        RequireObject();
        var members = new List<JsonMember>();
        foreach (var property in Element.EnumerateObject())
        {
            members.Add(new JsonMember(property.Name, new JsonCursor(_file, property.Value, Join(Path, property.Name))));
        }
        return members;
    }

    /// <summary>
    /// An unknown member is a typo more often than not: refuse it rather than ignore it. A repeated one is refused
    /// too, as only one of its values would be read.
    /// </summary>
    public void RejectUnknown(params string[] known)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in Members())
        {
            if (Array.IndexOf(known, member.Name) < 0)
            {
                throw member.Value.Fail($"is not a known field; expected one of {string.Join(", ", known)}");
            }
            if (!seen.Add(member.Name))
            {
                throw member.Value.Fail("appears twice");
            }
        }
    }

    /// <summary>A string of at most <see cref="MaxStringBytes"/> UTF-8 bytes.</summary>
    public string String()
    {
        var text = Kind == JsonValueKind.String ? Element.GetString()! : throw Expected("a string");
        var bytes = System.Text.Encoding.UTF8.GetByteCount(text);
        return bytes <= MaxStringBytes ? text : throw Fail($"is {bytes} UTF-8 bytes long; a string holds at most {MaxStringBytes} UTF-8 bytes");
    }

    /// <summary>A string, or null for a JSON null.</summary>
    public string? StringOrNull() => IsNull ? null : String();

    public bool Boolean() => Kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected("true or false"),
    };

    public int Int32() => Integer<int>();

    /// <summary>A whole number of <typeparamref name="T"/>'s range, written as a JSON number.</summary>
    public T Integer<T>() where T : IBinaryInteger<T>
        => Kind == JsonValueKind.Number && TryParseInteger<T>(Element.GetRawText(), out var value) ? value : throw NotInteger<T>();

    /// <summary>
    /// A whole number of <typeparamref name="T"/>'s range, written as a JSON number or as its text in a string
    /// (which carries 64-bit values that some JSON writers would round).
    /// </summary>
    public T IntegerOrString<T>() where T : IBinaryInteger<T>
        => Kind is JsonValueKind.Number or JsonValueKind.String && TryParseInteger<T>(NumberText(), out var value) ? value : throw NotInteger<T>();

    /// <summary>The text of a number written as a JSON number or as a string, for a parser of its own.</summary>
    public string NumberText() => Kind switch
    {
        JsonValueKind.Number => Element.GetRawText(),
        JsonValueKind.String => Element.GetString()!,
        _ => throw Expected("a number"),
    };

    /// <summary>A 64-bit asset GUID, written as a decimal string.</summary>
    public AssetGuid Guid()
    {
        switch (Kind)
        {
            case JsonValueKind.String:
                var text = Element.GetString();
                return AssetGuid.TryParse(text, out var guid) ? guid : throw Fail($"{Quote(text ?? "")} is not a 64-bit GUID (a decimal integer)");
            case JsonValueKind.Number:
                throw Fail("a GUID is written as a decimal string, not a JSON number (a number may pass through a double)");
            default:
                throw Expected("a GUID as a decimal string");
        }
    }

    /// <summary>The fault "expected WHAT, found (this value)" at this field.</summary>
    public JsonFileException Expected(string what) => Fail($"expected {what}, found {Describe()}");

    public JsonFileException Fail(string reason, Exception? inner = null) => _file.Fail(Path, reason, inner);

    /// <summary>A fault at the member <paramref name="name"/> of this object, whether or not it is there.</summary>
    public JsonFileException FailAt(string name, string reason) => _file.Fail(Join(Path, name), reason);

    /// <summary>This value as a fault names it: "an object", "the number 1.5", "the string "x"", "null".</summary>
    public string Describe() => Kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {Quote(Element.GetString()!, "\"")}",
        JsonValueKind.Number => $"the number {Quote(Element.GetRawText(), "")}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {Element.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => Kind.ToString(),
    };

    /// <summary>
    /// A value as a fault quotes it: in quotation marks, cut to <see cref="MaxQuotedChars"/> characters with its
    /// length given when it is longer.
    /// </summary>
    public static string Quote(string value, string mark = "'")
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(mark);
        return value.Length <= MaxQuotedChars
            ? mark + value + mark
            : $"{mark}{value[..MaxQuotedChars]}...{mark} ({value.Length.ToString(CultureInfo.InvariantCulture)} characters)";
    }

    private static string Join(string? path, string name) => path is null ? name : $"{path}.{name}";

    private static bool TryParseInteger<T>(string text, out T value) where T : IBinaryInteger<T>
        => T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value!);

    private JsonFileException NotInteger<T>() => Expected($"a whole number in the range of {typeof(T).Name}");
}
