using Vallorin.Hud;
using Vallorin.Presentation;
using Vallorin.Presentation.Indicators;
using Vallorin.Simulation;

namespace Vallorin.App.Tests;

/// <summary>The statues' interface parts in the fire archers' match drawn on the headless backend.</summary>
public sealed class StatueInterfaceViewTests
{
    /// <summary>
    /// Each statue's interface part is its child marked as a unit's UI, mirrored back on the right side's statue so
    /// that it reads the right way on both; a statue's health bar shows once it is hurt.
    /// </summary>
    [Fact]
    public void TheStatuesInterfacePartReadsTheRightWayAndShowsItsHurt()
    {
        using var match = new DrawnBattle(600, match: "abilities-burn.json");
        using var _ = match.Host.Engine.MakeCurrent();
        match.Host.Step(2);
        var statues = match.Views(ViewLibrary.Statue).ToList();
        Assert.Equal(2, statues.Count);
        foreach (var (_, view) in statues)
        {
            var ui = view.GetComponentInChildren<UnitUI>(true)!;
            Assert.Same(ui.transform, view.GetComponent<StatueView>()!.unitUI);
            Assert.Equal(1, ui.transform.lossyScale.X, 4);
        }
        Assert.Contains(statues, s => s.View.transform.localScale.X < 0);
        Assert.True(match.Host.StepUntil(() => statues.Any(s => match.Predicted.Get<Health>(s.Entity) is var h && h.Current < h.Max), 3000), "no statue was hurt");
        match.Host.Step(2);
        foreach (var (entity, view) in statues)
        {
            var health = match.Predicted.Get<Health>(entity);
            Assert.Equal(health.Current < health.Max, view.GetComponent<HealthBarView>()!.panel!.activeSelf);
        }
    }
}
