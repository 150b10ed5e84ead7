using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>The view asset the client draws for an entity.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct View : IComponent
{
    public AssetRef Asset;

    public static unsafe void Serialize(void* component, FrameSerializer serializer)
        => serializer.Serialize(ref ((View*)component)->Asset);

    public override readonly int GetHashCode() => HashCodeUtils.Combine(FrameworkComponents.ViewSeed, Asset.GetHashCode());
}
