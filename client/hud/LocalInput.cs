using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Match;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Input = Vallorin.Simulation.Input;
using KeyInput = Vallorin.Engine.Input;

namespace Vallorin.Hud;

/// <summary>A unit command raised by the HUD: the unit it is about (may be none) and which command.</summary>
public sealed class UnitCommand
{
    public EntityHandle EntityRef;
    public AssetRefInputCommandSpec InputCommandSpec;
}

/// <summary>A team command raised by the HUD: which command, the loadout card it is about (or none), and where.</summary>
public readonly record struct UserCommandData(AssetRefUserCommandSpec UserCommandSpecAsset, AssetRefSlottableSpec SlottableSpecAsset, FixedVector2 CommandPosition);

public sealed class UnitCommandEventChannel : AbstractEventChannel<UnitCommand>;

public sealed class UserCommandEventChannel : AbstractEventChannel<AssetRefUserCommandSpec>;

public sealed class UserCommandDataEventChannel : AbstractEventChannel<UserCommandData>;

public sealed class EntityRefEventChannel : AbstractEventChannel<EntityHandle>;

/// <summary>
/// Answers the runner's input poll for the local player with one fresh record a tick: the camera, the delegates the
/// on-screen controls bind, Space and 1 to 3 for the attack and ability buttons, and the two command latches. It
/// gives nothing while spectating, before the start and while the match interface loads, and then leaves the
/// latches full, so a command raised early arrives with the first poll that passes.
/// </summary>
public sealed class LocalInput : SideView
{
    public Func<FixedVector2>? GetRunDirection;
    public Func<FixedVector2>? GetAimVector;
    public Func<bool>? GetAttackButtonPressed;
    public Func<bool>? GetAbilityButtonPressed0;
    public Func<bool>? GetAbilityButtonPressed1;
    public Func<bool>? GetAbilityButtonPressed2;
    public Func<bool>? GetAimReleased;
    public Func<bool>? AttackStanceButtonPressed;
    public Func<bool>? DefendStanceButtonPressed;
    public Func<bool>? GarrisonStanceButtonPressed;
    public Func<bool>? AttackStanceMinerButtonPressed;
    public Func<bool>? DefendStanceMinerButtonPressed;
    public Func<bool>? GarrisonStanceMinerButtonPressed;
    public Func<(UnitCommand? Command, bool Pressed)>? SelectUnitButtonPressed;
    public Func<(UserCommandData Data, bool Pressed)>? UserCommandButtonPressed;
    public GameLoadingData? gameLoadingData;

    private Camera? _camera;
    private Engine.Engine? _engine;

    protected override void Awake()
    {
        base.Awake();
        _engine = Engine.Engine.Current;
        CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, PollInput);
    }

    protected override void Start() => _camera = Camera.main;

    protected override void OnDestroy() => CallbackDispatcher.UnsubscribeAll(this);

    public override void UpdateWithSideSet()
    {
    }

    public void PollInput(CallbackPollInput<Input> poll)
    {
        // The dispatcher is process-wide: answer only this engine's running match.
        if (Engine.Engine.CurrentOrNull != _engine || !ReferenceEquals(poll.Game.Runner, MatchViewContext.Current.Runner)) return;
        if (TryBuildInput(out var input)) poll.SetInput(input, repeatable: true);
    }

    /// <summary>The record of one poll, or false (the latches untouched) when this client gives no input.</summary>
    public bool TryBuildInput(out Input input)
    {
        input = default;
        if (PlayersTeamData.Side == Side.Spectator) return false;
        if (gameLoadingData is not { } data || !data.IsGameStarted.Value) return false;
        if (data.IsLoadingGenericGameScene.Value) return false;

        if (_camera is not null) input.CameraPosition = FromFloat(_camera.transform.position.X);
        input.RunDirection = GetRunDirectionInput();
        input.AttackButton = ButtonState.FromPressed(GetButtonInput(GetAttackButtonPressed, KeyCode.Space));
        input.AbilityButton0 = ButtonState.FromPressed(GetButtonInput(GetAbilityButtonPressed0, KeyCode.Alpha1));
        input.AbilityButton1 = ButtonState.FromPressed(GetButtonInput(GetAbilityButtonPressed1, KeyCode.Alpha2));
        input.AbilityButton2 = ButtonState.FromPressed(GetButtonInput(GetAbilityButtonPressed2, KeyCode.Alpha3));
        if (GetAimVector is not null) input.Aim = GetAimVector();
        input.AimReleased = Pressed(GetAimReleased);
        input.AttackStanceButton = Pressed(AttackStanceButtonPressed);
        input.DefendStanceButton = Pressed(DefendStanceButtonPressed);
        input.GarrisonStanceButton = Pressed(GarrisonStanceButtonPressed);
        input.AttackStanceMinerButton = Pressed(AttackStanceMinerButtonPressed);
        input.DefendStanceMinerButton = Pressed(DefendStanceMinerButtonPressed);
        input.GarrisonStanceMinerButton = Pressed(GarrisonStanceMinerButtonPressed);

        var frame = PredictedFrame;
        var config = frame?.SimulationConfig;
        if (SelectUnitButtonPressed?.Invoke() is ({ } command, true))
        {
            input.EntitySelected = command.EntityRef;
            if (config is not null) input = SetInputCommandButtons(config.InputCommands, command, input);
        }
        if (UserCommandButtonPressed?.Invoke() is (var user, true))
        {
            if (config is not null) input = SetUserCommandButtons(config.UserCommands, user, input);
            if (user.SlottableSpecAsset.IsValid)
            {
                var (_, team) = GetTeam();
                if (frame is not null && frame.Heap.TryResolve(team.SlottableSpecs, out var loadout))
                {
                    var cards = new AssetRefSlottableSpec[loadout.Count];
                    for (var i = 0; i < cards.Length; i++) cards[i] = loadout[i];
                    input.SlotIndex = SlotIndexOf(cards, user.SlottableSpecAsset);
                }
                // Clamped before it is encoded: outside the field's bounds the tenths would wrap.
                input.CommandPosition = CastPosition.ClampToBattlefield(frame?.Map, user.CommandPosition);
            }
        }
        return true;
    }

    /// <summary>The joystick's vector as it comes (a unit vector or zero); zero without a joystick.</summary>
    public FixedVector2 GetRunDirectionInput() => GetRunDirection?.Invoke() ?? default;

    /// <summary>The bound control when it reads pressed, or else the key while it is held.</summary>
    public static bool GetButtonInput(Func<bool>? button, KeyCode key) => button?.Invoke() == true || KeyInput.GetKey(key);

    private static ButtonState Pressed(Func<bool>? button) => ButtonState.FromPressed(button?.Invoke() == true);

    /// <summary>Presses the button of the first configured unit command equal to the command's, or none.</summary>
    public static Input SetInputCommandButtons(InputCommands commands, UnitCommand command, Input input)
    {
        ArgumentNullException.ThrowIfNull(commands);
        ArgumentNullException.ThrowIfNull(command);
        var spec = command.InputCommandSpec;
        if (spec.Id == commands.AttackWithUnit.Id) input.AttackWithUnitButton = ButtonState.FromPressed(true);
        else if (spec.Id == commands.AttackWithUnitType.Id) input.AttackWithUnitTypeButton = ButtonState.FromPressed(true);
        else if (spec.Id == commands.GarrisonUnit.Id) input.GarrisonUnitButton = ButtonState.FromPressed(true);
        else if (spec.Id == commands.GarrisonUnitType.Id) input.GarrisonUnitTypeButton = ButtonState.FromPressed(true);
        else if (spec.Id == commands.MineMana.Id) input.MineManaUnitButton = ButtonState.FromPressed(true);
        else if (spec.Id == commands.MineGold.Id) input.MineGoldUnitButton = ButtonState.FromPressed(true);
        else if (spec.Id == commands.ControlUnit.Id) input.ControlUnitButton = ButtonState.FromPressed(true);
        else if (spec.Id == commands.HoldWithUnitType.Id) input.HoldPositionUnitTypeButton = ButtonState.FromPressed(true);
        return input;
    }

    /// <summary>Three independent tests: one asset configured twice presses both buttons.</summary>
    public static Input SetUserCommandButtons(UserCommands commands, UserCommandData data, Input input)
    {
        ArgumentNullException.ThrowIfNull(commands);
        var spec = data.UserCommandSpecAsset;
        if (!spec.IsValid) return input;
        if (spec.Id == commands.Resign.Id) input.ResignCommand = ButtonState.FromPressed(true);
        if (spec.Id == commands.ActivateSlot.Id) input.ActivateSlotCommand = ButtonState.FromPressed(true);
        if (spec.Id == commands.CancelSlot.Id) input.CancelSlotCommand = ButtonState.FromPressed(true);
        return input;
    }

    /// <summary>The card's position in the loadout, the last one when it occurs twice; 0 when it is absent.</summary>
    public static byte SlotIndexOf(IEnumerable<AssetRefSlottableSpec> loadout, AssetRefSlottableSpec card)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        byte index = 0, count = 0;
        foreach (var entry in loadout)
        {
            if (entry.Id == card.Id) index = count;
            count++;
        }
        return index;
    }

    /// <summary>A float from the screen as a fixed-point value; a value that is not finite counts as 0.</summary>
    public static Fixed FromFloat(float value) =>
        float.IsFinite(value) ? Fixed.FromRaw((long)Math.Round(value * (double)Fixed.OneRaw)) : Fixed.Zero;
}

/// <summary>The unit-command latch: holds the last unit command raised since the previous poll.</summary>
public sealed class UnitCommandLocalInput : Behaviour
{
    public UnitCommandEventChannel? onUnitCommand;
    private UnitCommand? _lastUnitCommand;
    private bool _wasPressed;
    private Action<UnitCommand>? _listener;

    protected override void Awake()
    {
        if (GetComponent<LocalInput>() is { } local) local.SelectUnitButtonPressed += SelectUnitButtonPressed;
    }

    protected override void Start()
    {
        _listener = OnEntitySelectedEvent;
        onUnitCommand?.Register(_listener);
    }

    protected override void OnDestroy()
    {
        if (_listener != null) onUnitCommand?.UnRegister(_listener);
    }

    public void OnEntitySelectedEvent(UnitCommand command)
    {
        _wasPressed = true;
        _lastUnitCommand = command;
    }

    public (UnitCommand? Command, bool Pressed) SelectUnitButtonPressed()
    {
        var held = (_lastUnitCommand, _wasPressed);
        _lastUnitCommand = null;
        _wasPressed = false;
        return held;
    }
}

/// <summary>The user-command latch: holds the last team command (resign, a card's activate or cancel) since the previous poll.</summary>
public sealed class UserCommandLocalInput : Behaviour
{
    public UserCommandEventChannel? onUserCommand;
    public UserCommandDataEventChannel? onUserCommandWithData;
    private UserCommandData _lastUserCommandData;
    private bool _wasPressed;
    private Action<AssetRefUserCommandSpec>? _bare;
    private Action<UserCommandData>? _withData;

    protected override void Awake()
    {
        if (GetComponent<LocalInput>() is { } local) local.UserCommandButtonPressed += UserCommandButtonPressed;
    }

    protected override void Start()
    {
        _bare = OnUserCommandEvent;
        _withData = OnUserCommandWithDataEvent;
        onUserCommand?.Register(_bare);
        onUserCommandWithData?.Register(_withData);
    }

    protected override void OnDestroy()
    {
        if (_bare != null) onUserCommand?.UnRegister(_bare);
        if (_withData != null) onUserCommandWithData?.UnRegister(_withData);
    }

    public void OnUserCommandEvent(AssetRefUserCommandSpec spec) => OnUserCommandWithDataEvent(new UserCommandData(spec, default, default));

    public void OnUserCommandWithDataEvent(UserCommandData data)
    {
        _wasPressed = true;
        _lastUserCommandData = data;
    }

    public (UserCommandData Data, bool Pressed) UserCommandButtonPressed()
    {
        var held = (_lastUserCommandData, _wasPressed);
        _lastUserCommandData = default;
        _wasPressed = false;
        return held;
    }
}
