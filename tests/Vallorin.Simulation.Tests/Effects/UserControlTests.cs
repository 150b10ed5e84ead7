using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Effects;

public sealed unsafe class UserControlTests
{
    [Fact]
    public void APlayerWhoseInputIsMarkedAbsentLosesControlOnThatTick()
    {
        // A frame stepped without a runner carries no input records, so every player reads as not present.
        using var world = new EffectWorld(null, new UserControlSystem());
        var unit = world.Unit(world.LeftTeam, 0);
        world.F.Set(unit, new AiTargeter());
        world.F.Set(unit, new UserControl { Player = PlayerSlot.FromIndex(1) });

        world.Step();

        Assert.False(world.F.Has<UserControl>(unit));
        var selected = Assert.Single(world.World.Events<EventUnitSelected>());
        Assert.Equal(unit, selected.Unit);
        Assert.False(selected.Player.IsValid);
    }
}
