/*
 * Checks what a new Frame holds and how it is copied. The constructor takes its values from a
 * RuntimeConfig and a SimulationConfig and keeps much of its state, such as the map, the random
 * generator and the system bits, in one unmanaged global block reached through pointers. That
 * block is what Copy must reproduce byte for byte, so state kept there travels with the frame. The
 * owner returned by SimulationFrames.Create must stay undisposed while its frame is in use.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.GameFrame;

public sealed unsafe class FrameConstructionTests
{
    /// <summary>
    /// The seed is negative to show that any int is accepted. The generator is compared through
    /// both RNG and the global block, and both configurations must be kept as the same objects, not
    /// as copies.
    /// </summary>
    [Fact]
    public void ANewFrameTakesMapSeedTickLengthAndPhysicsFromItsConfigurations()
    {
        var runtime = new RuntimeConfig { Seed = -17, Map = new AssetRefBattleMap(new AssetGuid(9001)) };
        var simulation = new SimulationConfig { Physics = new PhysicsSettings { Gravity = new FixedVector3(0, -10, 0) } };
        using var owned = SimulationFrames.Create(runtime, simulation);
        var frame = owned.Frame;

        Assert.Equal(new AssetRefBattleMap(new AssetGuid(9001)), frame.Global->Map);
        Assert.Equal(RngSession.Create(-17), *frame.RNG);
        Assert.Equal(RngSession.Create(-17), frame.Global->RngSession);
        Assert.Equal(Fixed.FromRaw(1092), frame.DeltaTime);
        Assert.Equal(new FixedVector3(0, -10, 0), frame.PhysicsSceneSettings.Gravity);
        Assert.Equal(0UL, frame.NavMeshRegionMask);
        Assert.Same(runtime, frame.RuntimeConfig);
        Assert.Same(simulation, frame.SimulationConfig);
    }

    [Fact]
    public void TheRandomGeneratorAndTheSystemBitsLiveInTheGlobalBlock()
    {
        using var owned = SimulationFrames.Create(new RuntimeConfig { Seed = 5 });
        var frame = owned.Frame;

        // Drawing a number through RNG has to advance the generator inside the global block; if
        // RNG pointed at a copy, the two would now differ.
        frame.RNG->NextUInt32();
        Assert.Equal(*frame.RNG, frame.Global->RngSession);

        // Walks through all 1024 bits: those with a system behind them start enabled and the
        // unused rest must be clear.
        for (var bit = 0; bit < BitSet1024.BitCount; bit++)
        {
            Assert.Equal(bit < SystemSetup.Count, frame.Global->Systems.IsSet(bit));
        }
        frame.SetSystemEnabled(frame.SystemsAll[40], false);
        Assert.False(frame.Global->Systems.IsSet(40));
    }

    [Fact]
    public void ANewFrameReadsNoFeaturesNoTimeAndNoGameOver()
    {
        using var owned = SimulationFrames.Create();
        var globals = owned.Frame.Global;

        Assert.Equal(default, globals->GameFeatures);
        Assert.Equal(Fixed.Zero, globals->Time);
        Assert.False(globals->IsGameOver);
        Assert.False(globals->HasGameStarted);
        Assert.Equal(default, globals->GameOverState);
        Assert.Equal(default, globals->FrameMetaData);
    }

    /// <summary>
    /// System positions are fixed by the setup order, so adding or removing a system ahead of one
    /// of these moves its index and breaks the test. A type that is not a system gives -1. The root
    /// list equals the full list, so no system is nested under another.
    /// </summary>
    [Fact]
    public void TheFrameKeepsTheSystemListAndFindsASystemsIndexByType()
    {
        using var owned = SimulationFrames.Create();
        var frame = owned.Frame;

        Assert.Equal(SystemSetup.Count, frame.SystemsAll.Length);
        Assert.Equal(frame.SystemsAll, frame.SystemsRoots);
        Assert.Equal(9, frame.FindSystemIndex(typeof(DeterministicCommandSystem)));
        Assert.Equal(77, frame.FindSystemIndex(typeof(CameraSystem)));
        Assert.Equal(-1, frame.FindSystemIndex(typeof(string)));
    }

    /// <summary>
    /// The different seeds make the two global blocks unequal beforehand, so equality afterwards is
    /// the work of Copy. The frame number is checked separately, and equal checksums confirm the
    /// result.
    /// </summary>
    [Fact]
    public void CopyMakesTheGlobalBlockEqualByteForByte()
    {
        using var source = SimulationFrames.Create(new RuntimeConfig { Seed = 3 });
        using var target = SimulationFrames.Create(new RuntimeConfig { Seed = 4 });
        source.Frame.Global->MapWidth = 40;
        source.Frame.GetPlayerInput(2).EncodedCameraPosition = 77;
        source.Frame.Number = 12;

        target.Frame.Copy(source.Frame);

        Assert.Equal(GlobalBytes(source.Frame), GlobalBytes(target.Frame));
        Assert.Equal(12, target.Frame.Number);
        Assert.Equal(source.Frame.CalculateChecksum(), target.Frame.CalculateChecksum());
    }

    /// <summary>
    /// Each call leaves out one argument: the runtime configuration, the simulation configuration,
    /// then the session. The systems themselves can be created without configurations.
    /// </summary>
    [Fact]
    public void MissingConfigurationsAreRefused()
    {
        var context = new FrameContext();
        var systems = SystemSetup.CreateSystems(null, null);
        var session = SimulationFrames.Session;

        Assert.Throws<ArgumentNullException>(() => new Frame(context, systems, session, null!, new SimulationConfig(), 1));
        Assert.Throws<ArgumentNullException>(() => new Frame(context, systems, session, new RuntimeConfig(), null!, 1));
        Assert.Throws<ArgumentNullException>(() => new Frame(context, systems, null!, new RuntimeConfig(), new SimulationConfig(), 1));
    }

    /// <summary>
    /// Copies the unmanaged block into a managed array, so the bytes can be compared and no longer
    /// depend on the frame. The frame must still be alive when this is called.
    /// </summary>
    internal static byte[] GlobalBytes(Frame frame) => new ReadOnlySpan<byte>(frame.GlobalBlock, frame.GlobalsSize).ToArray();
}
