using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class AttachmentSystem : SystemSignalsOnly<Frame>,
    ISignalOnComponentAdded<Skin>,
    ISignalEquipAttachment,
    ISignalEquipSkinLevel;
