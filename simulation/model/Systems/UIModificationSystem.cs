using Quantum.Core;

namespace Quantum.Systems;

public sealed partial class UIModificationSystem : SystemMainThread<Frame>,
    ISignalAddModification,
    ISignalRemoveModification;
