using BenchmarkDotNet.Running;

namespace Vallorin.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Not a benchmark: the determinism tests start this program as a fresh process to continue a snapshot.
        if (args.Length > 0 && args[0] == ContinueSnapshot.Command)
        {
            return ContinueSnapshot.Run(args[1..], Console.Out, Console.Error);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
