/*
 * Feeds single JSON values to EngineFieldReader and checks which ones an engine-only field
 * accepts. ProbeWrapper supplies fields of the needed kinds, and Assign wraps a value in a
 * one-member JSON object and has the reader set it on a probe.
 */
using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Client.Tests.Bindings;

public enum ProbeShade
{
    Light,
    Dark,
}

/// <summary>A wrapper with one engine-only field of each kind the bad values below aim at.</summary>
public sealed class ProbeWrapper : AssetWrapperBase
{
    public ProbeShade shade;
    public ProbeShade? optionalShade;
    public Sprite icon = null!;
    public Sprite? optionalIcon;
    public ProbeShade[] shades = [];

    /// <summary>
    /// The probe has no simulation settings, because only its engine-only fields are under test.
    /// </summary>
    public override AssetObject? AssetObject => null;
}

/// <summary>A bad engine-only value is the content reader's own error, naming the file and the field.</summary>
public sealed class EngineFieldReaderTests
{
    /// <summary>
    /// Values are raw JSON text, so a string carries its own quotes. The enum rows show that names
    /// match by exact case and that a number is refused even inside a string, although .NET's own
    /// enum parsing would take "7".
    /// </summary>
    [Theory]
    [InlineData("shade", "null", "null")]
    [InlineData("shade", "\"Dim\"", "'Dim'")]
    [InlineData("shade", "\"7\"", "'7'")]
    [InlineData("shade", "\"light\"", "'light'")]
    [InlineData("shade", "1", "expected")]
    [InlineData("icon", "null", "null")]
    [InlineData("icon", "3", "expected")]
    [InlineData("icon", "\"\"", "no sprite resource")]
    [InlineData("shades", "[ \"Dark\", null ]", "null")]
    public void BadValuesNameTheFileAndTheField(string field, string value, string message)
    {
        using var content = new ContentFolder();
        var error = Assert.Throws<AssetLoadException>(() => Assign(content, field, value));
        Assert.Equal("probe.json", error.FilePath);
        // Only the start is compared, so an error in shades may add the position of the bad
        // element.
        Assert.StartsWith(field, error.Field, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NullIsReadWhereTheFieldIsDeclaredNullable()
    {
        using var content = new ContentFolder();
        var probe = Assign(content, "optionalShade", "null");
        Assign(content, "optionalIcon", "null", probe);
        // Dark is used because Light is the enum's default and would not show that the value was
        // set.
        Assign(content, "shade", "\"Dark\"", probe);
        Assert.Equal((null, null, ProbeShade.Dark), (probe.optionalShade, probe.optionalIcon, probe.shade));
    }

    private static ProbeWrapper Assign(ContentFolder content, string field, string value, ProbeWrapper? probe = null)
    {
        probe ??= new ProbeWrapper();
        // The doubled braces are the placeholders here, which leaves the single ones as JSON.
        // Value is inserted unquoted, so it must be valid JSON by itself.
        using var file = JsonFile.Parse($$"""{ "{{field}}": {{value}} }""", "probe.json", AssetLoadException.Fault);
        EngineFieldReader.Assign(probe, file.Root.Members()[0], content.Registry);
        return probe;
    }
}
