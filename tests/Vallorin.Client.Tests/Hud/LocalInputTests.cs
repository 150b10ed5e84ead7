/*
 * Tests how local commands become simulation input. The first class puts the poll and its two
 * latches on one object: events fill a latch, and a poll that passes the gates empties both into
 * the input, while a refused poll leaves them alone. The second class needs no engine; it calls
 * the static functions that match a command to its buttons and a card to its loadout position.
 */
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Vallorin.Hud;
using Vallorin.Match;
using Vallorin.Presentation;
using Vallorin.Simulation;
using Input = Vallorin.Simulation.Input;

namespace Vallorin.Client.Tests.Hud;

/// <summary>The poll's gates and the two latches, on a bare engine without a match.</summary>
public sealed class LocalInputTests : IDisposable
{
    /// <summary>
    /// The ids only have to differ from one another, so that a test can tell which command or card
    /// came through.
    /// </summary>
    private static readonly AssetRefUserCommandSpec Activate = new(new AssetGuid(11));
    private static readonly AssetRefSlottableSpec CardA = new(new AssetGuid(21));
    private static readonly AssetRefSlottableSpec CardB = new(new AssetGuid(22));

    private readonly HeadlessHost _host = new(320, 200);
    private readonly IDisposable _current;
    private readonly GameLoadingData _loading;
    private readonly LocalInput _input;
    private readonly UnitCommandLocalInput _units;
    private readonly UserCommandLocalInput _users;

    public LocalInputTests()
    {
        _current = _host.Engine.MakeCurrent();
        _loading = DataAsset.CreateInstance<GameLoadingData>("loading");
        // The poll and both latches share one object because the latches look for the input there
        // and bind themselves to it.
        var go = new GameObject("LocalInput");
        _input = go.AddComponent<LocalInput>();
        _input.gameLoadingData = _loading;
        _units = go.AddComponent<UnitCommandLocalInput>();
        _users = go.AddComponent<UserCommandLocalInput>();
    }

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Sets the three conditions a poll needs: a playing side, a started match and no interface
    /// still loading. Calling it again reopens whichever gate a case has closed.
    /// </summary>
    private void Open()
    {
        PlayersTeamData.Instance.Side = Side.Left;
        _loading.IsGameStarted.Value = true;
        _loading.IsLoadingGenericGameScene.Value = false;
    }

    [Theory]
    [InlineData("spectator")]
    [InlineData("not started")]
    [InlineData("interface loading")]
    public void A_closed_gate_gives_no_input_and_keeps_both_latches_for_the_first_poll_that_passes(string gate)
    {
        Open();
        // Each case closes a single gate and leaves the other two open, so every gate is shown to
        // be enough on its own to refuse the poll.
        switch (gate)
        {
            case "spectator": PlayersTeamData.Instance.Side = Side.Spectator; break;
            case "not started": _loading.IsGameStarted.Value = false; break;
            default: _loading.IsLoadingGenericGameScene.Value = true; break;
        }
        // A recognisable handle, followed from the event to the input that finally carries it.
        var unit = new UnitCommand { EntityRef = new EntityHandle(7, 1) };
        _units.OnEntitySelectedEvent(unit);
        _users.OnUserCommandWithDataEvent(new UserCommandData(Activate, CardA, default));

        // Refused twice, since a poll that emptied the latches before checking the gates would
        // lose the commands here.
        Assert.False(_input.TryBuildInput(out _));
        Assert.False(_input.TryBuildInput(out _));

        Open();
        Assert.True(_input.TryBuildInput(out var input));
        Assert.Equal(new EntityHandle(7, 1), input.EntitySelected);
        // Emptied by the poll that passed.
        Assert.True(_input.TryBuildInput(out var next));
        Assert.Equal(EntityHandle.None, next.EntitySelected);
        // The user command's latch was emptied by the passing poll as well, so a direct read finds
        // nothing pressed.
        Assert.Equal((default(UserCommandData), false), _users.UserCommandButtonPressed());
    }

    [Fact]
    public void Only_the_last_command_of_a_latch_between_two_polls_is_kept_and_each_latch_is_read_once()
    {
        var first = new UnitCommand();
        var second = new UnitCommand();
        _units.OnEntitySelectedEvent(first);
        _units.OnEntitySelectedEvent(second);
        // The two commands differ only in their card, which shows below that the later one
        // replaced the earlier.
        _users.OnUserCommandWithDataEvent(new UserCommandData(Activate, CardA, default));
        _users.OnUserCommandWithDataEvent(new UserCommandData(Activate, CardB, default));

        Assert.Equal((second, true), _units.SelectUnitButtonPressed());
        // Reading empties the latch: a second read gives null for a unit command, or the default
        // value for a user command, with the flag false in both.
        Assert.Equal((null, false), _units.SelectUnitButtonPressed());
        Assert.Equal((new UserCommandData(Activate, CardB, default), true), _users.UserCommandButtonPressed());
        Assert.Equal((default(UserCommandData), false), _users.UserCommandButtonPressed());

        // A bare command (resign) carries no card and no position.
        _users.OnUserCommandEvent(Activate);
        // The flag is still true, which tells a bare command apart from an empty latch.
        Assert.Equal((new UserCommandData(Activate, default, default), true), _users.UserCommandButtonPressed());
    }

    [Fact]
    public void The_latches_bind_themselves_into_the_input_on_their_object()
    {
        // The host is never stepped here, so the bindings must be in place as soon as the
        // components are added.
        Open();
        _users.OnUserCommandWithDataEvent(new UserCommandData(Activate, CardA, default));
        Assert.NotNull(_input.UserCommandButtonPressed);
        Assert.NotNull(_input.SelectUnitButtonPressed);
        Assert.True(_input.TryBuildInput(out _));
        // The poll read the command through the bound delegate, so the latch itself is now empty.
        Assert.False(_users.UserCommandButtonPressed().Pressed);
    }

    [Fact]
    public void A_bound_control_or_its_key_presses_the_button()
    {
        Assert.True(LocalInput.GetButtonInput(() => true, KeyCode.Space));
        Assert.False(LocalInput.GetButtonInput(() => false, KeyCode.Space));
        // With no control bound, only the key counts, and it is not held.
        Assert.False(LocalInput.GetButtonInput(null, KeyCode.Space));
    }
}

/// <summary>Which buttons a command presses, and which loadout position a card sends.</summary>
public sealed class CommandMatchingTests
{
    private static AssetRefInputCommandSpec Unit(int id) => new(new AssetGuid(id));

    private static AssetRefUserCommandSpec User(int id) => new(new AssetGuid(id));

    [Fact]
    public void A_unit_command_presses_only_the_first_equal_entry_and_an_unknown_one_presses_nothing()
    {
        // Garrison and control share id 3 on purpose: matching stops at garrison, so control stays
        // up.
        var commands = new InputCommands { GarrisonUnit = Unit(3), ControlUnit = Unit(3), MineGold = Unit(6) };
        var input = LocalInput.SetInputCommandButtons(commands, new UnitCommand { InputCommandSpec = Unit(3) }, default);
        Assert.True(input.GarrisonUnitButton.IsDown);
        Assert.False(input.ControlUnitButton.IsDown);

        var none = LocalInput.SetInputCommandButtons(commands, new UnitCommand { InputCommandSpec = Unit(99) }, default);
        Assert.DoesNotContain(Input.Buttons(ref none).ToArray(), b => b.IsDown);
    }

    [Fact]
    public void A_user_command_configured_twice_presses_both_buttons()
    {
        // Activate and cancel share id 2. Unlike unit commands, matching goes on after the first
        // hit, so one command presses both.
        var commands = new UserCommands { Resign = User(1), ActivateSlot = User(2), CancelSlot = User(2) };
        var input = LocalInput.SetUserCommandButtons(commands, new UserCommandData(User(2), default, default), default);
        Assert.True(input.ActivateSlotCommand.IsDown);
        Assert.True(input.CancelSlotCommand.IsDown);
        Assert.False(input.ResignCommand.IsDown);
        // An empty command matches no unset entry.
        var empty = LocalInput.SetUserCommandButtons(new UserCommands(), default, default);
        Assert.DoesNotContain(Input.Buttons(ref empty).ToArray(), b => b.IsDown);
    }

    /// <summary>
    /// The loadout 5, 7, 5, 8 holds card 5 at positions 0 and 2, and the later one, 2, is sent. An
    /// empty loadout gives 0 just as a missing card does.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3, 2)]
    [InlineData(new[] { 5, 7, 5, 8 }, 5, 2)]
    [InlineData(new[] { 1, 2 }, 9, 0)]
    [InlineData(new int[0], 1, 0)]
    public void A_card_sends_its_last_position_in_the_loadout_and_an_absent_card_sends_0(int[] loadout, int card, int expected)
    {
        var cards = loadout.Select(id => new AssetRefSlottableSpec(new AssetGuid(id))).ToArray();
        Assert.Equal(expected, LocalInput.SlotIndexOf(cards, new AssetRefSlottableSpec(new AssetGuid(card))));
    }
}
