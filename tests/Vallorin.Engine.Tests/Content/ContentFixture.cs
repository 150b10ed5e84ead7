/*
 * Supplies content tests with real packages on disk, engines that read them, and sources that
 * stall or fail on demand. AddBundle zips assets, records them and rewrites the catalogue; Start
 * then installs a content system that reads the packed folder, or another source, into the shared
 * cache folder. Packages and catalogue changes belong before Start, because by default it loads
 * the catalogue. StepUntilDone drives frames while file work runs on other threads, and Dispose
 * shuts the engines down before it deletes the folder.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Vallorin.Engine.Content;
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests.Content;

/// <summary>A packed content folder made on the spot, a cache folder, and an engine with a content system on both.</summary>
internal sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// A new GUID for each fixture keeps tests that run at the same time out of each other's
    /// packages and caches.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "vallorin-content-" + Guid.NewGuid().ToString("N"));
    private readonly List<ContentBundleInfo> _bundles = [];
    private readonly List<ContentAssetInfo> _assets = [];
    private readonly List<HeadlessHost> _hosts = [];

    public string Packed => Path.Combine(Root, "packed");
    public string CacheFolder => Path.Combine(Root, "cache");

    /// <summary>Adds a package of (address, kind, text) assets under the labels; its entries are "ADDRESS.json".</summary>
    public ContentBundleInfo AddBundle(string name, string[] labels, params (string Address, string Kind, string Text)[] assets)
    {
        using var zip = new MemoryStream();
        // The archive must be closed before the bytes are taken, because ZipArchive writes its
        // directory on disposal. leaveOpen keeps the memory stream usable after that.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (address, kind, text) in assets)
            {
                // Closed at the end of each pass: an archive in Create mode allows one open entry
                // at a time.
                using var entry = archive.CreateEntry(address + ".json").Open();
                entry.Write(Encoding.UTF8.GetBytes(text));
                _assets.Add(new ContentAssetInfo(address, name, address + ".json", kind));
            }
        }
        var bytes = zip.ToArray();
        Directory.CreateDirectory(Path.Combine(Packed, "bundles"));
        File.WriteAllBytes(Path.Combine(Packed, "bundles", name), bytes);
        // Size and hash describe the zipped file, not the text inside, so download totals count
        // compressed bytes.
        var bundle = new ContentBundleInfo(name, bytes.Length, Convert.ToHexStringLower(SHA256.HashData(bytes)), labels);
        _bundles.Add(bundle);
        WriteCatalogue();
        return bundle;
    }

    /// <summary>Rewrites the catalogue, with a package's entry changed by the test.</summary>
    public void Replace(string name, Func<ContentBundleInfo, ContentBundleInfo> change)
    {
        // The package file stays as it was, which is how a test gets a catalogue that disagrees
        // with it. An unknown name gives index -1 and the next line throws.
        var i = _bundles.FindIndex(b => b.Name == name);
        _bundles[i] = change(_bundles[i]);
        WriteCatalogue();
    }

    /// <summary>
    /// Relies on AddBundle having created the packed folder.
    /// </summary>
    private void WriteCatalogue() => File.WriteAllBytes(Path.Combine(Packed, "catalogue.json"), new ContentCatalogue(_bundles, _assets).ToJson());

    /// <summary>A fresh engine (a new process, as far as the cache can tell) with its content system installed.</summary>
    public (HeadlessHost Host, ContentSystem Content) Start(IContentSource? source = null, bool initialise = true)
    {
        var host = new HeadlessHost();
        // Recorded before anything can fail, so Dispose also cleans up after a start whose
        // Initialize assertion fails.
        _hosts.Add(host);
        // Every start shares CacheFolder, so a later engine finds what an earlier one stored.
        var content = ContentSystem.Install(host.Engine, new ContentOptions { Source = source ?? new FolderContentSource(Packed), CacheFolder = CacheFolder });
        if (initialise) Assert.True(content.Initialize());
        return (host, content);
    }

    public void Dispose()
    {
        // The content system is looked up through its engine, so it goes before the host. The
        // folder goes last, once the systems using its files are disposed.
        foreach (var host in _hosts)
        {
            ContentSystem.For(host.Engine)?.Dispose();
            host.Dispose();
        }
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}

internal static class ContentHostExtensions
{
    /// <summary>Steps frames until the handle is done; the file work runs on the thread pool, so real time must pass.</summary>
    public static void StepUntilDone(this HeadlessHost host, ContentHandle handle, int maxFrames = 2000)
    {
        // Bounded twice: 2000 frames with waits of at most 250 ms come to about 500 seconds before
        // the assertion below reports a stuck handle.
        for (var i = 0; i < maxFrames && !handle.IsDone; i++)
        {
            host.Step();
            if (!handle.IsDone) ContentSystem.For(host.Engine)?.WaitForProgress(TimeSpan.FromMilliseconds(250));
        }
        Assert.True(handle.IsDone, handle.DebugName + " did not finish");
    }
}

/// <summary>A source whose package bytes arrive only as the test lets them through, to watch progress frame by frame.</summary>
internal sealed class GatedSource(IContentSource inner) : IContentSource
{
    /// <summary>
    /// Starts at zero, so no package byte moves until Let is called. One permit pays for one read
    /// on any stream this source opened, the final empty read included, and unused permits add up.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(0);
    private readonly int _chunk = 1000;

    private int _opens;

    /// <summary>
    /// Opens can be counted on a pool thread while the test reads the total, hence the interlocked
    /// and volatile access.
    /// </summary>
    public int Opens => Volatile.Read(ref _opens);

    public string Description => "gated " + inner.Description;

    public void Let(int chunks) => _gate.Release(chunks);

    /// <summary>
    /// Not gated, so Initialize can finish before the test lets anything through.
    /// </summary>
    public Task<byte[]> ReadCatalogueAsync(CancellationToken cancellation) => inner.ReadCatalogueAsync(cancellation);

    public async Task<Stream> OpenBundleAsync(ContentBundleInfo bundle, CancellationToken cancellation)
    {
        // Counted before the inner source is asked, so an attempt that fails counts too.
        Interlocked.Increment(ref _opens);
        return new Gated(await inner.OpenBundleAsync(bundle, cancellation), _gate, _chunk);
    }

    private sealed class Gated(Stream inner, SemaphoreSlim gate, int chunk) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        /// <summary>
        /// Synchronous reads are refused, so package bytes pass through the gated overload below.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await gate.WaitAsync(cancellationToken);
            // A read returns at most 1000 bytes however large the buffer, which makes progress
            // visible in small steps.
            return await inner.ReadAsync(buffer[..Math.Min(chunk, buffer.Length)], cancellationToken);
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Closes the wrapped stream but leaves the gate alone, since it belongs to the source
            // and serves its other streams.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>A source that is not there: every request fails, as a stopped server's would.</summary>
internal sealed class DeadSource : IContentSource
{
    /// <summary>
    /// Differs from a folder source's description, so a catalogue cached for the folder is not
    /// found under this one.
    /// </summary>
    public string Description => "nowhere";
    /// <summary>
    /// Fails through the returned task, not at the call, so the error surfaces where the task is
    /// awaited.
    /// </summary>
    public Task<byte[]> ReadCatalogueAsync(CancellationToken cancellation) => Task.FromException<byte[]>(new IOException("connection refused"));
    public Task<Stream> OpenBundleAsync(ContentBundleInfo bundle, CancellationToken cancellation) => Task.FromException<Stream>(new IOException("connection refused"));
}
