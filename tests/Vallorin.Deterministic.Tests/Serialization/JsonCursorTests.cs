/*
 * Checks how a cursor over parsed JSON reads typed values and how it reports a value it refuses.
 * The text goes through JsonFile.Parse with a file name and a fault delegate, which builds the
 * exception, so the caller decides its type. The refusal theory runs one failing read per row; the
 * other tests cover exact reads and text that does not parse.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Serialization;

public sealed class JsonCursorTests
{
    private const string File = "data/t.json";

    /// <summary>
    /// Each row holds the JSON, the read that must fail, the path expected in Field and a fragment
    /// of the reason. The path grows with each step, so member A, item 1, member B gives A[1].B; a
    /// fault at the root has a null path.
    /// </summary>
    public static TheoryData<string, Func<JsonCursor, object>, string?, string> Refusals => new()
    {
        { """{ "A": [ 1, { "B": "x" } ] }""", c => c.Member("A").Items()[1].Member("B").Int32(), "A[1].B", "expected a whole number in the range of Int32, found the string \"x\"" },
        { """{ "A": { } }""", c => c.Member("A").Member("B"), "A.B", "is missing" },
        { """{ "A": "256" }""", c => c.Member("A").IntegerOrString<byte>(), "A", "expected a whole number in the range of Byte, found the string \"256\"" },
        { """{ "A": "5" }""", c => c.Member("A").Integer<int>(), "A", "expected a whole number in the range of Int32, found the string \"5\"" },
        { """{ "A": 7 }""", c => c.Member("A").Guid(), "A", "not a JSON number" },
        { """{ "A": "12x" }""", c => c.Member("A").Guid(), "A", "'12x' is not a 64-bit GUID" },
        { """{ "A": 1, "Bee": 2 }""", c => { c.RejectUnknown("A"); return 0; }, "Bee", "is not a known field; expected one of A" },
        { """{ "A": null }""", c => c.Member("A").Boolean(), "A", "expected true or false, found null" },
        { """[ 1 ]""", c => c.RequireObject(), null, "expected an object, found an array" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusalNamesTheFileAndThePathInOneWording(string json, Func<JsonCursor, object> read, string? field, string reason)
    {
        using var file = JsonFile.Parse(json, File, Fault);

        var error = Assert.Throws<JsonFileException>(() => read(file.Root));

        Assert.Equal((File, field), (error.File, error.Field));
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith(field is null ? $"{File}: " : $"{File}: field '{field}': ", error.Message);
    }

    [Fact]
    public void WholeNumbersAndGuidsAreReadFromTheirTextExactly()
    {
        using var file = JsonFile.Parse("""
            // comments and trailing commas are allowed in hand-written files
            { "Big": "-9223372036854775808", "Raw": 9007199254740993, "Guid": "18446744073709551615", "None": null, }
            """, File, Fault);
        var root = file.Root;

        Assert.Equal(long.MinValue, root.Member("Big").IntegerOrString<long>());
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so a read that passed through
        // floating point would end in 992.
        Assert.Equal(9007199254740993L, root.Member("Raw").Integer<long>());
        // The text is 2^64 - 1, above long.MaxValue; its 64 bits taken as a signed number are -1.
        Assert.Equal(new AssetGuid(-1), root.Member("Guid").Guid());
        // A member that is present but null has no value for TryValue, while TryMember still finds
        // it.
        Assert.False(root.TryValue("None", out _));
        Assert.True(root.TryMember("None", out var none) && none.IsNull);
    }

    [Fact]
    public void AMalformedFileIsTheReadersOwnFault()
    {
        var error = Assert.Throws<AssetLoadException>(() => JsonFile.Parse("{ \"A\": }", File, AssetLoadException.Fault));

        Assert.Equal((File, null), (error.FilePath, error.Field));
        Assert.StartsWith("malformed JSON (line 1, byte ", error.Reason);
    }

    private static JsonFileException Fault(string file, string? field, string reason, Exception? inner) => new(file, field, reason, inner);
}
