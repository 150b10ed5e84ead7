using BenchmarkDotNet.Attributes;
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Bench;

/// <summary>
/// A whole session step of a local match (two polls, input encoding, the tick, the previous-frame copy, event
/// delivery) with 1,000 entities. Each iteration restarts from the populated snapshot, since the toy's walkers
/// live 45 ticks; the iteration's ticks stay within their lifetime.
/// </summary>
[MemoryDiagnoser]
public class RunnerBenchmarks
{
    private const int Ticks = 32;

    private byte[] _snapshot = [];
    private MatchRunner? _runner;

    [GlobalSetup]
    public void Setup()
    {
        var context = new FrameContext();
        var frame = ToyFrames.Populated(context, ToyFrames.Systems(), 1000);
        frame.Number = 1;
        _snapshot = frame.Serialize();
        frame.Free();
    }

    [IterationSetup]
    public void StartFromSnapshot()
    {
        _runner?.Shutdown();
        var parameters = new SessionStartParameters
        {
            Mode = DeterministicGameMode.Local,
            RuntimeConfig = ToyFrames.RuntimeConfig,
            SessionConfig = ToyFrames.Config with { ChecksumInterval = 60 },
            LocalPlayerCount = 2,
            Recording = RecordingFlags.None,
            TimeSource = SessionTimeSource.Manual,
        };
        _runner = MatchRunner.Start(ToyFrames.Definition, parameters.StartWithFrame(1, _snapshot));
        CallbackDispatcher.Subscribe<CallbackPollInput<Input>>(this, poll => poll.SetInput(new Input { MoveX = 1 }, repeatable: true), _runner);
        // Past the first spawn and milestone, so the session's event pool is warm.
        _runner.Session.Advance(12);
    }

    [IterationCleanup]
    public void Stop()
    {
        _runner?.Shutdown();
        _runner = null;
    }

    [Benchmark]
    [InvocationCount(Ticks)]
    public void LocalSessionTick() => _runner!.Session.Advance(1);
}
