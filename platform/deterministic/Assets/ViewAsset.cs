namespace Vallorin.Deterministic;

/// <summary>
/// An entity's look, named for the client: the simulation only carries the reference, and the client builds the
/// view registered under <see cref="ViewName"/>.
/// </summary>
public class ViewAsset : AssetObject
{
    public string ViewName = "";
}
