/*
 * Requests equipping one attachment, given by asset reference, on an entity.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalEquipAttachment
{
    void EquipAttachment(Frame f, EntityHandle entityRef, AssetRefAttachmentSpec attachmentSpec);
}
