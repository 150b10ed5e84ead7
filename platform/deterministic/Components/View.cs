namespace Vallorin.Deterministic;

/// <summary>The view asset the client draws for an entity.</summary>
[Component(Seed = 1019), FrameworkComponent(4)]
public partial struct View
{
    public AssetRef Asset;
}
