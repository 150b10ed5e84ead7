using Vallorin.Client.Bindings;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;

namespace Vallorin.Framework.Utilities;

/// <summary>Puts authored attachments into the slots of the skeleton beside it when it starts; a later entry for a slot wins.</summary>
public sealed class SkeletonAttachmentOverride : Behaviour
{
    public readonly List<AttachmentSpecAsset?> attachments = [];

    protected override void Start() => Apply();

    public void Apply()
    {
        if (GetComponent<SkeletonComponent>() is not { IsValid: true } skeleton) return;
        foreach (var entry in attachments)
        {
            if (entry?.Settings is not { } spec) continue;
            try
            {
                skeleton.Skeleton.SetAttachment(spec.Slot, spec.Attachment);
            }
            catch (ArgumentException missing)
            {
                // An authored name the rig lacks: the rest of the list still applies.
                Debug.LogError(missing.Message);
            }
        }
    }
}
