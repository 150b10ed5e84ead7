using Vallorin.Engine;

namespace Vallorin.Client.Bindings;

public partial class DamageTypeSpecAsset
{
    /// <summary>Shown by the slot information panel for each damage type of a card (content: a sprite resource path).</summary>
    public Sprite? icon;
}
