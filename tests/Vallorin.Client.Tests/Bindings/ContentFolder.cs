/*
 * Gives a test a temporary directory to write asset files into, together with a headless engine
 * host and its registry, and removes both on disposal.
 */
using Vallorin.Deterministic;
using Vallorin.Client.Bindings;
using Vallorin.Engine.Headless;

namespace Vallorin.Client.Tests.Bindings;

/// <summary>A temporary content folder and a headless engine whose registry reads it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Directory.CreateTempSubdirectory("vallorin-bindings-").FullName;
        Host = new HeadlessHost();
        // Read after the host is constructed, as the current registry is expected to exist only
        // then.
        Registry = EngineAssetRegistry.Current!;
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public EngineAssetRegistry Registry { get; }

    public string Write(string relativePath, string json)
    {
        var path = System.IO.Path.Combine(Root, relativePath + AssetLoader.FileExtension);
        // A relative path such as units/miner needs its subfolder before the file can be written.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
