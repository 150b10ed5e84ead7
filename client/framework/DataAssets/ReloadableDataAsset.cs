namespace Vallorin.Framework.DataAssets;

/// <summary>A resettable data asset that can be told to re-read its stored state, as the cloud merge does after each login.</summary>
public abstract class ReloadableDataAsset : ResettableAtSessionEndDataAsset
{
    public abstract void Reload();
}
