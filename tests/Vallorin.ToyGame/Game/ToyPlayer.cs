namespace Vallorin.ToyGame;

/// <summary>A player's data record, sent once when the player joins.</summary>
public sealed record ToyPlayer
{
    public string Name { get; init; } = "";

    /// <summary>Gold the player's avatar starts with.</summary>
    public int StartGold { get; init; }

    public void Serialize(BitStream stream)
    {
        stream.WriteString(Name);
        stream.WriteInt(StartGold);
    }

    public static ToyPlayer Deserialize(BitStream stream)
    {
        var name = stream.ReadString() ?? "";
        var gold = stream.ReadInt();
        return new ToyPlayer { Name = name, StartGold = gold };
    }

    /// <summary>The record's bytes as a client sends them (without the relay's actor number).</summary>
    public byte[] ToByteArray()
    {
        var stream = new BitStream();
        Serialize(stream);
        return stream.ToArray();
    }
}
