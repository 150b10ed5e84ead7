namespace Vallorin.Kestrune.ScriptableObjects;

/// <summary>A resettable data asset that can be told to re-read its stored state, as the cloud merge does after each login.</summary>
public abstract class ReloadableScriptableObject : ResettableAtPlayModeEndScriptableObject
{
    public abstract void Reload();
}
