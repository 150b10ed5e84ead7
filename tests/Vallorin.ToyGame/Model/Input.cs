namespace Vallorin.ToyGame;

/// <summary>One player's input of a tick: a move direction and a button mask.</summary>
[Record]
public partial struct Input
{
    public const int MaxCount = 6;

    public int Buttons;
    public int MoveX;
    public int MoveY;

    /// <summary>The wire form: each axis as a signed byte (-1, 0, 1), then 8 button bits.</summary>
    public static void SerializeWire(BitStream stream, ref Input input)
    {
        if (stream.Writing)
        {
            stream.WriteByte(unchecked((byte)(sbyte)Axis(input.MoveX)));
            stream.WriteByte(unchecked((byte)(sbyte)Axis(input.MoveY)));
            stream.WriteByte((byte)input.Buttons);
            return;
        }
        input.MoveX = Axis(unchecked((sbyte)stream.ReadByte()));
        input.MoveY = Axis(unchecked((sbyte)stream.ReadByte()));
        input.Buttons = stream.ReadByte();
    }

    private static int Axis(int value) => value < 0 ? -1 : value > 0 ? 1 : 0;
}
