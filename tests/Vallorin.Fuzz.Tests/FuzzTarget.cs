namespace Vallorin.Fuzz;

/// <summary>
/// One reader under fuzzing: valid inputs to mutate, a run of the reader over one input, and the exceptions that are
/// its own typed refusals. Anything else a run throws is a fault.
/// </summary>
public sealed class FuzzTarget(string name, Func<IReadOnlyList<byte[]>> seeds, Action<byte[]> run, Func<Exception, bool> isRefusal)
{
    private IReadOnlyList<byte[]>? _seeds;

    public string Name { get; } = name;

    public IReadOnlyList<byte[]> Seeds => _seeds ??= seeds();

    public void Run(byte[] input) => run(input);

    public bool IsRefusal(Exception error) => isRefusal(error);
}
