namespace Vallorin.Client.Bindings;

public partial class DropTableSpecAsset
{
    /// <summary>The drop table's id, checked only when reward assets are authored.</summary>
    public string? tableId;

    public List<RarityData>? raritiesIncluded;
}
