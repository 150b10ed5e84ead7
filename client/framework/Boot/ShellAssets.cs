using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Scenes;

namespace Vallorin.Client;

/// <summary>The shell's shared data assets, made once per engine and wired into its scenes by the builders.</summary>
public sealed class ShellAssets
{
    public const string ClickEvent = "ui/click";

    private ShellAssets()
    {
        onSceneLoadRequest = DataAsset.CreateInstance<StringEventChannel>("onSceneLoadRequest");
        onContentSceneLoadRequest = DataAsset.CreateInstance<AssetRefEventChannel>("onContentSceneLoadRequest");
        showLoadingScreen = DataAsset.CreateInstance<VoidEventChannel>("showLoadingScreen");
        hideLoadingScreen = DataAsset.CreateInstance<VoidEventChannel>("hideLoadingScreen");
        onSceneChangeCompleted = DataAsset.CreateInstance<VoidEventChannel>("onSceneChangeCompleted");
        isLoadingScene = DataAsset.CreateInstance<BoolVariable>("isLoadingScene");
        uiAudio = DataAsset.CreateInstance<AudioEventChannel>("UIAudioEventChannel");
        uiAudio.type = AudioEventChannelType.UI;
        clickCue = DataAsset.CreateInstance<AudioCue>("ClickCue");
        clickCue.soundEvent = ClickEvent;
        clickCue.playAudioEventChannel = uiAudio;
    }

    public StringEventChannel onSceneLoadRequest { get; }
    public AssetRefEventChannel onContentSceneLoadRequest { get; }
    public VoidEventChannel showLoadingScreen { get; }
    public VoidEventChannel hideLoadingScreen { get; }
    public VoidEventChannel onSceneChangeCompleted { get; }

    /// <summary>True while the menu's scene dependencies load; the loading screen stays up meanwhile.</summary>
    public BoolVariable isLoadingScene { get; }

    public AudioEventChannel uiAudio { get; }
    public AudioCue clickCue { get; }

    /// <summary>The current engine's assets, made on first use.</summary>
    public static ShellAssets Current => Engine.Engine.Current.Context.Get(() => new ShellAssets());
}
