using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Level scripts that would load and then run away: an event that fires every tick, an action that floods the map.</summary>
public static class LevelTraps
{
    /// <summary>The most units one spawn action may list; far above any level's wave, far below what would stall a match.</summary>
    public const int MaxUnitsPerAction = 500;

    public static IReadOnlyList<AssetProblem> Check(LevelSpec level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var file = level.Path + AssetLoader.FileExtension;
        var problems = new List<AssetProblem>();
        for (var e = 0; e < level.Events.Length; e++)
        {
            var levelEvent = level.Events[e];
            if (levelEvent.Triggers.Length == 0)
            {
                problems.Add(new AssetProblem(file, $"Events[{e}].Triggers", "is empty: the event would fire on every tick"));
            }
            for (var a = 0; a < levelEvent.Actions.Length; a++)
            {
                var action = levelEvent.Actions[a];
                if (action.ActionType != EventActionTypes.SpawnUnits)
                {
                    continue;
                }
                var at = $"Events[{e}].Actions[{a}].SpawnUnits.Units";
                long total = 0;
                for (var u = 0; u < action.SpawnUnits.Units.Length; u++)
                {
                    var number = action.SpawnUnits.Units[u].Number;
                    if (number < 0)
                    {
                        problems.Add(new AssetProblem(file, $"{at}[{u}].Number", $"is {number}; a count is 0 or more"));
                    }
                    total += number > 0 ? number : 0;
                }
                if (total > MaxUnitsPerAction)
                {
                    problems.Add(new AssetProblem(file, at, $"lists {total} units; one action spawns at most {MaxUnitsPerAction}"));
                }
            }
        }
        return problems;
    }
}
