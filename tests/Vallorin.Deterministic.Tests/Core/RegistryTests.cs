/*
 * Checks that eight tasks asking the component registry for the same key at once share one table
 * built by a single call, and that a reset leads to a new but compatible table.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed class RegistryTests
{
    private sealed class ConcurrencyKey;

    [Fact]
    public async Task TablesAreBuiltOnceUnderConcurrentFirstUseAndRebuiltAfterReset()
    {
        var builds = 0;
        void Register(ComponentTableBuilder builder)
        {
            Interlocked.Increment(ref builds);
            // Holding the build open for 20 ms lets other tasks arrive while the table is
            // unfinished; without it they might simply run one after another and prove little.
            Thread.Sleep(20);
        }
        var tables = await Task.WhenAll(Enumerable.Range(0, 8)
            .Select(_ => Task.Run(() => ComponentRegistry.GetOrCreate(typeof(ConcurrencyKey), Register))));
        Assert.Equal(1, builds);
        Assert.All(tables, t => Assert.Same(tables[0], t));

        ComponentRegistry.Reset();
        var rebuilt = ComponentRegistry.GetOrCreate(typeof(ConcurrencyKey), Register);
        Assert.Equal(2, builds);
        Assert.NotSame(tables[0], rebuilt);
        Assert.True(rebuilt.IsCompatibleWith(tables[0]));
    }
}
