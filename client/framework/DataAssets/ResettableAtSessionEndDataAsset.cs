using Vallorin.Engine;

namespace Vallorin.Framework.DataAssets;

/// <summary>A data asset whose state is remembered when play begins and restored when it ends.</summary>
public abstract class ResettableAtSessionEndDataAsset : DataAsset
{
    public abstract void RememberValue();

    public abstract void RestoreValue();

    public abstract bool ShouldReset();
}
