using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.Content;
using Vallorin.Engine.UI;

namespace Vallorin.Client;

/// <summary>An empty marker of the boot scene.</summary>
public sealed class PreLoadGame : Behaviour;

/// <summary>What the boot scene is told by the program that starts it.</summary>
public sealed class BootSettings
{
    /// <summary>Gets the download's progress texts as lines; null prints nothing.</summary>
    public TextWriter? Announce { get; set; }

    public static BootSettings Current => Engine.Engine.Current.Context.Get<BootSettings>();
}

/// <summary>
/// The first scene: the title, the download of the preload label with its bar and "xKB/yKB" text, the sound bank
/// request, and once the download is done the joint preload of the service scene and the menu.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>The label of every package the boot fetches before the menus.</summary>
    public const string PreloadLabel = "preload";

    /// <summary>The content address of the sound bank "Master".</summary>
    public const string MasterBankAddress = "7310418002771001";

    public static readonly string[] ScenesToPreload = [ManagersScene.Name, MainMenuScene.Name];

    public static void Build(Scene scene)
    {
        var root = new GameObject("Boot");
        root.AddComponent<PreLoadGame>();
        root.AddComponent<SetFPS>();
        root.AddComponent<ScreenLockManager>();

        // The boot screen takes no clicks: for the frame or two the menu is up beneath it, clicks go to the menu.
        var canvas = UiBuilder.CreateCanvas("BootCanvas");
        canvas.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        UiBuilder.CreateImage("Background", canvas.transform, new Color(0.08f, 0.09f, 0.12f));
        var title = UiBuilder.CreateText("Title", canvas.transform, "Vallorin", 96);
        var titleRect = title.rectTransform!;
        titleRect.anchorMin = new Vector2(0, 1);
        titleRect.anchorMax = Vector2.One;
        titleRect.pivot = new Vector2(0.5f, 1);
        titleRect.sizeDelta = new Vector2(0, 160);
        titleRect.anchoredPosition = new Vector2(0, -80);

        var panel = UiBuilder.CreateRect("DownloadPanel", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(720, 140), new Vector2(0, -120));
        UiBuilder.CreateText("DownloadTitle", panel, "Downloading content", 32).rectTransform!.SetBand(0, 44);
        var track = UiBuilder.CreateImage("BarTrack", panel, new Color(0.2f, 0.22f, 0.27f), cornerRadius: 8);
        track.rectTransform!.SetBand(54, 28);
        var bar = UiBuilder.CreateImage("Bar", track.transform, new Color(0.35f, 0.65f, 0.45f), cornerRadius: 8);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0;
        var details = UiBuilder.CreateText("DownloadDetails", panel, "", 30);
        details.rectTransform!.SetBand(92, 44);

        var view = root.AddComponent<PreLoadContentView>();
        view.preloadLabel = PreloadLabel;
        view.loadingBar = bar;
        view.loadingDetails = details;
        view.panel = panel.gameObject;
        view.announce = BootSettings.Current.Announce;

        root.AddComponent<SoundAssetLoader>().banks = [new ContentReference(MasterBankAddress)];

        var menu = root.AddComponent<MainMenuLoadScene>();
        menu.sceneName = MainMenuScene.Name;
        menu.scenesToPreload = ScenesToPreload;
        // The boot has no gating flag: its completion always fires.
        view.onComplete.Add(menu.StartPreloading);
    }

    /// <summary>Stretches a child across its parent's width, <paramref name="height"/> tall, <paramref name="top"/> below the top.</summary>
    private static void SetBand(this RectTransform rect, float top, float height)
    {
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = Vector2.One;
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(0, height);
        rect.anchoredPosition = new Vector2(0, -top);
    }
}
