/*
 * Holds rendered samples with their rate, from which the playing time in seconds follows.
 */
namespace Vallorin.Engine.Audio;

/// <summary>Mono 16-bit samples.</summary>
public sealed class PcmSound(short[] samples, int sampleRate)
{
    public short[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public double Duration => (double)Samples.Length / SampleRate;
}
