namespace Vallorin.Engine.Storage;

/// <summary>
/// Reads a whole content file, never more than its reader can use: a length past the cap is refused before a byte is
/// read, and a file whose length means nothing (a device, a pipe) is read only up to the cap. A refusal is an
/// <see cref="InvalidDataException"/> that starts with the file's name, as the engine's content readers word theirs.
/// </summary>
public static class CappedFile
{
    /// <summary>The most bytes a text content file (a rig, a sound bank, a camera shot, a text resource) may hold.</summary>
    public const long MaxTextBytes = 4 << 20;

    /// <summary>The most bytes a font file may hold; the largest shipped one holds about 4 MB.</summary>
    public const long MaxFontBytes = 32 << 20;

    public static byte[] ReadBytes(string path, long maxBytes, string what)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            throw new InvalidDataException($"{path}: is an empty file name");
        }
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw Refused(path, "holds a NUL character in its name");
        }
        if (Directory.Exists(path))
        {
            throw Refused(path, "is a folder");
        }
        var tooLarge = $"is larger than any {what} can be ({maxBytes} bytes)";
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                throw Refused(path, tooLarge);
            }
            var buffer = new MemoryStream();
            var chunk = new byte[1 << 16];
            int read;
            while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes)
                {
                    throw Refused(path, tooLarge);
                }
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The file as text: UTF-8 unless a byte order mark says otherwise.</summary>
    public static string ReadText(string path, long maxBytes, string what)
    {
        using var reader = new StreamReader(new MemoryStream(ReadBytes(path, maxBytes, what)), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static InvalidDataException Refused(string path, string reason) => new($"{path}: {reason}");
}
