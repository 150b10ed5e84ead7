using Vallorin.Audio;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Menu;

/// <summary>Requests a scene change by name on click; a back button does the same when the back key (Escape) goes down.</summary>
public sealed class GotoSceneButton : Behaviour
{
    public string sceneName = "";
    public AudioCue? audioCue;
    public StringEventChannel? onRequestLoadSceneName;
    public bool isBackButton;

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Load);

    protected override void Update()
    {
        if (isBackButton && Input.GetKeyDown(KeyCode.Escape)) Load();
    }

    public void Load()
    {
        onRequestLoadSceneName?.Raise(sceneName);
        audioCue?.Play();
    }
}
