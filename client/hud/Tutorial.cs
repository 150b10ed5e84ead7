using System.Numerics;
using System.Reflection;
using Vallorin.Audio;
using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Menu;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Vallorin.Simulation.Systems;

namespace Vallorin.Hud;

/// <summary>
/// The tutorial pointer: follows the level script's last prompt every frame, over the unit, card or button the
/// player is asked to use.
/// </summary>
public sealed class TellUserToPerformActionManager : FrameView
{
    public RectTransform? panel;
    private TellUserToPerformAction? _currentAction;
    private DeterministicGame<Frame>? _subscribed;

    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        if (NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventTellUserToPerformAction>(this, Handler);
    }

    public void Handler(EventTellUserToPerformAction e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _currentAction = e.Action;
        Refresh();
    }

    protected override void LateUpdate()
    {
        Subscribe();
        Refresh();
    }

    private void Refresh()
    {
        if (_currentAction is not { } action || PredictedFrame is not { } frame || panel is null) return;
        switch (action.Type)
        {
            case TellUserToPerformActionType.None:
                Show(null);
                break;
            case TellUserToPerformActionType.SelectUnit:
            case TellUserToPerformActionType.SwitchMinerToCrystal:
                PointAtUnit(frame, action);
                break;
            case TellUserToPerformActionType.BuildUnit:
                Show(CardPoint(action.AssetRefSlottableSpec));
                break;
            case TellUserToPerformActionType.Attack:
                Show(ComponentPoint<AttackStanceButton>());
                break;
            case TellUserToPerformActionType.AttackButton:
                Show(ComponentPoint<AttackButton>());
                break;
            case TellUserToPerformActionType.DeselectUnit:
                Show(ComponentPoint<DeselectUnitButton>());
                break;
        }
    }

    /// <summary>Shows the pointer at a screen point, or hides it when there is none.</summary>
    private void Show(Vector2? screen)
    {
        if (panel is null) return;
        panel.gameObject.SetActive(screen is not null);
        if (screen is { } at) panel.position = new Vector3(at, 0);
    }

    private static Vector2? ComponentPoint<T>() where T : Component =>
        FindObjectsOfType<T>().FirstOrDefault(c => c.gameObject.activeInHierarchy) is { } found ? ScreenPoint(found.transform) : null;

    /// <summary>The first active card of the bar showing <paramref name="card"/>, as the main camera sees it; none when it is not on the bar.</summary>
    public static Vector2? CardPoint(AssetRefSlottableSpec card)
    {
        var slot = FindObjectsOfType<SlotItem>().FirstOrDefault(s => s.gameObject.activeInHierarchy && s.cardRef.Id == card.Id);
        return slot is null ? null : ScreenPoint(slot.transform);
    }

    private static Vector2 ScreenPoint(Transform t)
    {
        if (t is RectTransform rect) return rect.WorldRect.center;
        var camera = Camera.main;
        var p = camera is null ? t.position : camera.WorldToScreenPoint(t.position with { Z = 0 });
        return new Vector2(p.X, p.Y);
    }

    private void PointAtUnit(Frame frame, TellUserToPerformAction action)
    {
        // Read only: a view must not hand out label numbers in the frame it reads.
        var label = LevelSystem.FindLabelIndex(frame, action.LabeledUnit);
        if (!frame.TryGetSingleton<Level>(out var level) || !frame.Heap.TryResolve(level.LabeledUnits, out var labelled) || !labelled.TryGetValue(label, out var unit))
        {
            Show(null);
            return;
        }
        if (FindObjectOfType<UnitSelectMenu>() is { IsOpen: true } menu)
        {
            if (menu.SelectedEntity != unit)
            {
                menu.Deselect();
                return;
            }
            if (action.Type == TellUserToPerformActionType.SelectUnit) Show(menu.selectedUnitMenuPanel is { } control ? control.WorldRect.center : null);
            else Show(CrystalButton(menu)?.rectTransform?.WorldRect.center);
            return;
        }
        if (!VallorinEntityViewUpdater.AllUnits.TryGetValue(unit, out var view)) return;
        var head = view.GetComponentInChildren<BoneTypeTransforms>()?.GetBone(EffectBone.Head);
        // Views drawn without a rig have no head bone: the pointer stands at the top of the unit's drawing instead.
        Show(head is not null ? ScreenPoint(head) : OverHead(view.transform.position, UnitScreenBounds.UnitTop(frame, unit)));
    }

    private static Vector2? OverHead(Vector3 feet, float top)
    {
        if (Camera.main is not { } camera) return null;
        var p = camera.WorldToScreenPoint(feet with { Y = feet.Y + top, Z = 0 });
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Names the crystal button of a unit menu may carry; ours is the miner row's "Mine Crystal".</summary>
    public static readonly string[] CrystalButtonNames = ["CrystalButton", "MineCrystal"];

    /// <summary>The first active crystal button under the unit menu, or none.</summary>
    public static Button? CrystalButton(UnitSelectMenu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var root = menu.panel != null ? menu.panel.transform : menu.transform;
        return root.GetComponentsInChildren<Button>().FirstOrDefault(b => CrystalButtonNames.Contains(b.gameObject.name) && b.gameObject.activeInHierarchy);
    }
}

/// <summary>A yes-or-no question that raises its channel on yes.</summary>
public sealed class PromptUserToTriggerEvent : DataAsset
{
    public VoidEventChannel? eventChannel;
    public AudioCue? promptCue;
    public string message = "";

    public void Raise()
    {
        promptCue?.Play();
        MenuWithChoice.Prompt(message, null, () => eventChannel?.Raise(), "No", "Yes");
    }
}

/// <summary>The level script's messages: shown until a second after the last of a stream of them.</summary>
public sealed class MessagePopupView : FrameView
{
    public const float ShownSeconds = 1;

    public GameObject? panel;
    public Text? text;
    private string? _lastMessage;
    private float _closeAt = float.PositiveInfinity;
    private DeterministicGame<Frame>? _subscribed;
    private readonly HashSet<int> _seen = [];

    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        if (NewGame(ref _subscribed) is not { } game) return;
        _seen.Clear();
        game.Events.Subscribe<EventOnMessage>(this, OnMessageEvent);
    }

    /// <summary>A tick simulated again raises its message again: by the effects listeners' key, it is shown once.</summary>
    public void OnMessageEvent(EventOnMessage e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_seen.Add(BaseEffectsListener.GetUniqueEventKey(e))) ReceivedMessage(e.Message ?? "");
    }

    public void ReceivedMessage(string message)
    {
        _closeAt = float.PositiveInfinity;
        if (_lastMessage is null || message != _lastMessage || panel is not { activeSelf: true })
        {
            if (text != null) text.text = message;
            panel?.SetActive(true);
        }
        _lastMessage = message;
        _closeAt = Time.time + ShownSeconds;
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>The last message shown, for the hint button; none before the first.</summary>
    public string? LastMessage => _lastMessage;

    /// <summary>Shows the last message again, for the usual second.</summary>
    public void ShowAgain()
    {
        if (_lastMessage is { } message)
        {
            if (text != null) text.text = message;
            panel?.SetActive(true);
            _closeAt = Time.time + ShownSeconds;
        }
    }

    protected override void Update()
    {
        Subscribe();
        if (Time.time < _closeAt) return;
        _closeAt = float.PositiveInfinity;
        Close();
    }
}

/// <summary>The level script's full-screen messages, which pause the match; its Continue button hides them and resumes.</summary>
public sealed class FullScreenMessageView : Behaviour
{
    public GameObject? panel;
    public Text? text;
    public VoidEventChannel? unpauseRequested;

    /// <summary>Hides the message and lifts the pause it came with.</summary>
    public void Continue()
    {
        panel?.SetActive(false);
        unpauseRequested?.Raise();
    }
    private DeterministicGame<Frame>? _subscribed;

    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventOnFullScreenMessage>(this, e => ReceivedFullScreenMessage(e.Message ?? ""));
    }

    public void ReceivedFullScreenMessage(string message)
    {
        if (text != null) text.text = message;
        panel?.SetActive(true);
    }
}

/// <summary>Registers its object with the interface modifications that may act on it.</summary>
public sealed class UIModificationView : FrameView
{
    public readonly List<UIModificationSpecAsset> uiModifications = [];
    private DeterministicGame<Frame>? _subscribed;

    private bool _awake;

    protected override void Awake()
    {
        _awake = true;
        foreach (var modification in uiModifications) modification.Register(gameObject);
    }

    /// <summary>Adds a modification that may act on this object, registering it at once when the view is already awake.</summary>
    public void Add(UIModificationSpecAsset modification)
    {
        ArgumentNullException.ThrowIfNull(modification);
        uiModifications.Add(modification);
        if (_awake) modification.Register(gameObject);
    }

    protected override void OnDestroy()
    {
        foreach (var modification in uiModifications) modification.UnRegister(gameObject);
    }

    protected override void Update()
    {
        if (NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventOnGameInit>(this, _ => CleanUp());
    }

    /// <summary>Lifts every modification of this object, as the match initialises.</summary>
    public void CleanUp()
    {
        foreach (var modification in uiModifications) modification.Removed();
    }
}

/// <summary>Applies the level script's interface modifications to their registered objects.</summary>
public sealed class UIModificationManager : FrameView
{
    private DeterministicGame<Frame>? _subscribed;

    protected override void Start()
    {
        // A modification in force when the interface loads into a running match is applied once.
        if (PredictedFrame is { } frame && frame.TryGetSingleton<UIModifications>(out var modifications) && frame.Heap.TryResolve(modifications.CurrentModifications, out var current))
            for (var i = 0; i < current.Count; i++) Find(current[i])?.Added();
        Subscribe();
    }

    protected override void Update() => Subscribe();

    private void Subscribe()
    {
        if (NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventAddModification>(this, e => Find(e.modification)?.Added());
        game.Events.Subscribe<EventRemoveModification>(this, e => Find(e.modification)?.Removed());
    }

    private static UIModificationSpecAsset? Find(AssetRefUIModificationSpec reference) =>
        EngineAssetRegistry.Current?.FindWrapper<UIModificationSpecAsset>(reference.Id);
}

/// <summary>Copies of data assets.</summary>
public static class DataAssetExtension
{
    /// <summary>A copy bearing its source's name; a null source logs and gives a new default asset.</summary>
    public static T Clone<T>(T? asset) where T : DataAsset, new()
    {
        if (asset is null)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "DataAsset was null. Returning default {0} object.", typeof(T).Name));
            return DataAsset.CreateInstance<T>(typeof(T).Name);
        }
        // A shallow copy of the asset's own fields, from its type up to the data asset base, whose identity stays the copy's.
        var copy = DataAsset.CreateInstance<T>(asset.name);
        for (var type = asset.GetType(); type is not null && type != typeof(DataAsset); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly) field.SetValue(copy, field.GetValue(asset));
        }
        return copy;
    }
}

/// <summary>
/// The hint button: shown once the level script has sent a message, it asks whether to show the last one again and,
/// on yes, shows it in the message popup.
/// </summary>
public sealed class TutorialHintButton : Behaviour
{
    public const string Question = "Show the last hint again?";

    public MessagePopupView? popup;
    public GameObject? button;
    public PromptUserToTriggerEvent? prompt;
    private Action? _showAgain;

    protected override void Start()
    {
        _showAgain = () => popup?.ShowAgain();
        prompt?.eventChannel?.Register(_showAgain);
        Update();
    }

    protected override void OnDestroy()
    {
        if (_showAgain != null) prompt?.eventChannel?.UnRegister(_showAgain);
    }

    protected override void Update()
    {
        var shown = popup?.LastMessage is not null;
        if (button != null && button.activeSelf != shown) button.SetActive(shown);
    }
}

/// <summary>Builds the tutorial's pointer, the two message views and the modification manager in the match interface.</summary>
public static class TutorialPanels
{
    public const string HintButtonName = "TutorialHint";
    public const string ContinueButtonName = "FullScreenContinue";

    /// <summary>
    /// The interface objects that carry modifications, with the modifications' GUIDs: the training level hides the
    /// stance panel and blocks the slot bar until their steps.
    /// </summary>
    public static readonly (string Object, long Modification)[] ModificationCarriers =
    [
        ("StancePanel", 7400311),
        ("SlotBar", 7400312),
    ];

    public static void Build(Transform hudCanvas)
    {
        ArgumentNullException.ThrowIfNull(hudCanvas);
        var pointerRoot = UiBuilder.CreateRect("TutorialPointerRoot", hudCanvas);
        // A ring, so the label of the button it circles still reads through it.
        var pointer = UiBuilder.CreateImage("TutorialPointer", pointerRoot, new Color(0.98f, 0.84f, 0.4f, 0.95f));
        pointer.sprite = Ring();
        var rect = pointer.rectTransform!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(96, 96);
        pointer.raycastTarget = false;
        pointer.gameObject.SetActive(false);
        pointerRoot.gameObject.AddComponent<TellUserToPerformActionManager>().panel = rect;

        var messageRoot = UiBuilder.CreateRect("MessagePopupRoot", hudCanvas);
        var message = UiBuilder.CreateImage("MessagePopup", messageRoot, new Color(0.11f, 0.13f, 0.18f, 0.92f), cornerRadius: 20);
        // Between the unit menu on the left and the stance panel on the right.
        Place(message.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(720, 110), new Vector2(0, 200));
        message.raycastTarget = false;
        var messageText = UiBuilder.CreateText("MessageText", message.transform, "", 30);
        messageText.rectTransform!.Stretch();
        messageText.raycastTarget = false;
        message.gameObject.SetActive(false);
        var popup = messageRoot.gameObject.AddComponent<MessagePopupView>();
        popup.panel = message.gameObject;
        popup.text = messageText;

        var fullRoot = UiBuilder.CreateRect("FullScreenMessageRoot", hudCanvas);
        var full = UiBuilder.CreateImage("FullScreenMessage", fullRoot, new Color(0.05f, 0.06f, 0.08f, 0.9f));
        full.rectTransform!.Stretch();
        var fullText = UiBuilder.CreateText("FullScreenText", full.transform, "", 48);
        Place(fullText.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(1400, 600), Vector2.Zero);
        fullText.raycastTarget = false;
        // The level pauses the match under its full-screen message; this button lifts both.
        var resume = UiBuilder.CreateButton(ContinueButtonName, full.transform, "Continue", background: new Color(0.22f, 0.45f, 0.3f), fontSize: 34);
        Place(resume.rectTransform!, new Vector2(0.5f, 0.5f), new Vector2(360, 88), new Vector2(0, -260));
        full.gameObject.SetActive(false);
        var view = fullRoot.gameObject.AddComponent<FullScreenMessageView>();
        view.unpauseRequested = Match.MatchAssets.Current.unpauseRequested;
        resume.onClick.AddListener(view.Continue);
        view.panel = full.gameObject;
        view.text = fullText;

        BuildHintButton(hudCanvas, popup);
        CarryModifications(hudCanvas);
        new GameObject("UIModifications").AddComponent<UIModificationManager>();
    }

    private static void BuildHintButton(Transform hudCanvas, MessagePopupView popup)
    {
        var prompt = DataAsset.CreateInstance<PromptUserToTriggerEvent>("tutorialHintPrompt");
        prompt.message = TutorialHintButton.Question;
        prompt.eventChannel = DataAsset.CreateInstance<VoidEventChannel>("onShowHintAgain");
        var hint = UiBuilder.CreateButton(HintButtonName, hudCanvas, "?", background: new Color(0.22f, 0.26f, 0.34f, 0.95f), fontSize: 40);
        // Beside the pause button, clear of the stance panel below it.
        Place(hint.rectTransform!, Vector2.One, new Vector2(72, 72), new Vector2(-240, -24));
        hint.onClick.AddListener(prompt.Raise);
        hint.gameObject.SetActive(false);
        var owner = popup.gameObject.AddComponent<TutorialHintButton>();
        owner.popup = popup;
        owner.button = hint.gameObject;
        owner.prompt = prompt;
    }

    /// <summary>Puts a modification view on each carrier found under the interface, for the modifications the content holds.</summary>
    private static void CarryModifications(Transform hudCanvas)
    {
        if (EngineAssetRegistry.Current is not { } registry) return;
        foreach (var (name, guid) in ModificationCarriers)
        {
            if (registry.FindWrapper<UIModificationSpecAsset>(new AssetGuid(guid)) is not { } modification) continue;
            var target = hudCanvas.GetComponentsInChildren<RectTransform>(includeInactive: true).FirstOrDefault(r => r.gameObject.name == name)?.gameObject;
            if (target is null) continue;
            if (target.GetComponent<CanvasGroup>() is null) target.AddComponent<CanvasGroup>();
            (target.GetComponent<UIModificationView>() ?? target.AddComponent<UIModificationView>()).Add(modification);
        }
    }

    /// <summary>A white ring on a clear square, its edges smoothed by their distance.</summary>
    private static Sprite Ring()
    {
        const int size = 96;
        var texture = new Texture2D(size, size, "TutorialPointerRing");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f, size / 2f));
                // A band 8 pixels wide just inside the edge.
                var coverage = Math.Clamp(4.5f - MathF.Abs(r - (size / 2f) + 6), 0, 1);
                texture.SetPixel(x, y, new Color(1, 1, 1, coverage));
            }
        }
        texture.Apply();
        return Sprite.Create(texture);
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 size, Vector2 position)
    {
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
