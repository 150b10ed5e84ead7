/*
 * Write returns the bytes of a fresh stream, Read runs the same delegate over them in reading
 * mode, and RoundTrip chains the two, so a test sees what survives the stream.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Components;

/// <summary>Writes a value through a frame serializer and reads it back with the same operation.</summary>
public static unsafe class StreamRoundTrip
{
    public static byte[] Write<T>(T value, ComponentSerializer serialize) where T : unmanaged
    {
        var serializer = new FrameSerializer(new BitStream(), writing: true);
        serialize(&value, serializer);
        return serializer.Stream.ToArray();
    }

    public static T Read<T>(byte[] bytes, ComponentSerializer serialize) where T : unmanaged
    {
        var serializer = new FrameSerializer(new BitStream(bytes), writing: false);
        // Starts zeroed, so a field that the serializer leaves out comes back as its default and
        // not as the written value.
        T value = default;
        serialize(&value, serializer);
        return value;
    }

    public static T RoundTrip<T>(T value, ComponentSerializer serialize) where T : unmanaged
        => Read<T>(Write(value, serialize), serialize);
}
