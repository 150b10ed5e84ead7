using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The record as it travels each tick: the small fields at their widths, the selected entity behind a presence bit,
/// and one "down" bit per button. The frame turns the bits into stamped button states (Frame.SetPlayerInput).
/// </summary>
public partial struct Input
{
    /// <summary>Writes or reads the wire form, as <see cref="BitStream.Writing"/> says; a read starts from a zeroed record.</summary>
    public static void Serialize(BitStream stream, ref Input input)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Reading)
        {
            input = default;
        }
        stream.Serialize(ref input.EncodedAimDirection);
        stream.Serialize(ref input.EncodedAimPower);
        stream.Serialize(ref input.EncodedRunDirection);
        stream.Serialize(ref input.SlotIndex);
        stream.Serialize(ref input.EncodedCommandPositionX);
        stream.Serialize(ref input.EncodedCommandPositionY);
        stream.Serialize(ref input.EncodedCameraPosition);
        SerializeSelected(stream, ref input.EntitySelected);
        var buttons = Buttons(ref input);
        for (var i = 0; i < buttons.Length; i++)
        {
            if (stream.Writing)
            {
                stream.WriteBool(buttons[i].IsDown);
            }
            else
            {
                buttons[i] = ButtonState.FromPressed(stream.ReadBool());
            }
        }
    }

    public static void Write(BitStream stream, Input input) => Serialize(stream, ref input);

    public static Input Read(BitStream stream)
    {
        var input = default(Input);
        Serialize(stream, ref input);
        return input;
    }

    // Most ticks select nothing, so the empty handle costs one bit.
    private static void SerializeSelected(BitStream stream, ref EntityHandle entity)
    {
        if (stream.Writing)
        {
            stream.WriteBool(!entity.IsNone);
            if (!entity.IsNone)
            {
                stream.WriteInt(entity.Index);
                stream.WriteInt(entity.Version);
            }
            return;
        }
        if (!stream.ReadBool())
        {
            entity = EntityHandle.None;
            return;
        }
        var index = stream.ReadInt();
        var version = stream.ReadInt();
        entity = new EntityHandle(index, version);
    }
}
