namespace Vallorin.Engine.Audio;

/// <summary>A volume group by path ("Master", "Master/Music"); its volume multiplies every event routed through it or its sub-groups.</summary>
public sealed class VolumeGroup(string path)
{
    public string Path { get; } = path;

    public float Volume { get; private set; } = 1f;

    public void setVolume(float volume) => Volume = Math.Clamp(volume, 0f, 10f);

    public float getVolume() => Volume;
}
