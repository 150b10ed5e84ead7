using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.GameFrame;

namespace Vallorin.Simulation.Tests.Snapshot;

/// <summary>A match state worth snapshotting: two players' records, entities with components and heap lists, and a busy global block.</summary>
internal static unsafe class SnapshotFixtures
{
    public static RuntimeConfig Config() => new()
    {
        Seed = 77,
        PlayerSides = new PlayerSides { LeftSide = ["p-left"], RightSide = ["p-right"] },
        AssetRefGameTypeSpec = new AssetRefGameTypeSpec(new AssetGuid(5005)),
        ClientVersion = "0.1",
        RoomName = "duel",
        Difficulty = Difficulty.Hard,
    };

    /// <summary>A local two-player match whose players' records have arrived, a few ticks in.</summary>
    public static LocalSimulation TwoPlayerMatch()
    {
        var match = new LocalSimulation(Config(), 2);
        match.SendPlayerData(0, RuntimePlayer.ToByteArray(PlayerDataTests.Player("Aodh", 11)));
        match.SendPlayerData(1, RuntimePlayer.ToByteArray(PlayerDataTests.Player("Brigid", 22)));
        return match.Advance(4);
    }

    /// <summary>A copy of the match's verified frame with state added on top.</summary>
    public static OwnedFrame Populated(LocalSimulation match)
    {
        var owned = SimulationFrames.Create(RuntimeConfig.FromByteArray(match.RuntimeConfigBytes));
        var frame = owned.Frame;
        frame.Copy(match.Verified);
        for (var i = 0; i < 5; i++)
        {
            var entity = frame.Create();
            frame.Add(entity, new Health { Current = 10 + i, Max = 20 });
            frame.Add(entity, EntityTransform.Create(new FixedVector3(i, 0, -i)));
            if (i % 2 == 0)
            {
                var team = new Team { Side = Side.Right, AllUnits = frame.Heap.AllocateList<EntityHandle>() };
                frame.Heap.Resolve(team.AllUnits).Add(entity);
                frame.Add(entity, team);
            }
        }
        frame.Global->MapWidth = 42;
        frame.Global->HasGameStarted = true;
        frame.Global->GameFeatures.DisableFogOfWar = true;
        frame.Number = 4;
        frame.SetPlayerInput(1, new Input { EncodedCameraPosition = -300, AttackButton = true });
        frame.RNG->NextUInt32();
        return owned;
    }

    public static byte[] GlobalBytes(Frame frame) => new ReadOnlySpan<byte>(frame.GlobalBlock, frame.GlobalsSize).ToArray();
}
