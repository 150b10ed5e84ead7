namespace Vallorin.Deterministic;

/// <summary>
/// Reads a whole file that a user names, never more than its reader can use: a length past the cap is refused
/// before a byte is read, and a file whose length means nothing (a device, a pipe) is read only up to the cap.
/// Every refusal is a reason worded to follow the file's name ("is a folder").
/// </summary>
public static class BoundedFile
{
    /// <summary>The bytes of <paramref name="path"/>, or null with the <paramref name="reason"/> it cannot be had.</summary>
    /// <param name="what">What the file should be, for the refusal of one too large ("match file").</param>
    public static byte[]? TryRead(string path, long maxBytes, string what, out string reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        reason = CheckName(path) ?? "";
        if (reason.Length > 0)
        {
            return null;
        }
        if (Directory.Exists(path))
        {
            reason = "is a folder";
            return null;
        }
        var tooLarge = $"is larger than any {what} can be ({maxBytes} bytes)";
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                reason = tooLarge;
                return null;
            }
            var buffer = new MemoryStream();
            var chunk = new byte[1 << 16];
            int read;
            while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes)
                {
                    reason = tooLarge;
                    return null;
                }
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = $"cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>File bytes as text, as the framework reads a text file: UTF-8 unless a byte order mark says otherwise.</summary>
    public static string Text(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Why <paramref name="path"/> cannot name a file at all, or null when it can.</summary>
    public static string? CheckName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return "is an empty file name";
        }
        return path.Contains('\0', StringComparison.Ordinal) ? "holds a NUL character in its name" : null;
    }
}
