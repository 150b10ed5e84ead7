using Vallorin.Engine;

namespace Vallorin.Framework.DataAssets.Variables;

/// <summary>
/// Remembers every resettable data asset when play begins (and those created by later scene loads) and puts their
/// remembered state back when play ends, that is when this component is destroyed.
/// </summary>
public sealed class VariablesResetWithSession : Behaviour
{
    public readonly List<ResettableAtSessionEndDataAsset> allResettables = [];

    protected override void Awake()
    {
        SceneManager.SceneLoaded += OnSceneLoaded;
        UpdateResettables();
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        foreach (var resettable in allResettables) resettable.RestoreValue();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => UpdateResettables();

    /// <summary>An asset that did not want a reset is asked again at the next scene load.</summary>
    private void UpdateResettables()
    {
        foreach (var asset in DataAsset.FindAll<ResettableAtSessionEndDataAsset>())
        {
            if (allResettables.Contains(asset) || !asset.ShouldReset()) continue;
            asset.RememberValue();
            allResettables.Add(asset);
        }
    }
}
