using System.Collections;
using Vallorin.Engine;
using Vallorin.Engine.Routines;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Menu;

/// <summary>
/// Covers a scene change: fades in when started and survives scene loads; on the hide channel it waits 0.15 s of
/// real time and for the loading flag to clear, fades out and removes itself. Fades run on scaled time.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const float HideDelay = 0.15f;

    public CanvasGroup? canvasGroup;
    public GameObject? panel;
    public VoidEventChannel? hideLoadingScreen;
    public float loadingAnimationTime = 0.15f;
    public BoolVariable? isLoadingScene;

    [NonSerialized] private bool _registered;
    [NonSerialized] private bool _hiding;

    public bool IsHiding => _hiding;

    protected override void Start()
    {
        hideLoadingScreen?.Register(Hide);
        _registered = true;
        StartCoroutine(FadeIn());
    }

    protected override void OnDestroy()
    {
        if (_registered) hideLoadingScreen?.UnRegister(Hide);
    }

    private IEnumerator FadeIn()
    {
        transform.SetParent(null);
        DontDestroyOnLoad(gameObject);
        panel?.SetActive(true);
        foreach (var frame in Fade(0f, 1f)) yield return frame;
    }

    private void Hide()
    {
        // Several raises while fading out change nothing: the screen goes once.
        if (_hiding || !gameObject.activeInHierarchy) return;
        _hiding = true;
        StartCoroutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        yield return new WaitForSecondsRealtime(HideDelay);
        if (isLoadingScene != null && isLoadingScene.Value) yield return new WaitUntil(() => !isLoadingScene.Value);
        Debug.Log("Hide loading screen");
        foreach (var frame in Fade(1f, 0f)) yield return frame;
        Destroy(gameObject);
    }

    /// <summary>The frames of one fade, run inline by the caller so its timing is the caller's own.</summary>
    private IEnumerable<object?> Fade(float from, float to)
    {
        var t = 0f;
        while (t < loadingAnimationTime)
        {
            SetAlpha(from + (to - from) * (t / loadingAnimationTime));
            yield return null;
            t += Time.deltaTime;
        }
        SetAlpha(to);
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.alpha = alpha;
    }
}
