using Vallorin.Engine;

namespace Vallorin.Kestrune.ScriptableObjects;

/// <summary>Look-ups of the current engine's data assets.</summary>
public static class DataAssets
{
    /// <summary>The first asset of type T with this name, in creation order, or null.</summary>
    public static T? Find<T>(string name) where T : ScriptableObject
    {
        foreach (var asset in ScriptableObject.FindAll<T>())
            if (asset.name == name) return asset;
        return null;
    }
}
