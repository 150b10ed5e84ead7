using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed partial class AttachmentSystem : SystemSignalsOnly<Frame>,
    ISignalOnComponentAdded<Skin>,
    ISignalEquipAttachment,
    ISignalEquipSkinLevel;
