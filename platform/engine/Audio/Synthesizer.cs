/*
 * Renders a sound by summing tones into one buffer of doubles, then scaling that buffer to 16-bit
 * samples. Render hands each layer to AddLayer, which makes one swept tone of it, or one steady
 * tone per note. AddTone adds oscillator or noise value times gain times envelope onto what
 * earlier tones left there. The noise state passes by reference, so the notes of a layer continue
 * one random sequence.
 */
namespace Vallorin.Engine.Audio;

/// <summary>Turns a recipe into samples. Pure and deterministic: the noise generator is seeded per layer.</summary>
public static class Synthesizer
{
    public const int DefaultSampleRate = 44100;

    public static PcmSound Render(SoundRecipe recipe, int sampleRate = DefaultSampleRate)
    {
        var count = Math.Max(1, (int)Math.Round(recipe.Duration * sampleRate));
        var mix = new double[count];
        // The + 1 keeps the first layer's seed at 1: NextNoise would stay at zero forever from a
        // zero state.
        for (var l = 0; l < recipe.Layers.Count; l++) AddLayer(recipe.Layers[l], recipe.Duration, sampleRate, mix, (uint)(l * 7919 + 1));
        var peak = mix.Length == 0 ? 0 : mix.Max(Math.Abs);
        // Only a mix that peaks above 1 is scaled: a peak of 2 halves every sample, while a peak
        // of 0.5 stays as quiet as it is.
        var norm = peak > 1 ? 1 / peak : 1;
        var samples = new short[count];
        for (var i = 0; i < count; i++) samples[i] = (short)Math.Round(Math.Clamp(mix[i] * norm, -1, 1) * 32000);
        return new PcmSound(samples, sampleRate);
    }

    private static void AddLayer(SoundLayer layer, double soundLength, int rate, double[] mix, uint seed)
    {
        if (layer.Notes.Count > 0)
        {
            foreach (var note in layer.Notes)
                AddTone(layer, layer.Delay + note.At, note.Length, note.Frequency, note.Frequency, rate, mix, ref seed);
            return;
        }
        // A 0.2 s sound with a 0.05 s delay leaves 0.15 s. A delay past the end gives a negative
        // length, which AddTone ignores.
        var length = layer.Length > 0 ? layer.Length : soundLength - layer.Delay;
        AddTone(layer, layer.Delay, length, layer.FrequencyStart, layer.FrequencyEnd, rate, mix, ref seed);
    }

    private static void AddTone(SoundLayer layer, double start, double length, double f0, double f1, int rate, double[] mix, ref uint seed)
    {
        if (length <= 0) return;
        var first = (int)(start * rate);
        var n = (int)(length * rate);
        var phase = 0.0;
        var noiseHold = 0.0;
        for (var i = 0; i < n && first + i < mix.Length; i++)
        {
            if (first + i < 0) continue;
            var t = (double)i / rate;
            var progress = t / length;
            // The sweep moves by equal ratios: 440 to 880 Hz passes about 622 Hz halfway. A ratio
            // needs two positive ends, so otherwise the sweep is linear.
            var freq = f0 <= 0 || f1 <= 0 ? f0 + (f1 - f0) * progress : f0 * Math.Pow(f1 / f0, progress);
            if (layer.VibratoDepth > 0) freq *= 1 + layer.VibratoDepth * Math.Sin(2 * Math.PI * layer.VibratoRate * t);
            // Phase is accumulated, not computed from t, so a changing frequency causes no jumps;
            // the next line wraps it to 0..1, the range Oscillator expects.
            phase += freq / rate;
            phase -= Math.Floor(phase);
            double v;
            if (layer.Wave == Waveform.Noise)
            {
                // Sample-and-hold noise: the frequency sets how often a new random value is drawn.
                if (i == 0 || Math.Floor((phase - freq / rate) * 2) != Math.Floor(phase * 2) || freq >= rate / 2.0) noiseHold = NextNoise(ref seed);
                v = noiseHold;
            }
            else v = Oscillator(layer.Wave, phase);
            mix[first + i] += v * layer.Gain * Envelope(layer, t, length);
        }
    }

    private static double Oscillator(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        Waveform.Square => phase < 0.5 ? 1 : -1,
        Waveform.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
        Waveform.Saw => 2 * phase - 1,
        _ => 0,
    };

    private static double Envelope(SoundLayer l, double t, double length)
    {
        // A release longer than the tone starts partly faded: 0.02 s with a 0.05 s release begins
        // at a factor of 0.4.
        var releaseStart = Math.Max(0, length - l.Release);
        double level;
        if (t < l.Attack) level = t / l.Attack;
        else if (t < l.Attack + l.Decay) level = 1 - (1 - l.Sustain) * (t - l.Attack) / l.Decay;
        else level = l.Sustain;
        if (t > releaseStart && l.Release > 0) level *= Math.Max(0, (length - t) / l.Release);
        return level;
    }

    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }
}
