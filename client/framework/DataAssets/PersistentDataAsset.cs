using Vallorin.Engine;
using Vallorin.Framework.Save;

namespace Vallorin.Framework.DataAssets;

/// <summary>A data asset saved as text under its own name through the local store, loaded once on first use.</summary>
public abstract class PersistentDataAsset : DataAsset
{
    [NonSerialized] private bool _isLoaded;

    public bool IsLoaded => _isLoaded;

    /// <summary>Stored, stamped and queued for the cloud under the asset name.</summary>
    public virtual void Save() => SaveData.SetString(name, Serialize(), localOnly: false);

    public abstract void Deserialize(string text);

    public abstract string Serialize();

    /// <summary>
    /// Reads the stored text (empty when absent) unless already loaded and not forced. A text that cannot be read is
    /// logged and still marks the asset loaded, so only a forced load tries again.
    /// </summary>
    public void Load(bool force)
    {
        if (!force && _isLoaded) return;
        var text = SaveData.GetString(name, "") ?? "";
        try
        {
            Deserialize(text);
        }
        catch (Exception e)
        {
            Debug.LogError($"Failed to load '{name}': {e.Message}");
        }
        _isLoaded = true;
    }
}
