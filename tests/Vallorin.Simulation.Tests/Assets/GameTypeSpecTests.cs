/*
 * Checks that GameTypeSpec.Init sets gold and mana to 10000 in sandbox mode and otherwise leaves a
 * team's 500 and 25 alone.
 */
using Vallorin.Simulation;
using Vallorin.Simulation.Tests.Components;

namespace Vallorin.Simulation.Tests.Assets;

public class GameTypeSpecTests
{
    [Theory]
    [InlineData(true, 10000, 10000)]
    [InlineData(false, 500, 25)]
    public void InitSetsEveryTeamsBankOnlyInASandbox(bool sandbox, int gold, int mana)
    {
        using var frame = new DataModelFrame();
        // Two teams, so an Init that stopped after the first would fail.
        var teams = new[] { frame.Create(), frame.Create() };
        foreach (var team in teams)
        {
            frame.Set(team, new Team { Gold = 500, Mana = 25 });
        }

        new GameTypeSpec { IsSandboxMode = sandbox }.Init(frame);

        Assert.All(teams, team => Assert.Equal((gold, mana), (frame.Get<Team>(team).Gold, frame.Get<Team>(team).Mana)));
    }
}
