namespace Vallorin.ToyGame;

/// <summary>The toy game's runtime configuration: the random seed and how often the world spawns.</summary>
public sealed record ToyRuntimeConfig
{
    public int Seed { get; init; } = 1;

    /// <summary>Ticks between two spawns of the spawn system.</summary>
    public int SpawnInterval { get; init; } = 5;

    public byte[] ToByteArray()
    {
        var stream = new BitStream();
        stream.WriteInt(Seed);
        stream.WriteInt(SpawnInterval);
        return stream.ToArray();
    }

    public static ToyRuntimeConfig FromByteArray(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return new ToyRuntimeConfig();
        }
        var stream = new BitStream(bytes);
        var seed = stream.ReadInt();
        var interval = stream.ReadInt();
        return new ToyRuntimeConfig { Seed = seed, SpawnInterval = interval > 0 ? interval : 1 };
    }
}
