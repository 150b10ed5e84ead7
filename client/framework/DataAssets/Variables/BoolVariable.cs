using Vallorin.Framework.Save;

namespace Vallorin.Framework.DataAssets.Variables;

/// <summary>A flag; persisted as the integer 1 or 0, and only exactly 1 reads back as true.</summary>
public sealed class BoolVariable : ValueVariable<bool>
{
    public bool defaultPersistentValue;

    public override void Save() => SaveData.SetInt(PersistentKey(), _value ? 1 : 0);

    public override void Load() => _value = SaveData.GetInt(PersistentKey(), defaultPersistentValue ? 1 : 0) == 1;
}
