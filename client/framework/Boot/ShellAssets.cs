using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Kestrune.ScriptableObjects.EventChannels;
using Vallorin.Kestrune.ScriptableObjects.Variables;
using Vallorin.Scenes;

namespace Vallorin.Client;

/// <summary>The shell's shared data assets, made once per engine and wired into its scenes by the builders.</summary>
public sealed class ShellAssets
{
    public const string ClickEvent = "ui/click";

    private ShellAssets()
    {
        onSceneLoadRequest = ScriptableObject.CreateInstance<StringEventChannel>("onSceneLoadRequest");
        onAddressableSceneLoadRequest = ScriptableObject.CreateInstance<AssetRefEventChannel>("onAddressableSceneLoadRequest");
        showLoadingScreen = ScriptableObject.CreateInstance<VoidEventChannel>("showLoadingScreen");
        hideLoadingScreen = ScriptableObject.CreateInstance<VoidEventChannel>("hideLoadingScreen");
        onSceneChangeCompleted = ScriptableObject.CreateInstance<VoidEventChannel>("onSceneChangeCompleted");
        isLoadingScene = ScriptableObject.CreateInstance<BoolVariable>("isLoadingScene");
        uiAudio = ScriptableObject.CreateInstance<AudioEventChannel>("UIAudioEventChannel");
        uiAudio.type = AudioEventChannelType.UI;
        clickCue = ScriptableObject.CreateInstance<AudioCue>("ClickCue");
        clickCue.fmodEvent = ClickEvent;
        clickCue.playAudioEventChannel = uiAudio;
    }

    public StringEventChannel onSceneLoadRequest { get; }
    public AssetRefEventChannel onAddressableSceneLoadRequest { get; }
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
