namespace Vallorin.Engine.Audio;

/// <summary>An output of a mixer: a volume group by path.</summary>
public sealed class AudioMixerGroup(string name, string groupPath)
{
    public string name { get; } = name;
    public string GroupPath { get; } = groupPath;
}

/// <summary>
/// A mixer whose exposed parameters ("soundVolume", "musicVolume") are volume groups in decibels; −80 dB or less is
/// silence. It shares the groups of the engine's audio, so a change reaches every sound routed through them.
/// </summary>
public sealed class AudioMixer : DataAsset
{
    private readonly Dictionary<string, string> _exposed = new(StringComparer.Ordinal)
    {
        ["soundVolume"] = "Master/Sounds",
        ["musicVolume"] = "Master/Music",
        ["masterVolume"] = "Master",
    };
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);

    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        [.. _exposed.Values.Distinct().Where(p => p.Contains(subPath, StringComparison.OrdinalIgnoreCase)).Select(p => new AudioMixerGroup(p[(p.LastIndexOf('/') + 1)..], p))];

    /// <summary>Exposes another parameter over a group path.</summary>
    public void Expose(string parameter, string groupPath) => _exposed[parameter] = groupPath;

    /// <summary>Sets an exposed parameter in decibels; false for an unknown name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_exposed.TryGetValue(parameter, out var path)) return false;
        _values[parameter] = decibels;
        Engine.Current.Audio.GetGroup(path).setVolume(ToLinear(decibels));
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (!_exposed.ContainsKey(parameter))
        {
            decibels = 0;
            return false;
        }
        decibels = _values.GetValueOrDefault(parameter, 0f);
        return true;
    }

    public static float ToLinear(float decibels) => decibels <= -80f ? 0f : MathF.Pow(10f, decibels / 20f);
}
