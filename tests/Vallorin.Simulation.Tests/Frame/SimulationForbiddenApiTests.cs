using System.Reflection;
using Vallorin.Simulation;
using Vallorin.Deterministic.Tests.ForbiddenApi;

namespace Vallorin.Simulation.Tests.GameFrame;

public sealed class SimulationForbiddenApiTests
{
    [Fact]
    public void TheSimulationAssemblyUsesNoForbiddenApi()
    {
        var violations = ForbiddenApiScanner.Scan(typeof(Frame).Assembly, IsPlayerRecord);

        Assert.Empty(violations);
    }

    // The player record carries the rating as a float to show to players; it never enters frame state.
    private static bool IsPlayerRecord(MethodBase method) => method.DeclaringType == typeof(RuntimePlayer);
}
