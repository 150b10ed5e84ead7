/*
 * Pins down the signals through which the game's systems call each other: their names, their
 * parameters and which systems handle them in which order. Two tables hold the expected values,
 * and reflection over the simulation assembly together with a newly created system list gives the
 * real ones. The last test leaves reflection aside and raises a signal on a small frame with three
 * Probe systems, to show that calls follow the list and pass over a disabled system. Adding,
 * moving or removing a system or a signal means updating the tables.
 */
using System.Reflection;
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Signals;

public sealed class SignalTests
{
    /// <summary>Each game signal with its parameters after the frame and the list positions of its handlers, in dispatch order.</summary>
    public static TheoryData<string, string, int[]> GameSignals => new()
    {
        { "SetDeathAnimation", "e EntityHandle, wasHeadshot StateBool", new int[] { 32 } },
        { "SetAnimation", "e EntityHandle, animationType AnimationType, isLooping StateBool", new int[] { 32 } },
        { "SetAnimationExplicit", "e EntityHandle, animationType AnimationType, AnimationToPlay AssetRefAnimationSpec, isLooping StateBool, speed Fixed", new int[] { 32 } },
        { "SetCameraPan", "cameraPanData CameraPanData", new int[] { 77 } },
        { "LabeledUnitSpawned", "label Int32, entityRef EntityHandle", new int[] { 3 } },
        { "ActivateBlockStance", "EntityRef EntityHandle", new int[] { 37 } },
        { "DeActivateBlockStance", "EntityRef EntityHandle", new int[] { 37 } },
        { "CreateLightning", "source EntityHandle, target EntityHandle, damage Int32", new int[] { 66 } },
        { "AddRageToTeam", "teamEntityRef EntityHandle, rageSpellSpec RageSpellSpec", new int[] { 62 } },
        { "CastSpell", "teamEntityRef EntityHandle, playerRef PlayerSlot, assetRefSpellSpec AssetRefSlottableSpec, commandPosition FixedVector2", new int[] { 53 } },
        { "OnSpellCasted", "teamEntityRef EntityHandle, assetRefSpellSpec AssetRefSlottableSpec", new int[] { 52 } },
        { "AddModification", "modification AssetRefUIModificationSpec", new int[] { 76 } },
        { "RemoveModification", "modification AssetRefUIModificationSpec", new int[] { 76 } },
        { "UpdateFormation", "", Array.Empty<int>() },
        { "AddToFormation", "entityRef EntityHandle, teamMember TeamMember, formationMember FormationMember", new int[] { 12 } },
        { "RemoveFromFormation", "entityRef EntityHandle, teamMember TeamMember, formationMember FormationMember", new int[] { 12 } },
        { "CommandFormation", "teamEntityRef EntityHandle, formationCommand FormationCommand", new int[] { 12 } },
        { "CommandFormationMiner", "teamEntityRef EntityHandle, minerFormationCommand MinerFormationCommand", new int[] { 12 } },
        { "CommandManualGarrison", "entityRef EntityHandle", new int[] { 12 } },
        { "CommandManualAttack", "entityRef EntityHandle", new int[] { 12 } },
        { "CommandManualHoldPosition", "entityRef EntityHandle, holdPositionX Fixed", new int[] { 12 } },
        { "StanceChanged", "teamEntityRef EntityHandle, stance Stance", new int[] { 48 } },
        { "PlayerReady", "player PlayerSlot", new int[] { 4 } },
        { "AllPlayersHaveJoined", "", new int[] { 46 } },
        { "SideWon", "side Side", new int[] { 73 } },
        { "OnGameInit", "", new int[] { 13, 47, 52, 55 } },
        { "OnUpdateWinState", "", new int[] { 73 } },
        { "OnGameOver", "", Array.Empty<int>() },
        { "OnSetMinerToMana", "entityRef EntityHandle", new int[] { 48 } },
        { "OnSetMinerToGold", "entityRef EntityHandle", new int[] { 48 } },
        { "EquipAttachment", "entityRef EntityHandle, attachmentSpec AssetRefAttachmentSpec", new int[] { 14 } },
        { "EquipSkinLevel", "entityRef EntityHandle, assetRefSkinSlot AssetRefSkinSlotSpec, level Int32", new int[] { 14 } },
        { "AddBuildQueue", "teamEntityRef EntityHandle, TagSpecFilter AssetRefTagSpec", new int[] { 13 } },
        { "SpawnUnit", "teamEntityRef EntityHandle, slottableSpecRef AssetRefSlottableSpec, spawnUnitRequest SpawnUnitRequest", new int[] { 13 } },
        { "BuildUnit", "playerRef PlayerSlot, team EntityHandle, unitSpec AssetRefSlottableSpec, buildUnitParams BuildUnitParams", new int[] { 13 } },
        { "CancelBuildUnit", "team EntityHandle, unitSpec AssetRefSlottableSpec, playerRef PlayerSlot", new int[] { 13 } },
        { "StartResearch", "playerRef PlayerSlot, team EntityHandle, slotSpec AssetRefSlottableSpec", new int[] { 52 } },
        { "GiveResearch", "playerRef PlayerSlot, team EntityHandle, slotSpec AssetRefSlottableSpec", new int[] { 52 } },
        { "CancelResearch", "team EntityHandle, slotSpec AssetRefSlottableSpec", new int[] { 52 } },
        { "Resign", "team EntityHandle, playerRef PlayerSlot", new int[] { 6 } },
        { "SetNextFrameCanAttack", "entityRef EntityHandle, frameNumber Int32", new int[] { 38 } },
        { "UnitStopAiming", "unit EntityHandle", new int[] { 39 } },
        { "UnitAimReleased", "unit EntityHandle", new int[] { 39 } },
        { "UnitAim", "unit EntityHandle, aim FixedVector2", new int[] { 39 } },
        { "UnitRun", "unit EntityHandle, direction FixedVector2", new int[] { 41 } },
        { "UnitFaceDirection", "unit EntityHandle, direction Direction", new int[] { 41 } },
        { "UnitAttack", "unit EntityHandle", new int[] { 38 } },
        { "UnitCastAbility", "unit EntityHandle, index Int32", new int[] { 36 } },
        { "UnitForceCastAbility", "unit EntityHandle, index Int32", new int[] { 36 } },
        { "UnitHeal", "unit EntityHandle, healAmount Fixed, healer EntityHandle", new int[] { 31 } },
        { "UnitCure", "unit EntityHandle, healer EntityHandle", new int[] { 26, 27, 28 } },
        { "UnitCancelAbilityCast", "unit EntityHandle", new int[] { 36 } },
        { "Stun", "unit EntityHandle, stunTime Fixed, direction Direction", new int[] { 42 } },
        { "ClearStuns", "unit EntityHandle", new int[] { 42 } },
        { "OnUnitPreRemoved", "entityRef EntityHandle, unitSpec AssetRefSlottableSpec", new int[] { 52 } },
        { "OnUnitRemoved", "entityRef EntityHandle, unitSpec AssetRefSlottableSpec", new int[] { 3, 6, 12, 13, 23, 26, 27, 28, 29, 49, 73 } },
        { "OnUnitSpawned", "entityRef EntityHandle, unitSpec AssetRefSlottableSpec", new int[] { 6, 12, 24, 48, 52 } },
        { "OnUnitBuiltFromQueue", "teamEntityRef EntityHandle, entityRef EntityHandle, unitSpec AssetRefSlottableSpec, spawnUnitRequest SpawnUnitRequest", new int[] { 3, 52 } },
        { "OnUnitPushBack", "entityRef EntityHandle, pushPower Fixed, direction Direction", new int[] { 41 } },
    };

    /// <summary>
    /// Signals that come from the framework, with the list positions of their handlers. Those for
    /// components are generic, so each component type is a signal of its own: Slow is listed for
    /// its removal only, while RangedAttackBuff has a handler for both. An empty array states that
    /// no system listens, so a new handler makes the test fail until it is entered here.
    /// </summary>
    public static TheoryData<Type, int[]> FrameworkSignals => new()
    {
        { typeof(ISignalOnPlayerDataSet), new[] { 4 } },
        { typeof(ISignalOnEntityPrototypeMaterialized), Array.Empty<int>() },
        { typeof(ISignalOnTrigger3D), new[] { 11 } },
        { typeof(ISignalOnTriggerEnter3D), new[] { 43 } },
        { typeof(ISignalOnTriggerExit3D), Array.Empty<int>() },
        { typeof(ISignalOnComponentAdded<BlockStance>), new[] { 37 } },
        { typeof(ISignalOnComponentAdded<SkeletonAnimator>), new[] { 32 } },
        { typeof(ISignalOnComponentAdded<ArriveAtFormationVariations>), new[] { 35 } },
        { typeof(ISignalOnComponentAdded<Skin>), new[] { 14 } },
        { typeof(ISignalOnComponentAdded<CheerVariations>), new[] { 33 } },
        { typeof(ISignalOnComponentAdded<IdleStandVariations>), new[] { 34 } },
        { typeof(ISignalOnComponentAdded<RangedAttackBuff>), new[] { 67 } },
        { typeof(ISignalOnComponentAdded<PravenorBuff>), new[] { 67 } },
        { typeof(ISignalOnComponentAdded<MinerHustle>), new[] { 67 } },
        { typeof(ISignalOnComponentRemoved<Slow>), new[] { 29 } },
        { typeof(ISignalOnComponentRemoved<RangedAttackBuff>), new[] { 67 } },
        { typeof(ISignalOnComponentRemoved<PravenorBuff>), new[] { 67 } },
        { typeof(ISignalOnComponentRemoved<MinerHustle>), new[] { 67 } },
    };

    /// <summary>
    /// Compares the declared interface with the table row and then looks for its handlers. The
    /// order of handlers matters to the game, since with several of them, as for OnUnitRemoved, a
    /// later one sees what the earlier ones have changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameSignals))]
    public void EachSignalTakesItsParametersAndReachesItsHandlersInListOrder(string name, string parameters, int[] handlers)
    {
        // A signal's interface is named ISignal plus its name, and its method has the name alone.
        // For a misspelt row GetType gives null, and the test stops with an exception on the next
        // line.
        var signal = typeof(Frame).Assembly.GetType("Vallorin.Simulation.ISignal" + name)!;
        var method = signal.GetMethod(name)!;

        // The frame comes first in each signal, so it is checked here once and left out of the
        // parameter texts in the table.
        Assert.Equal(typeof(Frame), method.GetParameters()[0].ParameterType);
        // Parameters are written as name and short type name, so an int appears as Int32. Renaming
        // or reordering a parameter fails here even if the types stay the same. A signal with the
        // frame alone gives an empty text.
        Assert.Equal(parameters, string.Join(", ", method.GetParameters().Skip(1).Select(p => $"{p.Name} {p.ParameterType.Name}")));
        // The arrays are compared in order, so the same handlers in another order fail too.
        Assert.Equal(handlers, HandlersOf(signal));
    }

    /// <summary>
    /// Checks only the handlers, not the parameters, because these signals are not declared by the
    /// game.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameworkSignals))]
    public void FrameworkAndComponentSignalsReachTheirHandlers(Type signal, int[] handlers) => Assert.Equal(handlers, HandlersOf(signal));

    /// <summary>
    /// The theory above looks only at rows in the table and would not notice a signal that has
    /// none. This test goes the other way, from the assembly to the table, so a new signal without
    /// a row fails here. The number is not checked as such: it follows from the table, which has 59
    /// rows.
    /// </summary>
    [Fact]
    public void TheGameDeclaresExactlyThe59Signals()
    {
        // A signal is recognised by its attribute and not by its name alone. The prefix is then
        // cut off so that the rest can be compared with the table: ISignalStun becomes Stun.
        var declared = typeof(Frame).Assembly.GetTypes()
            .Where(t => t.IsInterface && t.GetCustomAttribute<SignalAttribute>() is not null)
            .Select(t => t.Name["ISignal".Length..]);

        // Both sides are sorted, because reflection promises no order. Ordinal comparison keeps
        // the result independent of the machine's culture.
        Assert.Equal(GameSignals.Select(row => (string)row[0]).Order(StringComparer.Ordinal), declared.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Three probes write to one shared list, so the list shows both who was called and in which
    /// order.
    /// </summary>
    [Fact]
    public void HandlersAreCalledInListOrderAndADisabledSystemIsSkipped()
    {
        var calls = new List<string>();
        var systems = new SystemList([new Probe("first", calls), new Probe("second", calls), new Probe("third", calls)]);
        using var owned = new OwnedTestFrame(systems);
        var frame = owned.Frame;
        // Systems are switched on and off for a frame, so this can only be done once the frame
        // exists. The middle one is chosen so that the test also shows that the systems after a
        // disabled one are still called.
        frame.SetSystemEnabled(systems.All[1], false);

        // No entity with this handle has been created. The probes only print it, so any
        // recognisable value will do.
        frame.Signals.OnUnitRemoved(new EntityHandle(4, 1), default);

        Assert.Equal(["first:Entity:4:1", "third:Entity:4:1"], calls);
    }

    /// <summary>
    /// Gives the list positions of the systems that implement the signal, in list order, or an
    /// empty array if there are none. Implementing the interface is all that makes a system a
    /// handler, so no system has to run. A system inserted into the list shifts the positions of
    /// those behind it, and with them the numbers in both tables.
    /// </summary>
    private static int[] HandlersOf(Type signal)
        => [.. SystemSetup.CreateSystems(null, null).All.Where(signal.IsInstanceOfType).Select(s => s.RuntimeIndex)];

    /// <summary>
    /// A system with no update of its own that notes each removed unit under its own name. The
    /// calls list belongs to the test and is the same object for each probe.
    /// </summary>
    private sealed class Probe(string name, List<string> calls) : SystemSignalsOnly<Frame>, ISignalOnUnitRemoved
    {
        public override string Name => name;

        /// <summary>
        /// An entry is the probe's name and the printed handle, for example first:Entity:4:1.
        /// </summary>
        public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec) => calls.Add($"{name}:{entityRef}");
    }

    /// <summary>
    /// Ties the frame to a using statement, so that Free is called even when an assertion fails.
    /// </summary>
    private sealed class OwnedTestFrame(SystemList systems) : IDisposable
    {
        /// <summary>
        /// Built from empty configs and without a match around it, so nothing happens on this frame
        /// except what the test does itself.
        /// </summary>
        public Frame Frame { get; } = new(new FrameContext(), systems, new DeterministicConfig(), new RuntimeConfig(), new SimulationConfig(), 1);

        public void Dispose() => Frame.Free();
    }
}
