using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Engine.Headless;
using Vallorin.Server.Content;
using Vallorin.Tests.Shared;

namespace Vallorin.Client.Tests.Boot;

/// <summary>The game's content packed into a folder once, a cache per test, and engines booting from them.</summary>
internal sealed class BootFixture : IDisposable
{
    private static readonly Lazy<string> PackedOnce = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("vallorin-boot-pack-").FullName;
        var pack = PackedContent.Pack(Repository.Content, BundleUrl.DefaultBucket, "0.1.0");
        Directory.CreateDirectory(Path.Combine(folder, "bundles"));
        foreach (var name in pack.BundleNames) File.WriteAllBytes(Path.Combine(folder, "bundles", name), pack.Bundle(name)!);
        File.WriteAllBytes(Path.Combine(folder, "catalogue.json"), pack.Catalogue);
        return folder;
    });

    private readonly List<HeadlessHost> _hosts = [];
    private readonly List<string> _folders = [];

    public string Cache { get; } = Directory.CreateTempSubdirectory("vallorin-boot-cache-").FullName;

    public static string Packed => PackedOnce.Value;

    public StringWriter Announced { get; } = new();

    /// <summary>A content folder of the given files (path under the content root, text) packed as the server packs it.</summary>
    public string Pack(params (string Path, string Json)[] files)
    {
        var root = Directory.CreateTempSubdirectory("vallorin-boot-content-").FullName;
        var folder = Directory.CreateTempSubdirectory("vallorin-boot-pack-").FullName;
        _folders.Add(root);
        _folders.Add(folder);
        foreach (var (path, json) in files)
        {
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        var pack = PackedContent.Pack(root, BundleUrl.DefaultBucket, "0.1.0");
        Directory.CreateDirectory(Path.Combine(folder, "bundles"));
        foreach (var name in pack.BundleNames) File.WriteAllBytes(Path.Combine(folder, "bundles", name), pack.Bundle(name)!);
        File.WriteAllBytes(Path.Combine(folder, "catalogue.json"), pack.Catalogue);
        return folder;
    }

    /// <summary>An engine with the content system on the packed folder (or the given source), the client registered.</summary>
    public (HeadlessHost Host, ContentSystem Content) Engine(IContentSource? source = null)
    {
        var host = new HeadlessHost(1600, 900, new EngineOptions { LoadLatencyFrames = 3 });
        _hosts.Add(host);
        var content = ContentSystem.Install(host.Engine, new ContentOptions { Source = source ?? new FolderContentSource(Packed), CacheFolder = Cache });
        content.Initialize();
        ClientBoot.Register(host.Engine);
        return (host, content);
    }

    /// <summary>Steps frames, letting the thread pool's file work move on between them, until the condition holds.</summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            ContentSystem.For(host.Engine)?.WaitForProgress(TimeSpan.FromMilliseconds(250));
            host.Step();
        }
        return condition();
    }

    public void Dispose()
    {
        foreach (var host in _hosts)
        {
            ContentSystem.For(host.Engine)?.Dispose();
            host.Dispose();
        }
        Directory.Delete(Cache, recursive: true);
        foreach (var folder in _folders) Directory.Delete(folder, recursive: true);
    }
}
