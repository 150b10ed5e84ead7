/*
 * Passes when the test assembly loads and its tests can run.
 */
namespace Vallorin.Client.Tests;

public class ProjectLoads
{
    [Fact]
    public void AssemblyLoads() => Assert.NotNull(typeof(ProjectLoads).Assembly);
}
