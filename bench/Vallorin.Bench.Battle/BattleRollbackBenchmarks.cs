using BenchmarkDotNet.Attributes;
using Vallorin.Simulation;

namespace Vallorin.Bench.Battle;

/// <summary>
/// The costs of prediction and rollback in a fighting battle of about 600 units: the frame copy, the checksum,
/// the snapshot, and a rollback (the verified frame restored, then 8 ticks simulated again). Every invocation starts
/// from the same verified frame, one second into the battle, so the rows are comparable run to run.
/// </summary>
[MemoryDiagnoser]
public class BattleRollbackBenchmarks
{
    private BattleField? _field;
    private Frame? _verified;
    private Frame? _work;

    [Params(300)]
    public int UnitsPerSide { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BattleField.LoadContent();
        _field = BattleField.Create(UnitsPerSide);
        BattleReport.Engage(_field);
        _verified = _field.CreateFrame();
        _verified.Copy(_field.Frame);
        _work = _field.CreateFrame();
        Console.WriteLine($"// snapshot of {_verified.EntityCount} entities: {_verified.Serialize().Length} bytes");
    }

    [Benchmark]
    public void Copy() => _work!.Copy(_verified!);

    [Benchmark]
    public ulong Checksum() => _verified!.CalculateChecksum();

    [Benchmark]
    public byte[] Snapshot() => _verified!.Serialize();

    [Benchmark(Baseline = true)]
    public void CopyAndEightTicks() => BattleReport.Rollback(_verified!, _work!);

    [GlobalCleanup]
    public void Free()
    {
        _work?.Free();
        _verified?.Free();
        _field?.Dispose();
    }
}
