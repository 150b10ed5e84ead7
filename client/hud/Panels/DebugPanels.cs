using System.Globalization;
using System.Numerics;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.UI;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Framework.Utilities;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Hud;

/// <summary>The player's administrator flag, one per engine; the login fills it from the account's read-only data.</summary>
public static class AdminFlag
{
    public static BoolVariable Instance => Engine.Engine.Current.Context.Get(() =>
    {
        var flag = DataAsset.CreateInstance<BoolVariable>("isAdmin");
        flag.shouldResetWhenSessionEnds = false;
        return flag;
    });
}

/// <summary>
/// Shows the debug-menu button in a local match for an administrator, and always when the match runs without the
/// service scene (the interface on its own); never online or in a replay.
/// </summary>
public sealed class ShouldShowDebugMenuButton : FrameView
{
    public const string ServiceScene = "Managers";

    public BoolVariable? isAdmin;
    private Action? _changed;
    private DeterministicGame<Frame>? _subscribed;

    protected override void Start()
    {
        _changed = Setup;
        if (isAdmin != null) isAdmin.OnChanged += _changed;
        Setup();
    }

    protected override void OnDestroy()
    {
        if (isAdmin != null && _changed != null) isAdmin.OnChanged -= _changed;
    }

    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventOnGameInit>(this, _ => Setup());
        Setup();
    }

    public void Setup() => gameObject.SetActive(ShouldShow(SceneManager.GetSceneByName(ServiceScene) is not null, MatchViewContext.Current.Game?.Session.Mode, isAdmin?.Value ?? false));

    public static bool ShouldShow(bool serviceSceneLoaded, DeterministicGameMode? mode, bool isAdmin)
    {
        if (!serviceSceneLoaded) return true;
        if (mode is not DeterministicGameMode.Local) return false;
        return isAdmin;
    }
}

/// <summary>One button of the sandbox menu.</summary>
public sealed class SandboxDebugButton : Behaviour
{
    public Button? button;
    public Text? text;
}

/// <summary>The sandbox menu: its buttons send the simulation's debug commands as the local player's commands.</summary>
public sealed class SandboxDebugButtons : Behaviour
{
    public readonly record struct ButtonInfo(Action Action, string Title);

    public Action? closeSandboxMenu;
    public BoolVariable? aiDebugMode;

    protected override void Start() => Setup();

    public IReadOnlyList<ButtonInfo> Buttons() =>
    [
        new(() => Send(new SandboxKillAllUnits()), "Kill All Units"),
        new(() => Send(new DisableSpawnUnits()), "Disable Unit Spawn"),
        new(() => Send(new EnableSpawnUnits()), "Enable Unit Spawn"),
        new(() => Send(new GiveResourcesToFirstTeam()), "Give Resources"),
        new(() => Send(new DisableAbilityCooldowns()), "Disable Ability  Cooldowns"),
        new(() =>
        {
            if (aiDebugMode != null) aiDebugMode.Value = !aiDebugMode.Value;
        }, "Toggle AI Debug Mode"),
        new(() =>
        {
            Send(new WinGameCommand());
            closeSandboxMenu?.Invoke();
        }, "Win"),
    ];

    public void Setup()
    {
        foreach (var (card, info) in TransformHelpers.CardifyList<SandboxDebugButton, ButtonInfo>(transform, Buttons()))
        {
            if (card.text != null) card.text.text = info.Title;
            if (card.button is null) continue;
            card.button.onClick.RemoveAllListeners();
            card.button.onClick.AddListener(() => info.Action());
        }
    }

    private static void Send(DeterministicCommand command) => MatchViewContext.Current.Game?.SendCommand(command);
}

/// <summary>The computer opponent's overlay: one item per computer team and one per side, at their armies' average position.</summary>
public sealed class TeamVariablesDebugView : FrameView
{
    private DeterministicGame<Frame>? _subscribed;

    protected override void Start() => Setup();

    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventOnGameStart>(this, _ => Setup());
        Setup();
    }

    public void Setup()
    {
        if (PredictedFrame is not { } frame) return;
        var teams = new List<EntityHandle>();
        var ai = frame.Filter<TeamAi>();
        while (ai.Next(out var entity, out _)) teams.Add(entity);
        foreach (var (item, entity) in TransformHelpers.CardifyList<TeamVariableItem, EntityHandle>(transform, teams)) item.Setup(entity);
        var sides = new List<EntityHandle>();
        var side = frame.Filter<TeamSide>();
        while (side.Next(out var entity, out _)) sides.Add(entity);
        foreach (var (item, entity) in TransformHelpers.CardifyList<SideTeamAiVariableItem, EntityHandle>(transform, sides)) item.Setup(entity);
    }
}

/// <summary>One entry of the computer opponent's overlay: its military strength over its army's average position.</summary>
public abstract class TeamAiVariableItem : FrameView
{
    protected EntityHandle _entityRef;
    public Text? militaryStrength;
    public Color labelColor = Color.white;

    /// <summary>The overlay shows while this is set.</summary>
    public BoolVariable? shownWhile;

    private GameObject? _label;

    public void Setup(EntityHandle entity) => _entityRef = entity;

    public void SetView(in TeamAiVariables variables)
    {
        var p = transform.position;
        transform.position = new Vector3(variables.AverageMilitaryPosition.ToFloat(), p.Y, 0);
        var shown = shownWhile?.Value ?? true;
        if (shown && militaryStrength is null) MakeLabel();
        _label?.SetActive(shown);
        if (!shown || militaryStrength?.rectTransform is not { } rect) return;
        militaryStrength.text = FormatStrength(variables.MilitaryStrength.ToFloat());
        if (Camera.main is { } camera)
        {
            var at = camera.WorldToScreenPoint(transform.position);
            rect.anchoredPosition = new Vector2(at.X, at.Y);
        }
    }

    // A screen-space label of the item's own, so a copied item draws its own number.
    private void MakeLabel()
    {
        _label = GameObject.CreateUI(name + " Label");
        var canvas = _label.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.sortingOrder = -5;
        militaryStrength = UiBuilder.CreateText("MilitaryStrength", _label.transform, "", 22, Engine.Fonts.TextAnchor.LowerCenter, labelColor);
        militaryStrength.horizontalOverflow = Engine.Fonts.HorizontalWrapMode.Overflow;
        militaryStrength.raycastTarget = false;
        var rect = militaryStrength.rectTransform!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(200, 28);
    }

    protected void HideLabel() => _label?.SetActive(false);

    protected override void OnDisable() => HideLabel();

    protected override void OnDestroy()
    {
        if (_label.Exists()) Destroy(_label);
    }

    public static string FormatStrength(float strength) => strength.ToString("####0.#", CultureInfo.InvariantCulture);
}

public sealed class TeamVariableItem : TeamAiVariableItem
{
    protected override void LateUpdate()
    {
        if (PredictedFrame is { } frame && frame.TryGet<TeamAi>(_entityRef, out var ai)) SetView(ai.TeamAiVariables);
    }
}

public sealed class SideTeamAiVariableItem : TeamAiVariableItem
{
    protected override void LateUpdate()
    {
        if (PredictedFrame is not { } frame || !frame.TryGet<TeamSide>(_entityRef, out var side)) return;
        // One team's side says nothing its team item does not.
        if (side.NumTeamsOnSide == 1) HideLabel();
        else SetView(side.AggregatedTeamAiVariables);
    }
}

/// <summary>Shows its panel only in the battle simulator.</summary>
public sealed class ShowIfInBattleSimulator : FrameView
{
    public GameObject? panel;
    private DeterministicGame<Frame>? _subscribed;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (FrameView.NewGame(ref _subscribed) is not { } game) return;
        game.Events.Subscribe<EventOnGameStart>(this, _ => Refresh());
        Refresh();
    }

    public void Refresh()
    {
        panel?.SetActive(false);
        if (PredictedFrame is { } frame && frame.FindAsset<GameTypeSpec>(frame.RuntimeConfig.AssetRefGameTypeSpec.Id) is { IsBattleSimulator: true }) panel?.SetActive(true);
    }
}

/// <summary>Enables the canvas on its direct parent with itself, and disables it with itself; a canvas higher up is left alone.</summary>
public sealed class ToggleParentCanvas : Behaviour
{
    protected override void OnEnable() => Toggle(true);

    protected override void OnDisable() => Toggle(false);

    private void Toggle(bool on)
    {
        var canvas = transform.parent?.GetComponent<Canvas>();
        if (canvas != null) canvas.enabled = on;
    }
}

/// <summary>Hides its object when it is made.</summary>
public sealed class StartDisabled : Behaviour
{
    protected override void Awake() => gameObject.SetActive(false);
}
