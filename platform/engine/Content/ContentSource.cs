/*
 * Supplies the raw bytes of a content location, either a web server or a local folder, behind one
 * interface. ContentSystem reads the catalogue first, because opening a package needs an entry
 * taken from it. Both sources read the catalogue through one capped helper that returns it whole,
 * while a package comes back as an open, unread stream that the caller must dispose. Failures
 * leave as exceptions, which ContentSystem turns into log lines and failed handles.
 */
namespace Vallorin.Engine.Content;

/// <summary>Where content comes from: a catalogue and the packages it lists.</summary>
public interface IContentSource
{
    /// <summary>Where the source reads, for log lines.</summary>
    string Description { get; }

    /// <summary>
    /// Gives the bytes unparsed; both implementations throw InvalidDataException past
    /// ContentCatalogue.MaxCatalogueBytes instead of cutting the catalogue short.
    /// </summary>
    Task<byte[]> ReadCatalogueAsync(CancellationToken cancellation);

    /// <summary>Opens a package of the catalogue for reading from its start.</summary>
    Task<Stream> OpenBundleAsync(ContentBundleInfo bundle, CancellationToken cancellation);
}

/// <summary>
/// A content location on a web server: "catalogue.json" and "bundles/NAME" under one base address. Package names are
/// checked by the catalogue, and escaped again here, so a request never leaves the location.
/// </summary>
public sealed class HttpContentSource : IContentSource, IDisposable
{
    private readonly HttpClient _client;
    /// <summary>
    /// True only when the constructor made the client; a client passed in stays open after Dispose,
    /// since its owner may still use it.
    /// </summary>
    private readonly bool _ownsClient;

    public HttpContentSource(Uri location, HttpClient? client = null)
    {
        ArgumentNullException.ThrowIfNull(location);
        if (location.Scheme is not ("http" or "https")) throw new ArgumentException("a content location is an http or https address", nameof(location));
        // Relative addresses replace whatever follows the last slash: against "/content",
        // "catalogue.json" resolves to "/catalogue.json", but against "/content/" it resolves to
        // "/content/catalogue.json".
        Location = location.AbsoluteUri.EndsWith('/') ? location : new Uri(location.AbsoluteUri + "/");
        _ownsClient = client is null;
        // Requests here complete once the headers arrive, so this time-out does not limit reading
        // the body; the cancellation token does.
        _client = client ?? new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
    }

    public Uri Location { get; }

    public string Description => Location.AbsoluteUri;

    public async Task<byte[]> ReadCatalogueAsync(CancellationToken cancellation)
    {
        using var response = await _client.GetAsync(new Uri(Location, "catalogue.json"), HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        // An early refusal that spares the download. ContentLength is null when the server states
        // no length, the comparison is then false, and the capped read below counts the real
        // bytes.
        if (response.Content.Headers.ContentLength > ContentCatalogue.MaxCatalogueBytes) throw new InvalidDataException("the content catalogue is too large");
        await using var stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        return await ContentStreams.ReadCappedAsync(stream, ContentCatalogue.MaxCatalogueBytes, "the content catalogue", cancellation).ConfigureAwait(false);
    }

    public async Task<Stream> OpenBundleAsync(ContentBundleInfo bundle, CancellationToken cancellation)
    {
        // Returning after the headers keeps a large package from being buffered in memory. The
        // response has no using, because the returned stream takes it over.
        var response = await _client.GetAsync(new Uri(Location, "bundles/" + Uri.EscapeDataString(bundle.Name)), HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        try
        {
            response.EnsureSuccessStatusCode();
            return new ResponseStream(response, await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false));
        }
        catch
        {
            // No stream was handed out on this path, so nothing else would end the response.
            response.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_ownsClient) _client.Dispose();
    }

    /// <summary>The body stream that also ends its response.</summary>
    private sealed class ResponseStream(HttpResponseMessage response, Stream inner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        /// <summary>
        /// Passed on explicitly because the base class would fall back to the blocking Read.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => inner.ReadAsync(buffer, cancellationToken);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                response.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}

/// <summary>A packed content folder: "catalogue.json" and "bundles/NAME". No server needed.</summary>
public sealed class FolderContentSource(string folder) : IContentSource
{
    /// <summary>
    /// Made absolute once, so a later change of working directory does not move the source.
    /// </summary>
    public string Folder { get; } = Path.GetFullPath(folder);

    public string Description => Folder;

    public async Task<byte[]> ReadCatalogueAsync(CancellationToken cancellation)
    {
        await using var stream = File.OpenRead(Path.Combine(Folder, "catalogue.json"));
        return await ContentStreams.ReadCappedAsync(stream, ContentCatalogue.MaxCatalogueBytes, "the content catalogue", cancellation).ConfigureAwait(false);
    }

    public Task<Stream> OpenBundleAsync(ContentBundleInfo bundle, CancellationToken cancellation)
    {
        var bundles = Path.Combine(Folder, "bundles");
        // Resolves any ".." before the check, so a name such as "../x" is tested as the folder it
        // really reaches.
        var path = Path.GetFullPath(Path.Combine(bundles, bundle.Name));
        // The catalogue's name check already rules this out; the folder is checked again where the path is made.
        if (!ContentStreams.IsInside(bundles, path)) throw new InvalidDataException($"bundle '{bundle.Name}' would be read from outside the content folder");
        // A buffer size of 1 turns off FileStream's own buffer, so reads go straight into the
        // caller's chunk. A missing file throws from the call itself, not through the task.
        return Task.FromResult<Stream>(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true));
    }
}

internal static class ContentStreams
{
    public static async Task<byte[]> ReadCappedAsync(Stream stream, int cap, string what, CancellationToken cancellation)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 << 10];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer never exceeds the cap; with a cap of 100 and 60
            // bytes held, 40 more pass and 41 throw.
            if (buffer.Length + read > cap) throw new InvalidDataException($"{what} is over {cap} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    public static bool IsInside(string folder, string path)
    {
        // The closing separator keeps a sibling such as "bundles2" from matching "bundles". The
        // comparison is case-sensitive.
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal);
    }
}
