namespace Vallorin.Deterministic;

public abstract partial class FrameBase
{
    /// <summary>The asset with <paramref name="guid"/> from this frame's dynamic database or its session's catalog, or null.</summary>
    public T? FindAsset<T>(AssetGuid guid) where T : AssetObject => AssetServices.FindAsset<T>(this, guid);
}
