using Vallorin.Client.Bindings;
using Vallorin.Engine;

namespace Vallorin.Framework.Utilities;

/// <summary>The look of one kind of card frame.</summary>
[Serializable]
public sealed record FrameCategory
{
    public Color color = Color.white;
    public Sprite? frame;
    public Color iconColor = Color.white;
}

/// <summary>The card frame looks: one for units, one shared by spells and researches.</summary>
public sealed class FrameSlottablesData : DataAsset
{
    public Color goldDefaultColor = Color.white;
    public Color manaDefaultColor = Color.white;
    public FrameCategory unit = new();
    public FrameCategory upgrade = new();

    public FrameCategory GetFrame(SlottableSpecAsset card) => card.Settings is { IsBuildableUnit: true } ? unit : upgrade;
}
