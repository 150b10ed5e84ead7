using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Snapshot;

/// <summary>
/// The test assembly's entry point, used as a fresh process by the snapshot tests: it restores a snapshot into a
/// new frame of the game and prints the frame number, checksum and global block it got. Test runners never call it.
/// </summary>
public static class SnapshotChildProgram
{
    public const string RestoreCommand = "restore-snapshot";

    public static int Main(string[] args)
    {
        if (args is not [RestoreCommand, var snapshotPath, var runtimeConfigPath])
        {
            Console.Error.WriteLine($"usage: {RestoreCommand} SNAPSHOT RUNTIMECONFIG");
            return 2;
        }
        try
        {
            var report = Restore(File.ReadAllBytes(snapshotPath), File.ReadAllBytes(runtimeConfigPath));
            Console.Out.Write(report);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>What a restored frame reports: "frame N", "checksum C" and "globals HEX", one per line.</summary>
    public static unsafe string Restore(byte[] snapshot, byte[] runtimeConfig)
    {
        var game = new SimulationGameDefinition();
        var session = new DeterministicConfig { PlayerCount = 2, UpdateFPS = 60 };
        // The snapshots these tests restore name no static asset.
        var frame = game.CreateFrame(new FrameContext(new AssetServices(AssetCatalog.Empty)), game.CreateSystems(runtimeConfig, AssetCatalog.Empty), session, runtimeConfig, session.DeltaTime);
        try
        {
            frame.Deserialize(snapshot);
            var globals = new ReadOnlySpan<byte>(frame.GlobalBlock, frame.GlobalsSize);
            return $"frame {frame.Number}\nchecksum {frame.CalculateChecksum()}\nglobals {Convert.ToHexString(globals)}\n";
        }
        finally
        {
            frame.Free();
        }
    }
}
