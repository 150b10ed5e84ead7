using BenchmarkDotNet.Attributes;

namespace Vallorin.Bench.Battle;

/// <summary>
/// One simulated tick of a battle (the game's whole system list) with about 150, 600 and 2,400 units fighting, and
/// about 600 marching to their slots. The first second of the battle is simulated in the set-up so the armies are
/// engaged; each invocation then runs 60 ticks.
/// BenchmarkDotNet reports the time per tick; ticks per second is its inverse.
/// </summary>
[MemoryDiagnoser]
public class BattleTickBenchmarks
{
    private const int TicksPerInvoke = 60;
    private BattleField? _field;

    [Params(75, 300, 1200)]
    public int UnitsPerSide { get; set; }

    [Params(true, false)]
    public bool Fighting { get; set; }

    [GlobalSetup]
    public void LoadContent() => BattleField.LoadContent();

    [IterationSetup]
    public void StartBattle()
    {
        _field?.Dispose();
        _field = BattleField.Create(UnitsPerSide, Fighting);
        BattleReport.Engage(_field);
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
