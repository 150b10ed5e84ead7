/*
 * Translates raw input into command assets and runs them. For each player slot, Update picks one
 * unit command and one team command from the buttons; the two activation methods map a button to
 * an asset reference in the simulation config, and the asset's Execute does the work. With no
 * button down the reference stays default, no asset is found and nothing runs.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Turns each player's pressed buttons into at most one unit command and one team command per tick, in slot order;
/// the first pressed button of each list wins.
/// </summary>
public sealed class CommandSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
        // Slots beyond the input capacity are never read, even if the player count is higher.
        var count = f.PlayerCount < Input.MAX_COUNT ? f.PlayerCount : Input.MAX_COUNT;
        for (var index = 0; index < count; index++)
        {
            ref var input = ref f.GetPlayerInput(index);
            UnitCommands(f, input, index);
            TeamCommands(f, input, index);
        }
    }

    /// <summary>
    /// The order of the tests is the precedence: with attack and garrison both down, only the
    /// attack is carried out.
    /// </summary>
    public static AssetRefInputCommandSpec InputCommandActivated(Frame f, in Input input)
    {
        var commands = f.SimulationConfig.InputCommands;
        return input.AttackWithUnitButton.IsDown ? commands.AttackWithUnit
            : input.AttackWithUnitTypeButton.IsDown ? commands.AttackWithUnitType
            : input.HoldPositionUnitTypeButton.IsDown ? commands.HoldWithUnitType
            : input.GarrisonUnitButton.IsDown ? commands.GarrisonUnit
            : input.GarrisonUnitTypeButton.IsDown ? commands.GarrisonUnitType
            : input.ControlUnitButton.IsDown ? commands.ControlUnit
            : input.MineGoldUnitButton.IsDown ? commands.MineGold
            : input.MineManaUnitButton.IsDown ? commands.MineMana
            : default;
    }

    public static AssetRefUserCommandSpec UserCommandActivated(Frame f, in Input input)
    {
        var commands = f.SimulationConfig.UserCommands;
        return input.ResignCommand.IsDown ? commands.Resign
            : input.ActivateSlotCommand.IsDown ? commands.ActivateSlot
            : input.CancelSlotCommand.IsDown ? commands.CancelSlot
            : default;
    }

    public static void UnitCommands(Frame f, in Input input, int playerIndex)
        => f.FindAsset(InputCommandActivated(f, input))?.Execute(f, PlayerSlot.FromIndex(playerIndex), input.EntitySelected);

    /// <summary>
    /// Takes the whole input, whereas a unit command receives only the selected entity.
    /// </summary>
    public static void TeamCommands(Frame f, in Input input, int playerIndex)
        => f.FindAsset(UserCommandActivated(f, input))?.Execute(f, input, PlayerSlot.FromIndex(playerIndex));
}
