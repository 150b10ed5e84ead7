/*
 * Listens on the show channel from Start until destruction and answers each raise with a fresh,
 * activated copy of the prefab.
 */
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Menu;

/// <summary>Creates a new loading screen on every raise of its show channel.</summary>
public sealed class LoadingScreenManager : Behaviour
{
    public VoidEventChannel? showLoadingScreen;
    public GameObject? loadingScreenPrefab;

    [NonSerialized] private bool _registered;

    protected override void Start()
    {
        showLoadingScreen?.Register(ShowLoadingScreen);
        // Tells OnDestroy that Start ran; it is set even when the channel is null.
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) showLoadingScreen?.UnRegister(ShowLoadingScreen);
    }

    private void ShowLoadingScreen()
    {
        if (loadingScreenPrefab is null) return;
        // Activated explicitly, so the copy shows even if the prefab is authored inactive.
        Instantiate(loadingScreenPrefab).SetActive(true);
    }
}
