using Vallorin.Engine;

namespace Vallorin.Client.Bindings;

public partial class TagSpecAsset
{
    /// <summary>The colour behind the tag's label in the card and slot information panels.</summary>
    public Color color;
}
