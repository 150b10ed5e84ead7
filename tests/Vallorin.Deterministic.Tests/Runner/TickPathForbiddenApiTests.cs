using System.Reflection;
using Vallorin.Deterministic;
using Vallorin.Deterministic.Tests.ForbiddenApi;

namespace Vallorin.Deterministic.Tests.Runner;

public sealed class TickPathForbiddenApiTests
{
    /// <summary>What runs inside a tick or decides its input; the session clock outside it may use floating point.</summary>
    private static readonly HashSet<Type> TickPath =
    [
        typeof(TickSimulator<,>), typeof(InputCodec<,>), typeof(CommandCodec), typeof(PlayerInputRecord), typeof(TickInputSet),
        typeof(TickInputRing), typeof(OutgoingRpcQueue), typeof(DeterministicCommandSystem), typeof(SessionRecorder),
    ];

    [Fact]
    public void TheTickPathUsesNothingForbidden()
        => Assert.Empty(ForbiddenApiScanner.Scan(typeof(MatchRunner).Assembly, method => !OnTickPath(method)));

    private static bool OnTickPath(MethodBase method)
    {
        for (var type = method.DeclaringType; type is not null; type = type.DeclaringType)
        {
            if (TickPath.Contains(type.IsGenericType ? type.GetGenericTypeDefinition() : type))
            {
                return true;
            }
        }
        // The per-tick input members of the frame.
        return method.DeclaringType == typeof(FrameBase) && method.Name is "GetPlayerInputFlags" or "GetRawPlayerData" or "GetPlayerCommand" or "Record";
    }
}
