using Vallorin.Engine;
using EngineAudioListener = Vallorin.Engine.Audio.AudioListener;

namespace Vallorin.Menu;

/// <summary>
/// Keeps sound audible while the loading screen's camera is the only camera: its listener is on exactly then, so once a
/// scene with its own camera (and listener) is there, the loading screen hears nothing.
/// </summary>
public sealed class LoadingOverlayAudioListener : Behaviour
{
    [NonSerialized] private EngineAudioListener? _audioListener;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private bool _subscribed;

    public bool IsListening => _audioListener is { enabled: true };

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        SceneManager.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnEnable()
    {
        _audioListener = gameObject.AddComponent<EngineAudioListener>();
        UpdateListener();
    }

    protected override void Update() => UpdateListener();

    protected override void OnDisable()
    {
        if (_audioListener is null) return;
        _audioListener.enabled = false;
        Destroy(_audioListener);
        _audioListener = null;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => UpdateListener();

    private void UpdateListener()
    {
        if (_audioListener is null) return;
        var cameras = Camera.allCameras;
        _audioListener.enabled = cameras.Length == 1 && cameras[0] == _camera;
    }
}
