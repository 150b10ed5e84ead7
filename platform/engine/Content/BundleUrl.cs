using System.Globalization;

namespace Vallorin.Engine.Content;

/// <summary>
/// The two values a content location is made of: the bucket (deployment configuration) and the badge, a number made
/// from the app version, so that each app version reads its own content.
/// </summary>
public static class BundleUrl
{
    /// <summary>The bucket used when deployment sets none.</summary>
    public const string DefaultBucket = "3b6f4f1e-8d0a-4c52-9e27-6a1d5c0b7e93";

    /// <summary>The content location on a game server, with the names the content system fills in at run time.</summary>
    public const string ServerLocationPattern = "{server}content/[BundleUrl.Bucket]/[BundleUrl.Badge]/";

    /// <summary>The bucket of the current engine's content: its options' bucket.</summary>
    public static string Bucket => Engine.CurrentOrNull?.Options.ContentBucket ?? DefaultBucket;

    /// <summary>The badge of the current engine's app version.</summary>
    public static string Badge => BundleCode(Application.version).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The sum over the version's parts of part × 100^(places to its right), each term taken as a 32-bit integer:
    /// 1.2.3 gives 10203. Parts of 100 or more run into their left neighbour (1.100 and 2.0 both give 200), which is
    /// why every part of a shipped version stays below 100.
    /// </summary>
    public static int BundleCode(string bundleVersion)
    {
        ArgumentNullException.ThrowIfNull(bundleVersion);
        var parts = bundleVersion.Split('.');
        var code = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            if (!long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var value)) throw new FormatException("Can not make code");
            code = unchecked(code + (int)(long)(value * Math.Pow(100, parts.Length - 1 - i)));
        }
        return code;
    }

    /// <summary>Fills in the names between square brackets ("[BundleUrl.Badge]") and "{server}", for the current engine.</summary>
    public static string Expand(string pattern, Uri? server) => Expand(pattern, server, Bucket, Application.version);

    /// <summary>The same for a bucket and app version given, before any engine exists.</summary>
    public static string Expand(string pattern, Uri? server, string bucket, string version)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var badge = BundleCode(version).ToString(CultureInfo.InvariantCulture);
        var text = pattern.Replace("[BundleUrl.Bucket]", bucket, StringComparison.Ordinal).Replace("[BundleUrl.Badge]", badge, StringComparison.Ordinal);
        if (server != null) text = text.Replace("{server}", server.AbsoluteUri.EndsWith('/') ? server.AbsoluteUri : server.AbsoluteUri + "/", StringComparison.Ordinal);
        return text;
    }
}
