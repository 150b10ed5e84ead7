using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>A snapshot file that cannot be written, read or used for the match: names the file and the fault.</summary>
public sealed class MatchSnapshotException(string file, string reason, Exception? inner = null) : Exception($"{file}: {reason}", inner)
{
    public string File { get; } = file;
}
