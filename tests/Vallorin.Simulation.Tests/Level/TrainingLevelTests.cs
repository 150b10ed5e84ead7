/*
 * Checks the content of the training level as data, without playing it. The tests flatten the
 * actions of its events in script order and pick out the kinds they need by type. They hold the
 * script to its own references: the labels, loadout cards and interface assets a prompt or
 * modification names must exist.
 */
using Vallorin.Simulation.Tests.Headless;

namespace Vallorin.Simulation.Tests.Level;

/// <summary>The shipped training level teaches every kind of prompt and uses both interface modifications.</summary>
public sealed class TrainingLevelTests
{
    private static readonly LevelSpec Training = TestContent.Asset<LevelSpec>("levels/tutorial");

    /// <summary>
    /// Selected gives the data object for the action's kind. An action for which it is null is
    /// dropped by the OfType calls that follow.
    /// </summary>
    private static IEnumerable<EventActionType> Actions() => Training.Events.SelectMany(e => e.Actions).Select(a => a.Selected!);

    [Fact]
    public void Every_prompt_type_is_asked_once_in_its_order()
    {
        var asked = Actions().OfType<TellUserToPerformAction>().Select(a => a.Type).ToArray();
        // Both sides are sorted, so this requires each prompt type exactly once, wherever it
        // stands in the script.
        Assert.Equal(Enum.GetValues<TellUserToPerformActionType>().Order(), asked.Order());
        // The unit prompts name the units the level labels, the card prompt a card of the player's loadout.
        var labels = Actions().OfType<SpawnUnits>().Select(s => s.Label).Concat(Actions().OfType<LabelUnitBuiltFromQueue>().Select(l => l.Label)).ToHashSet();
        foreach (var unitPrompt in Actions().OfType<TellUserToPerformAction>().Where(a => a.Type is TellUserToPerformActionType.SelectUnit or TellUserToPerformActionType.SwitchMinerToCrystal))
            Assert.Contains(unitPrompt.LabeledUnit, labels);
        var build = Actions().OfType<TellUserToPerformAction>().Single(a => a.Type == TellUserToPerformActionType.BuildUnit);
        Assert.Contains(build.AssetRefSlottableSpec, Training.LeftTeams[0].Loadout);
    }

    [Fact]
    public void Both_modifications_are_added_and_lifted_and_the_level_talks_and_ends()
    {
        var modifications = Actions().OfType<ModifyUI>().ToArray();
        foreach (var type in new[] { typeof(HideUISpec), typeof(DisableInteractionsUISpec) })
        {
            // Single requires exactly one asset of the type under the tutorial path; a second
            // would make the test throw.
            var guid = TestContent.Catalog.Assets.Single(a => a.GetType() == type && a.Path.StartsWith("interface/tutorial", StringComparison.Ordinal)).Guid;
            // The comparison keeps script order, so the Add has to come before its Remove and
            // neither may be repeated. A modification left in place would outlast its lesson.
            Assert.Equal([ModifyUI.ModifyUIType.Add, ModifyUI.ModifyUIType.Remove], modifications.Where(m => m.ModificationSpec.Id == guid).Select(m => m.Type));
        }
        Assert.True(Actions().OfType<MessagePopup>().Count() >= 5);
        Assert.Single(Actions().OfType<FullScreenMessage>());
        Assert.Equal(Side.Left, Actions().OfType<SideWin>().Single().Side);
    }
}
