/*
 * Tests one simulation configuration and returns every problem found instead of stopping at the
 * first, so a content author sees them all at once. Check runs its tests through a local helper,
 * and RequireAll tests the elements of an array; both append to the same list, in test order. An
 * empty list means that no test failed. ContentPack runs this on each configuration asset of a
 * pack and throws when the collected list is not empty.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The configuration fields whose constructor defaults make a broken match rather than a plain one: a unit health
/// factor of 0 kills every unit at spawn, an empty computer-team list leaves a computer side without a loadout, and so on.
/// </summary>
public static class ConfigurationTraps
{
    public static IReadOnlyList<AssetProblem> Check(SimulationConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var file = config.Path + AssetLoader.FileExtension;
        var problems = new List<AssetProblem>();
        // The condition states what must hold; when it is false a problem is added and checking
        // goes on with the next field.
        void Require(bool condition, string field, string message)
        {
            if (!condition)
            {
                problems.Add(new AssetProblem(file, field, message));
            }
        }

        Require(config.NormalDifficulty.Health > Fixed.Zero, "NormalDifficulty.Health", "must be above 0 (spawned units get their health multiplied by it)");
        Require(config.HardDifficulty.Health > Fixed.Zero, "HardDifficulty.Health", "must be above 0 (spawned units get their health multiplied by it)");
        Require(config.InsaneDifficulty.Health > Fixed.Zero, "InsaneDifficulty.Health", "must be above 0 (spawned units get their health multiplied by it)");
        // The array itself must not be null. An empty one is reported here, and RequireAll then
        // finds nothing to add.
        Require(config.EnemyTeamSpecs.Length > 0, "EnemyTeamSpecs", "is empty: a computer team would have no loadout to draw");
        RequireAll(config.EnemyTeamSpecs, r => r.IsValid, "EnemyTeamSpecs", problems, file);
        Require(config.minerTag.IsValid, "minerTag", "is not set: miners could not be told from military units");
        Require(config.FormationGroupSpecs.Length > 0, "FormationGroupSpecs", "is empty");
        RequireAll(config.FormationGroupSpecs, r => r.IsValid, "FormationGroupSpecs", problems, file);
        Require(config.alwaysAttacksFormationsGroup.IsValid, "alwaysAttacksFormationsGroup", "is not set");
        // Only exactly 0 is refused, so either sign of gravity passes.
        Require(config.Gravity != Fixed.Zero, "Gravity", "is 0: falling units would never land");
        Require(config.TeamPrototype.IsValid, "TeamPrototype", "is not set: no team could be created");
        Require(config.StatuePrototype.IsValid, "StatuePrototype", "is not set");
        Require(config.WallPrototype.IsValid, "WallPrototype", "is not set");
        Require(config.StatueSlottableSpecRef.IsValid, "StatueSlottableSpecRef", "is not set");

        // A missing command block is replaced by a new one, so each reference that block leaves
        // unset is reported by name rather than the check ending on a null reference.
        var input = config.InputCommands ?? new InputCommands();
        Require(input.AttackWithUnit.IsValid, "InputCommands.AttackWithUnit", "is not set");
        Require(input.AttackWithUnitType.IsValid, "InputCommands.AttackWithUnitType", "is not set");
        Require(input.HoldWithUnitType.IsValid, "InputCommands.HoldWithUnitType", "is not set");
        Require(input.ControlUnit.IsValid, "InputCommands.ControlUnit", "is not set");
        Require(input.GarrisonUnit.IsValid, "InputCommands.GarrisonUnit", "is not set");
        Require(input.GarrisonUnitType.IsValid, "InputCommands.GarrisonUnitType", "is not set");
        Require(input.MineGold.IsValid, "InputCommands.MineGold", "is not set");
        Require(input.MineMana.IsValid, "InputCommands.MineMana", "is not set");
        var user = config.UserCommands ?? new UserCommands();
        Require(user.ActivateSlot.IsValid, "UserCommands.ActivateSlot", "is not set");
        Require(user.CancelSlot.IsValid, "UserCommands.CancelSlot", "is not set");
        Require(user.Resign.IsValid, "UserCommands.Resign", "is not set");
        return problems;
    }

    private static void RequireAll<T>(T[] references, Func<T, bool> isValid, string field, List<AssetProblem> problems, string file)
    {
        for (var i = 0; i < references.Length; i++)
        {
            // The zero-based index becomes part of the field name: an invalid second entry of
            // EnemyTeamSpecs is reported as EnemyTeamSpecs[1].
            if (!isValid(references[i]))
            {
                problems.Add(new AssetProblem(file, $"{field}[{i}]", "names no asset"));
            }
        }
    }
}
