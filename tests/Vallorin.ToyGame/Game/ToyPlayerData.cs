using System.Buffers.Binary;

namespace Vallorin.ToyGame;

/// <summary>A player's data as received: the relay's actor number, the raw bytes and the decoded record.</summary>
public sealed record ToyPlayerData(int ActorId, byte[] Data, ToyPlayer Player)
{
    /// <summary>Reads the actor number from the last 4 bytes and the record from the start; null when malformed.</summary>
    public static ToyPlayerData? TryDecode(byte[] raw)
    {
        if (raw.Length < 4)
        {
            return null;
        }
        var actor = BinaryPrimitives.ReadInt32LittleEndian(raw.AsSpan(raw.Length - 4));
        try
        {
            var player = ToyPlayer.Deserialize(new BitStream(raw, raw.Length - 4));
            return new ToyPlayerData(actor, raw, player);
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException or FormatException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }
}
