using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;

namespace Vallorin.Engine.Content;

/// <summary>
/// Downloaded packages under the profile's data folder. A package's file is named by its hash alone, so no name from
/// a catalogue becomes a path; a file is used only once its size and hash match the catalogue, and a download is
/// written beside it and renamed into place only after that check.
/// </summary>
public sealed class ContentCache
{
    public const int MaxEntryBytes = 16 << 20;

    // Hashing a package once per process is enough: nothing else writes the cache while the game runs.
    private readonly ConcurrentDictionary<string, bool> _verified = new(StringComparer.Ordinal);

    public ContentCache(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    public string PathOf(ContentBundleInfo bundle)
    {
        if (!ContentCatalogue.IsHash(bundle.Hash)) throw new InvalidDataException($"bundle '{bundle.Name}' has a malformed hash");
        return Path.Combine(Folder, bundle.Hash + ".bundle");
    }

    /// <summary>Whether the package is here whole. A file of the wrong size or hash is removed, to be downloaded again.</summary>
    public bool IsCached(ContentBundleInfo bundle)
    {
        if (_verified.ContainsKey(bundle.Hash)) return true;
        var path = PathOf(bundle);
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return false;
            if (file.Length == bundle.Size && HashOf(path) == bundle.Hash)
            {
                _verified[bundle.Hash] = true;
                return true;
            }
            file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable cache file is the same as a missing one: the download writes a fresh one.
        }
        return false;
    }

    /// <summary>Copies the package from its source, counting bytes into <paramref name="received"/>, checks it and keeps it.</summary>
    public async Task DownloadAsync(ContentBundleInfo bundle, IContentSource source, Action<long> received, Func<long, CancellationToken, Task>? throttle, int chunkBytes, CancellationToken cancellation)
    {
        Directory.CreateDirectory(Folder);
        var final = PathOf(bundle);
        var part = final + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            long total = 0;
            await using (var input = await source.OpenBundleAsync(bundle, cancellation).ConfigureAwait(false))
            await using (var output = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, useAsync: true))
            {
                var buffer = new byte[Math.Max(1024, chunkBytes)];
                int read;
                while ((read = await input.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
                {
                    total += read;
                    if (total > bundle.Size) throw new InvalidDataException($"bundle '{bundle.Name}' is longer than the catalogue's {bundle.Size} bytes");
                    sha.AppendData(buffer, 0, read);
                    await output.WriteAsync(buffer.AsMemory(0, read), cancellation).ConfigureAwait(false);
                    received(read);
                    if (throttle != null) await throttle(read, cancellation).ConfigureAwait(false);
                }
                await output.FlushAsync(cancellation).ConfigureAwait(false);
            }
            if (total != bundle.Size) throw new InvalidDataException($"bundle '{bundle.Name}' is {total} bytes, not the catalogue's {bundle.Size}");
            var hash = Convert.ToHexStringLower(sha.GetHashAndReset());
            if (hash != bundle.Hash) throw new InvalidDataException($"bundle '{bundle.Name}' does not match the catalogue's hash");
            File.Move(part, final, overwrite: true);
            _verified[bundle.Hash] = true;
        }
        finally
        {
            if (File.Exists(part)) File.Delete(part);
        }
    }

    /// <summary>One entry of a cached package, read by name inside it (never extracted to a path).</summary>
    public byte[] ReadEntry(ContentBundleInfo bundle, string entryName)
    {
        if (!IsCached(bundle)) throw new InvalidDataException($"bundle '{bundle.Name}' is not in the cache");
        try
        {
            using var archive = ZipFile.OpenRead(PathOf(bundle));
            var entry = archive.GetEntry(entryName) ?? throw new InvalidDataException($"bundle '{bundle.Name}' holds no entry '{entryName}'");
            if (entry.Length > MaxEntryBytes) throw new InvalidDataException($"entry '{entryName}' of bundle '{bundle.Name}' is over {MaxEntryBytes} bytes");
            using var stream = entry.Open();
            using var buffer = new MemoryStream((int)entry.Length);
            var chunk = new byte[16 << 10];
            int read;
            while ((read = stream.Read(chunk)) > 0)
            {
                // The declared length is the archive's word; the bytes that come out are what count.
                if (buffer.Length + read > MaxEntryBytes) throw new InvalidDataException($"entry '{entryName}' of bundle '{bundle.Name}' is over {MaxEntryBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new InvalidDataException($"bundle '{bundle.Name}' could not be read: {e.Message}", e);
        }
    }

    /// <summary>The last catalogue read for this key, for a start without the source; null when there is none.</summary>
    public byte[]? ReadCatalogue(string key)
    {
        var path = CataloguePath(key);
        try
        {
            return File.Exists(path) ? Storage.CappedFile.ReadBytes(path, ContentCatalogue.MaxCatalogueBytes, "content catalogue") : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    public void WriteCatalogue(string key, byte[] catalogue)
    {
        Directory.CreateDirectory(Folder);
        var path = CataloguePath(key);
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(catalogue);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    private string CataloguePath(string key) =>
        Path.Combine(Folder, "catalogue-" + Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key)))[..24] + ".json");

    private static string HashOf(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
