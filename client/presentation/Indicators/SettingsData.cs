using Vallorin.Engine;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Presentation.Indicators;

/// <summary>The player's match options that views read: always showing health bars, and the double tap to select (stored only).</summary>
public sealed class SettingsData : DataAsset
{
    public BoolVariable isAlwaysShowingHealthBars = Persisted("isAlwaysShowingHealthBars");

    public BoolVariable hasDoubleTapToSelectUnit = Persisted("hasDoubleTapToSelectUnit");

    /// <summary>The one record of this engine (made on first use).</summary>
    public static SettingsData Instance => Engine.Engine.Current.Context.Get(() => CreateInstance<SettingsData>("SettingsData"));

    private static BoolVariable Persisted(string name)
    {
        var variable = CreateInstance<BoolVariable>(name);
        variable.shouldPersist = true;
        return variable;
    }
}
