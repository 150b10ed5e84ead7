using Vallorin.Kestrune.Save;

namespace Vallorin.Kestrune.ScriptableObjects.Variables;

/// <summary>A flag; persisted as the integer 1 or 0, and only exactly 1 reads back as true.</summary>
public sealed class BoolVariable : ValueVariable<bool>
{
    public bool defaultPersistantValue;

    public override void Save() => SaveData.SetInt(PersistantKey(), _value ? 1 : 0);

    public override void Load() => _value = SaveData.GetInt(PersistantKey(), defaultPersistantValue ? 1 : 0) == 1;
}
