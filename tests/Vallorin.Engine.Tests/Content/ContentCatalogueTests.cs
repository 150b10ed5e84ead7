/*
 * Pins down what a content catalogue accepts and how the content location is spelled. Catalogue
 * builds a valid JSON text whose parts can be replaced one by one, so a refusal can be traced to
 * the part that was changed. Parsing tests feed that text through ContentCatalogue.Parse, while
 * the duplicate test calls the constructor directly. The remaining tests cover the number
 * BundleUrl makes from a version and the address that carries it.
 */
using System.Text;
using Vallorin.Engine.Content;

namespace Vallorin.Engine.Tests.Content;

public class ContentCatalogueTests
{
    /// <summary>
    /// 64 lowercase hex digits, the form the catalogue accepts.
    /// </summary>
    private const string Hash = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Size and format go in without quotes, so a test can pass number forms such as -1 or 1e3. The
    /// text values go in unescaped, so a quote or backslash in one would break the JSON itself.
    /// </summary>
    private static string Catalogue(string bundleName = "units", string hash = Hash, string size = "10", string label = "preload", string address = "7200303", string bundleOfAsset = "units", string format = "1") =>
        $$"""{"format":{{format}},"bundles":[{"name":"{{bundleName}}","size":{{size}},"sha256":"{{hash}}","labels":["{{label}}"]}],"assets":[{"address":"{{address}}","bundle":"{{bundleOfAsset}}","entry":"a.json","kind":"K"}]}""";

    [Fact]
    public void A_written_catalogue_reads_back_the_same()
    {
        var parsed = ContentCatalogue.Parse(Encoding.UTF8.GetBytes(Catalogue()));
        var again = ContentCatalogue.Parse(parsed.ToJson());
        // Lists inside a record compare by reference, so the labels are emptied on both sides here
        // and compared by content on the next line.
        Assert.Equal(parsed.Bundles.Single() with { Labels = [] }, again.Bundles.Single() with { Labels = [] });
        Assert.Equal(["preload"], again.Bundles.Single().Labels);
        Assert.True(again.TryGetAsset("7200303", out var asset));
        Assert.Equal("units", asset.Bundle);
        Assert.Equal(["units"], again.BundlesWithLabel("preload").Select(b => b.Name));
        Assert.Empty(again.BundlesWithLabel("other"));
    }

    /// <summary>
    /// Each row pairs a text with a fragment its error must contain. A changed bundleName also
    /// leaves the asset pointing at a missing "units", yet the name is what must be reported. The
    /// hash starting with "../" keeps its 64 characters, so its content and not its length is at
    /// fault.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { Catalogue(bundleName: "../../outside"), "not a plain name" },
        { Catalogue(bundleName: "Units/x"), "not a plain name" },
        { Catalogue(hash: "../" + Hash[3..]), "SHA-256" },
        { Catalogue(hash: Hash.ToUpperInvariant()), "SHA-256" },
        { Catalogue(size: "-1"), "size out of range" },
        { Catalogue(size: "1e3"), "whole size" },
        { Catalogue(label: "a b"), "malformed label" },
        { Catalogue(address: "../x"), "address" },
        { Catalogue(bundleOfAsset: "other"), "unknown bundle" },
        { Catalogue(format: "2"), "format 1" },
        { """{"format":1,"bundles":[],"assets":[{"address":"1","bundle":null}]}""", "'bundle'" },
        { """{"format":1,"bundles":{},"assets":[]}""", "not a list" },
        { "[1,2]", "not a JSON object" },
        { "{\"format\":1,", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_catalogue_is_refused_naming_what(string text, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => ContentCatalogue.Parse(Encoding.UTF8.GetBytes(text)));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Names_listed_twice_are_refused()
    {
        var bundle = new ContentBundleInfo("units", 1, Hash, []);
        // The constructor itself must refuse duplicates, so catalogues built in code are held to
        // this as well as parsed ones.
        Assert.Throws<InvalidDataException>(() => new ContentCatalogue([bundle, bundle], []));
        var asset = new ContentAssetInfo("1", "units", "a", "K");
        Assert.Throws<InvalidDataException>(() => new ContentCatalogue([bundle], [asset, asset]));
    }

    /// <summary>
    /// Each further part multiplies what came before by 100: 1.2.3 gives (1 * 100 + 2) * 100 + 3 =
    /// 10203. Codes are not unique, since 1.100 and 2.0 both give 200, and "2" differs from "2.0".
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("1.10", 110)]
    [InlineData("2", 2)]
    [InlineData("1.100", 200)]
    [InlineData("2.0", 200)]
    [InlineData("0.1.0", 100)]
    public void The_badge_code_weighs_each_version_part_by_a_hundred(string version, int code) =>
        Assert.Equal(code, BundleUrl.BundleCode(version));

    /// <summary>
    /// An empty part, a minus sign and a trailing letter all end in the same FormatException
    /// message.
    /// </summary>
    [Theory]
    [InlineData("1.2.3b")]
    [InlineData("1..2")]
    [InlineData("-1.2")]
    [InlineData("")]
    public void A_version_part_that_is_not_a_number_cannot_make_a_code(string version) =>
        Assert.Equal("Can not make code", Assert.Throws<FormatException>(() => BundleUrl.BundleCode(version)).Message);

    [Fact]
    public void The_location_names_the_bucket_and_the_badge_of_the_current_engine()
    {
        // Expand receives just the pattern and the server, so the version and bucket must come
        // from the engine this host makes current.
        using var host = new Headless.HeadlessHost(options: new EngineOptions { Version = "1.2.3", ContentBucket = "bucket-1" });
        Assert.Equal("http://127.0.0.1:5000/content/bucket-1/10203/", BundleUrl.Expand(BundleUrl.ServerLocationPattern, new Uri("http://127.0.0.1:5000")));
    }
}
