using Vallorin.Deterministic;
using Vallorin.ToyGame;
using Vallorin.Deterministic.Tests.ForbiddenApi;

namespace Vallorin.Deterministic.Tests.ToyGame;

public sealed class ToyForbiddenApiTests
{
    /// <summary>Event hashes never enter frame state, so they may hash references by identity.</summary>
    private static bool IsEventHash(System.Reflection.MethodBase method)
        => typeof(EventBase).IsAssignableFrom(method.DeclaringType) && method.Name == nameof(GetHashCode);

    [Fact]
    public void TheToyGameAndItsGeneratedCodeUseNothingForbidden()
        => Assert.Empty(ForbiddenApiScanner.Scan(typeof(Frame).Assembly, IsEventHash));
}
