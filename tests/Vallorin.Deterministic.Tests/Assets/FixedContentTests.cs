/*
 * Checks how fixed-point numbers, vectors and rotations are read from JSON content. TuningSpec
 * offers a field for the forms under test, and Load wraps a list of members in a small asset and
 * reads it. Expected numbers are raw values, counted in steps of 1/65536.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Assets;

public sealed class TuningSpec : AssetObject
{
    public Fixed Speed = 3;
    public Fixed Ratio;
    public FixedVector2 Offset;
    public FixedVector3 Size = new(1, 2, 3);
    public FixedQuaternion Turn = FixedQuaternion.Identity;
    public Fixed[] Steps = [];
}

public class FixedContentTests
{
    static FixedContentTests() => AssetTypeRegistry.RegisterAssembly(typeof(FixedContentTests).Assembly);

    private static TuningSpec Load(string body) =>
        (TuningSpec)new AssetLoader().LoadJson($$"""{ "$type": "TuningSpec", "$guid": "3", {{body}} }""", "t.json", "t");

    /// <summary>
    /// Decimal text is scaled by 65536 and rounded to the nearest step: 1.5 gives 98304, -0.1 gives
    /// -6553.6 and so -6554, and 0.00001 gives 0.655 and so 1. The "Raw" form skips the scaling and
    /// is taken as it is.
    /// </summary>
    [Theory]
    [InlineData("\"1.5\"", 98304L)]
    [InlineData("1.5", 98304L)]
    [InlineData("-0.1", -6554L)]
    [InlineData("\"0.00001\"", 1L)]
    [InlineData("{ \"Raw\": \"6553\" }", 6553L)]
    [InlineData("{ \"Raw\": 3275 }", 3275L)]
    [InlineData("100000", 6553600000L)]
    public void FixedReadsDecimalTextByTheIntegerRule(string json, long raw) =>
        Assert.Equal(raw, Load($"\"Ratio\": {json}").Ratio.RawValue);

    [Fact]
    public void VectorsReadAsObjectsOrArraysAndKeepOmittedDefaults()
    {
        var spec = Load("""
            "Offset": { "Y": "0.5" },
            "Size": [ "4", 5, "6.25" ],
            "Turn": 90,
            "Steps": [ "0.5", 1 ]
            """);

        // X was omitted and keeps its default of 0.
        Assert.Equal(new FixedVector2(0, Fixed.Half), spec.Offset);
        Assert.Equal(new FixedVector3(4, 5, Fixed.FromRaw(409600)), spec.Size);
        Assert.Equal(FixedQuaternion.RotationZ(90), spec.Turn);
        Assert.Equal([Fixed.Half, Fixed.One], spec.Steps);
        // Speed does not occur in the JSON, so the field initializer's 3 must survive.
        Assert.Equal(Fixed.FromRaw(3 * Fixed.OneRaw), spec.Speed);
    }

    /// <summary>
    /// Exponents, fractional raw values, arrays of the wrong length and unknown members are
    /// refused. An error inside an array names the element, as in "Steps[1]".
    /// </summary>
    [Theory]
    [InlineData("\"Ratio\": \"1e3\"", "Ratio")]
    [InlineData("\"Ratio\": \"abc\"", "Ratio")]
    [InlineData("\"Ratio\": true", "Ratio")]
    [InlineData("\"Ratio\": { \"Raw\": 1.5 }", "Ratio")]
    [InlineData("\"Size\": [ 1, 2 ]", "Size")]
    [InlineData("\"Size\": { \"W\": 1 }", "Size")]
    [InlineData("\"Steps\": [ \"1\", \"x\" ]", "Steps[1]")]
    public void BadNumbersNameTheirField(string body, string field)
    {
        var error = Assert.Throws<AssetLoadException>(() => Load(body));

        Assert.Equal(("t.json", field), (error.FilePath, error.Field));
    }
}
