using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class UIModificationSystem : SystemMainThread<Frame>,
    ISignalAddModification,
    ISignalRemoveModification;
