namespace Vallorin.ToyGame;

/// <summary>An item kind entities carry in their inventory.</summary>
public sealed class ItemSpec : AssetObject
{
    public int Value;
}

[AssetRef(typeof(ItemSpec), 2077)]
public partial struct AssetRefItemSpec;
