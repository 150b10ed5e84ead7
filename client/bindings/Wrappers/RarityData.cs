using Vallorin.Engine;

namespace Vallorin.Client.Bindings;

/// <summary>A rarity band by premium-currency value, as drop tables list the rarities they include.</summary>
[Serializable]
public sealed class RarityData
{
    public string Title = "";

    public Color color;

    public int MinPremiumCurrencyValue;

    public int MaxPremiumCurrencyValue;
}
