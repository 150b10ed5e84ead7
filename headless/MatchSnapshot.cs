using System.Buffers.Binary;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// A verified frame of a headless match as a file, so another process can go on from it: the frame's own snapshot
/// bytes with what the match must agree on (its runtime configuration, player count and tick rate). The file is a
/// magic, then little-endian int32 fields (tick, players, tick rate) and two int32-length-prefixed blocks (runtime
/// configuration, frame); the frame block carries its own checksum, checked on restore.
/// </summary>
public sealed class MatchSnapshot
{
    private static ReadOnlySpan<byte> Magic => "VLNSNAP1"u8;

    // Far above any real frame; a length past it means the file is not one of ours.
    private const int MaxBlockBytes = 1 << 30;

    // A whole file: its compressed frame never holds more than the frame decompresses to.
    private const long MaxFileBytes = GzipBlocks.DefaultMaxDecompressedBytes + (1L << 20);

    private MatchSnapshot(string source, int tick, int playerCount, int updateFps, byte[] runtimeConfig, byte[] frame)
    {
        Source = source;
        Tick = tick;
        PlayerCount = playerCount;
        UpdateFPS = updateFps;
        RuntimeConfig = runtimeConfig;
        Frame = frame;
    }

    /// <summary>The file it was read from or is written to, for messages.</summary>
    public string Source { get; }

    public int Tick { get; }

    public int PlayerCount { get; }

    public int UpdateFPS { get; }

    public byte[] RuntimeConfig { get; }

    /// <summary>The frame's snapshot bytes, as <see cref="FrameBase.Serialize"/> wrote them.</summary>
    public byte[] Frame { get; }

    public static MatchSnapshot Capture(Frame frame, MatchScript script, string destination)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(script);
        return new MatchSnapshot(destination, frame.Number, script.PlayerCount, script.UpdateFPS,
            Vallorin.Simulation.RuntimeConfig.ToByteArray(script.RuntimeConfig), frame.Serialize());
    }

    /// <summary>Writes the file at <see cref="Source"/>, replacing any file there only once the new one is whole.</summary>
    public void Write() => WriteTo(Source, path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None));

    /// <summary>
    /// Writes a temporary file beside <paramref name="path"/> through <paramref name="create"/>, flushes it to disk
    /// and renames it over the target: a save that fails (a full disk) leaves the old snapshot whole.
    /// </summary>
    internal void WriteTo(string path, Func<string, Stream> create)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(create);
        CheckTarget(path);
        var bytes = new byte[Magic.Length + 5 * 4 + RuntimeConfig.Length + Frame.Length];
        var at = 0;
        Magic.CopyTo(bytes);
        at += Magic.Length;
        foreach (var value in (int[])[Tick, PlayerCount, UpdateFPS])
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
            at += 4;
        }
        foreach (var block in (byte[][])[RuntimeConfig, Frame])
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), block.Length);
            block.CopyTo(bytes, at + 4);
            at += 4 + block.Length;
        }
        var temporary = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".",
            $".{System.IO.Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = create(temporary))
            {
                stream.Write(bytes);
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw new MatchSnapshotException(path, $"cannot be written: {e.Message}", e);
        }
    }

    /// <summary>Refuses, before a match is run for it, a target no snapshot can be written to.</summary>
    public static void CheckTarget(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (BoundedFile.CheckName(path) is { } problem)
        {
            throw new MatchSnapshotException(path, problem);
        }
        if (Directory.Exists(path))
        {
            throw new MatchSnapshotException(path, "is a folder");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a stray temporary file is left; the target is as it was.
        }
    }

    /// <summary>Reads a snapshot file; a file that is not a whole snapshot is a <see cref="MatchSnapshotException"/>.</summary>
    public static MatchSnapshot Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Read through a cap, so a file that cannot be ours is never read into memory whatever length it reports.
        var bytes = BoundedFile.TryRead(path, MaxFileBytes, "match snapshot", out var problem)
            ?? throw new MatchSnapshotException(path, problem);
        var reader = new Reader(path, bytes);
        if (!bytes.AsSpan().StartsWith(Magic))
        {
            throw new MatchSnapshotException(path, "is not a match snapshot");
        }
        reader.Skip(Magic.Length);
        var tick = reader.Int("tick");
        var players = reader.Int("player count");
        var fps = reader.Int("tick rate");
        var config = reader.Block("runtime configuration");
        var frame = reader.Block("frame");
        reader.End();
        if (tick < 1 || players < 1 || fps < 1)
        {
            throw new MatchSnapshotException(path, $"is damaged: tick {tick}, {players} players, {fps} ticks per second");
        }
        return new MatchSnapshot(path, tick, players, fps, config, frame);
    }

    /// <summary>Refuses a snapshot taken of another match than <paramref name="script"/>.</summary>
    public void RequireMatch(MatchScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (PlayerCount != script.PlayerCount || UpdateFPS != script.UpdateFPS)
        {
            throw new MatchSnapshotException(Source,
                $"is of a match with {PlayerCount} player slots at {UpdateFPS} ticks per second; this match has {script.PlayerCount} at {script.UpdateFPS}");
        }
        if (!RuntimeConfig.AsSpan().SequenceEqual(Vallorin.Simulation.RuntimeConfig.ToByteArray(script.RuntimeConfig)))
        {
            throw new MatchSnapshotException(Source, "is of a match with another runtime configuration (seed, map, game type, sides or content)");
        }
    }

    private sealed class Reader(string path, byte[] bytes)
    {
        private int _at;

        public void Skip(int count) => _at += count;

        public int Int(string what)
        {
            if (bytes.Length - _at < 4)
            {
                throw Truncated(what);
            }
            var value = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(_at));
            _at += 4;
            return value;
        }

        public byte[] Block(string what)
        {
            var length = Int(what + " length");
            if (length < 0 || length > MaxBlockBytes)
            {
                throw new MatchSnapshotException(path, $"is damaged: the {what} block claims {length} bytes");
            }
            if (bytes.Length - _at < length)
            {
                throw Truncated(what);
            }
            var block = bytes.AsSpan(_at, length).ToArray();
            _at += length;
            return block;
        }

        public void End()
        {
            if (_at != bytes.Length)
            {
                throw new MatchSnapshotException(path, $"is damaged: {bytes.Length - _at} bytes follow the frame");
            }
        }

        private MatchSnapshotException Truncated(string what) => new(path, $"is cut short in its {what}");
    }
}
