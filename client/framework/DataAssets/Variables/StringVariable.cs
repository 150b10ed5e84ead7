using Vallorin.Engine;
using Vallorin.Framework.Save;

namespace Vallorin.Framework.DataAssets.Variables;

/// <summary>A text; persisted as a text preference. Its value never goes to the log, only its key.</summary>
public sealed class StringVariable : ValueVariable<string?>
{
    public override void Save() => SaveData.SetString(PersistentKey(), _value ?? "", localOnly: false);

    public override void Load()
    {
        var key = PersistentKey();
        Debug.Log("Load: " + key);
        _value = SaveData.GetString(key, null);
    }
}
