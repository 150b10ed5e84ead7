using Vallorin.Engine.Content;
using Vallorin.Server.Content;

namespace Vallorin.App;

/// <summary>
/// The game's content at start: the server's content location (the embedded server's or --server's), or, when the
/// game plays without a server, the content folder packed into the profile and read as a folder. The catalogue is
/// read before the first scene loads; the packages are fetched by the boot scene into the profile's cache.
/// </summary>
public static class ContentStart
{
    public const string CacheFolderName = "content-cache";
    public const string LocalPackFolderName = "content-local";

    public static ContentSystem Install(Engine.Engine engine, LaunchOptions launch, Uri? server, Task<byte[]>? prefetched = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(launch);
        var profile = UsableFolder(engine, GameWindow.ProfileFolder(launch.Profile), launch.Profile);
        using var current = engine.MakeCurrent();
        IContentSource source;
        string key;
        if (server != null)
        {
            var location = new Uri(BundleUrl.Expand(BundleUrl.ServerLocationPattern, server));
            source = new HttpContentSource(location);
            // The embedded server takes a new port each run; its content is the same, so its catalogue is too.
            key = "server " + location.AbsolutePath;
        }
        else
        {
            var folder = Path.Combine(profile, LocalPackFolderName);
            if (engine.Options.ContentRoot is { } root) WritePack(PackedContent.Pack(root, BundleUrl.Bucket, Engine.Application.version), folder);
            source = new FolderContentSource(folder);
            key = "folder";
        }
        var content = ContentSystem.Install(engine, new ContentOptions
        {
            Source = source,
            CacheFolder = Path.Combine(profile, CacheFolderName),
            CatalogueKey = key,
            BytesPerSecond = launch.DownloadBytesPerSecond,
        });
        if (!content.Initialize(server is null ? null : prefetched)) engine.Log.Write(Engine.LogLevel.Warning, $"no content catalogue from {source.Description} yet: the boot tries again until it comes");
        return content;
    }

    /// <summary>
    /// The profile's folder when the cache can be made in it; otherwise a folder of the system's temporary space, so
    /// that a profile the game cannot write still boots (as it plays on without its server).
    /// </summary>
    private static string UsableFolder(Engine.Engine engine, string profile, string name)
    {
        try
        {
            Directory.CreateDirectory(Path.Combine(profile, CacheFolderName));
            return profile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var fallback = Path.Combine(Path.GetTempPath(), "vallorin-content", name);
            engine.Log.Write(Engine.LogLevel.Error, $"the profile's folder cannot hold the content cache, so it is kept in {fallback}: {e.Message}");
            return fallback;
        }
    }

    private static void WritePack(PackedContent pack, string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "bundles"));
        foreach (var name in pack.BundleNames) File.WriteAllBytes(Path.Combine(folder, "bundles", name), pack.Bundle(name)!);
        File.WriteAllBytes(Path.Combine(folder, "catalogue.json"), pack.Catalogue);
    }
}
