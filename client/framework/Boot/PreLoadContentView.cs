using System.Collections;
using System.Globalization;
using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Engine.Routines;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Client;

/// <summary>
/// The boot screen's download: fetches every package a label needs before the menus start, with a bar and a
/// "xKB/yKB" text, and tries a failed download again every 2.5 s of real time, without limit. The panel shows only
/// when there is something to fetch, so a warm cache boots without it.
/// </summary>
public sealed class PreLoadContentView : Behaviour
{
    public const float RetrySeconds = 2.5f;
    public const string DownloadedText = "Downloaded";

    public string preloadLabel = "";
    public Image? loadingBar;
    public Text? loadingDetails;
    public BoolVariable? onlyLoadIfVariableTrue;
    public bool hideOnComplete;
    public readonly ActionList onComplete = new();
    public GameObject? panel;

    /// <summary>Gets each new progress text as a line, so a run without a window shows the same texts.</summary>
    [NonSerialized] public TextWriter? announce;

    [NonSerialized] private ContentDownloadHandle? _asyncOperationHandle;
    [NonSerialized] private string? _announced;

    /// <summary>The download running or last run (the view never releases it).</summary>
    public ContentDownloadHandle? Operation => _asyncOperationHandle;

    protected override void Start()
    {
        panel?.SetActive(false);
        StartCoroutine(Download());
    }

    private IEnumerator Download()
    {
        while (true)
        {
            if (onlyLoadIfVariableTrue != null && !onlyLoadIfVariableTrue.Value) yield break;
            var content = ContentSystem.For(Engine.Engine.Current);
            if (content is null)
            {
                Debug.LogError("the boot download has no content system to fetch from");
                yield break;
            }
            _asyncOperationHandle = content.DownloadDependenciesAsync(preloadLabel);
            while (!_asyncOperationHandle.IsDone)
            {
                var status = _asyncOperationHandle.GetDownloadStatus();
                if (panel != null && status.TotalBytes > 0 && !panel.activeSelf) panel.SetActive(true);
                if (loadingBar != null) loadingBar.fillAmount = status.TotalBytes > 0 ? (float)status.DownloadedBytes / status.TotalBytes : 0f;
                SetDetails(FormatBytes(status.DownloadedBytes) + "/" + FormatBytes(status.TotalBytes));
                yield return null;
            }
            if (_asyncOperationHandle.Status == ContentOperationStatus.Succeeded)
            {
                if (loadingBar != null) loadingBar.fillAmount = 1f;
                SetDetails(DownloadedText);
                if (hideOnComplete) gameObject.SetActive(false);
                onComplete.Invoke();
                yield break;
            }
            // The text keeps its last value while the view waits to try again.
            yield return new WaitForSecondsRealtime(RetrySeconds);
        }
    }

    private void SetDetails(string text)
    {
        if (loadingDetails != null) loadingDetails.text = text;
        if (text == _announced) return;
        _announced = text;
        announce?.WriteLine("boot: " + text);
    }

    /// <summary>Kilobytes of a thousand bytes, at most one decimal: 1500 bytes give "1.5KB", 2,000,000 give "2000KB".</summary>
    public static string FormatBytes(long bytes) => (bytes / 1000f).ToString("#####0.#", CultureInfo.InvariantCulture) + "KB";
}
