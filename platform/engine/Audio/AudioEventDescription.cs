namespace Vallorin.Engine.Audio;

/// <summary>A named sound event of a bank. Whether it loops is the event's own property, never the caller's.</summary>
public sealed class AudioEventDescription
{
    public required string Path { get; init; }
    public required SoundRecipe Recipe { get; init; }
    public bool Loop { get; init; }
    public bool Spatial { get; init; }
    /// <summary>The volume group the event plays through, by path ("Master/Sounds").</summary>
    public string Group { get; init; } = "Master";
    public float Volume { get; init; } = 1f;
    public float MinDistance { get; init; } = 1f;
    public float MaxDistance { get; init; } = 20f;
    public string Bank { get; init; } = "";
}
