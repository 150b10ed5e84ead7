using System.Numerics;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Menu;

/// <summary>How the main menu looks while a menu that asked for it is open: where its camera goes and which layers show.</summary>
public sealed class MainMenuPresentationData : DataAsset
{
    public int priority;
    public bool mainUICanvasEnabled = true;
    public bool socialCanvasEnabled = true;
    public Vector3 cameraPosition;
}

public sealed class MainMenuPresentationDataEventChannel : AbstractEventChannel<MainMenuPresentationData>;

/// <summary>
/// Keeps the presentations asked for and applies the one that wins every frame: the highest priority, and among
/// equals the one asked for last; the default while none is asked for. The camera covers a share of the way each
/// frame, in proportion to the frame's time, and never overshoots.
/// </summary>
public sealed class MainMenuPresentationManager : Behaviour
{
    public const string SocialMenusTag = "SocialMenus";

    public Canvas? mainUICanvas;
    [NonSerialized] private Canvas? _socialCanvas;
    public Camera? mainCamera;
    public MainMenuPresentationDataEventChannel? activateEventChannel;
    public MainMenuPresentationDataEventChannel? deActivateEventChannel;
    public MainMenuPresentationData? defaultPresentationData;
    public readonly List<MainMenuPresentationData> activePresentationData = [];
    public float cameraLerpSpeed = 2;

    [NonSerialized] private MainMenuPresentationDataEventChannel? _activateRegistered;
    [NonSerialized] private MainMenuPresentationDataEventChannel? _deactivateRegistered;

    protected override void Awake()
    {
        _activateRegistered = activateEventChannel;
        _deactivateRegistered = deActivateEventChannel;
        _activateRegistered?.Register(Activate);
        _deactivateRegistered?.Register(Deactivate);
    }

    protected override void OnDestroy()
    {
        _activateRegistered?.UnRegister(Activate);
        _deactivateRegistered?.UnRegister(Deactivate);
        // The social menus outlive the main menu and must be visible once it is gone.
        if (_socialCanvas != null && !_socialCanvas.IsDestroyed) _socialCanvas.gameObject.SetActive(true);
    }

    public void Activate(MainMenuPresentationData data)
    {
        if (!activePresentationData.Contains(data)) activePresentationData.Add(data);
    }

    public void Deactivate(MainMenuPresentationData data) => activePresentationData.Remove(data);

    /// <summary>The presentation that applies now, or null when none is asked for and there is no default.</summary>
    public MainMenuPresentationData? Current
    {
        get
        {
            if (activePresentationData.Count == 0) return defaultPresentationData;
            // Stable: among equal priorities the list order stays, so the last asked for comes last.
            return activePresentationData.OrderBy(d => d.priority).Last();
        }
    }

    protected override void Update()
    {
        if (Current is not { } data) return;
        if (mainCamera != null)
        {
            var position = mainCamera.transform.position;
            mainCamera.transform.position = position + (data.cameraPosition - position) * Mathf.Clamp01(Time.deltaTime * cameraLerpSpeed);
        }
        if (mainUICanvas != null) mainUICanvas.enabled = data.mainUICanvasEnabled;
        if (_socialCanvas != null && !_socialCanvas.IsDestroyed) _socialCanvas.gameObject.SetActive(data.socialCanvasEnabled);
        else _socialCanvas = GameObject.FindWithTag(SocialMenusTag)?.GetComponent<Canvas>();
    }
}

/// <summary>Asks for its presentation while its object is active: a menu panel states how the main menu looks behind it.</summary>
public sealed class MainMenuPresentationRequest : Behaviour
{
    public MainMenuPresentationData? presentation;
    public MainMenuPresentationDataEventChannel? activateEventChannel;
    public MainMenuPresentationDataEventChannel? deActivateEventChannel;

    protected override void OnEnable()
    {
        if (presentation != null) activateEventChannel?.Raise(presentation);
    }

    protected override void OnDisable()
    {
        if (presentation != null) deActivateEventChannel?.Raise(presentation);
    }
}
