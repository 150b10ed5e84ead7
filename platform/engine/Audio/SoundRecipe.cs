namespace Vallorin.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>A note of a layer: start time and length in seconds, frequency in hertz.</summary>
public sealed record RecipeNote(double At, double Length, double Frequency);

/// <summary>One voice of a recipe: an oscillator with a frequency sweep and an amplitude envelope.</summary>
public sealed class SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Start and end frequency in hertz; the sweep is exponential from one to the other.</summary>
    public double FrequencyStart { get; init; } = 440;
    public double FrequencyEnd { get; init; } = 440;
    public double Gain { get; init; } = 0.5;
    /// <summary>Seconds from the start of the sound before the layer begins.</summary>
    public double Delay { get; init; }
    /// <summary>Length of the layer; 0 means the whole sound.</summary>
    public double Length { get; init; }
    public double Attack { get; init; } = 0.005;
    public double Decay { get; init; } = 0.05;
    public double Sustain { get; init; } = 0.7;
    public double Release { get; init; } = 0.05;
    /// <summary>Vibrato depth (fraction of the frequency) and rate in hertz.</summary>
    public double VibratoDepth { get; init; }
    public double VibratoRate { get; init; } = 5;
    /// <summary>When set, the layer plays these notes (each with its own envelope) instead of one sweep.</summary>
    public IReadOnlyList<RecipeNote> Notes { get; init; } = [];
}

/// <summary>A small synthesis recipe: the length and the layers mixed together.</summary>
public sealed class SoundRecipe
{
    public double Duration { get; init; } = 0.2;
    public IReadOnlyList<SoundLayer> Layers { get; init; } = [];
}
