namespace Vallorin.Engine.Audio;

/// <summary>A sound for engine audio sources; like every sound here, it is synthesised from a recipe.</summary>
public sealed class AudioClip : DataAsset
{
    public SoundRecipe recipe = new();

    public static AudioClip Create(string name, SoundRecipe recipe)
    {
        var clip = CreateInstance<AudioClip>(name);
        clip.recipe = recipe;
        return clip;
    }

    public float length => (float)recipe.Duration;

    /// <summary>The key the clip's samples are loaded under in the audio backend.</summary>
    internal string BackendPath => "clip:" + name + "#" + GetInstanceID();
}
