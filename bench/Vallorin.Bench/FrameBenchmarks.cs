using BenchmarkDotNet.Attributes;
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Bench;

/// <summary>
/// The costs that bound prediction and rollback, on a frame of 1,000 entities with a dozen components each.
/// Every tick benchmark starts from the same state, so it includes one frame copy (the <see cref="Copy"/> row);
/// ratios are against <see cref="CopyAndTick"/>, the cost of one predicted tick.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private FrameContext _context = null!;
    private Frame _source = null!;
    private Frame _work = null!;
    private byte[] _snapshot = [];

    [Params(1000)]
    public int Entities { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _context = new FrameContext();
        var systems = ToyFrames.Systems();
        _source = ToyFrames.Populated(_context, systems, Entities);
        _work = ToyFrames.Create(_context, systems);
        _snapshot = _source.Serialize();
        Console.WriteLine($"// {Entities} entities ({_source.EntityCount} live): snapshot {_snapshot.Length} bytes gzip");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _work.Free();
        _source.Free();
    }

    [Benchmark]
    public void Copy() => _work.Copy(_source);

    [Benchmark]
    public ulong Checksum() => _source.CalculateChecksum();

    [Benchmark]
    public byte[] Snapshot() => _source.Serialize();

    [Benchmark]
    public void Restore() => _work.Deserialize(_snapshot);

    [Benchmark(Baseline = true)]
    public void CopyAndTick()
    {
        _work.Copy(_source);
        ToyFrames.Tick(_work);
        _context.Events.Clear();
    }

    /// <summary>A rollback: back to the verified frame, then 8 ticks re-simulated.</summary>
    [Benchmark]
    public void CopyAndEightTicks()
    {
        _work.Copy(_source);
        for (var i = 0; i < 8; i++)
        {
            ToyFrames.Tick(_work);
        }
        _context.Events.Clear();
    }
}
