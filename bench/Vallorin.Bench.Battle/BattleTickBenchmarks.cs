using BenchmarkDotNet.Attributes;

namespace Vallorin.Bench.Battle;

/// <summary>
/// One simulated tick of a running battle (the game's whole system list) with about 300 and about 600 living units.
/// The first second of the battle is simulated in the set-up so the armies are engaged; each invocation then runs
/// 60 ticks.
/// BenchmarkDotNet reports the time per tick; ticks per second is its inverse.
/// </summary>
[MemoryDiagnoser]
public class BattleTickBenchmarks
{
    private const int TicksPerInvoke = 60;
    private BattleField? _field;

    [Params(150, 300)]
    public int UnitsPerSide { get; set; }

    [GlobalSetup]
    public void LoadContent() => BattleField.LoadContent();

    [IterationSetup]
    public void StartBattle()
    {
        _field?.Dispose();
        _field = BattleField.Create(UnitsPerSide);
        BattleReport.WarmUp(_field);
    }

    [Benchmark(OperationsPerInvoke = TicksPerInvoke)]
    public void Tick()
    {
        var field = _field!;
        for (var i = 0; i < TicksPerInvoke; i++)
        {
            field.Tick();
        }
    }

    [GlobalCleanup]
    public void Free() => _field?.Dispose();
}
