using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Engine.Skeleton;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Puts a unit's attachments onto its skeleton: the look authored with the unit first, then the list the simulation
/// keeps (skins, skin levels, upgrades), so the simulated ones win in every slot both name and a later entry wins
/// over an earlier one. The simulated list is applied again only when the simulation says it changed for this unit.
/// </summary>
public sealed class AttachmentView : ComponentView
{
    private DeterministicGame<Frame>? _subscribed;

    /// <summary>The look authored with the unit.</summary>
    public List<AttachmentSpec?>? defaultAttachments;

    protected override void Start()
    {
        SetAttachments(defaultAttachments);
        SetAttachmentsFromComponent();
        if (MatchViewContext.Current.Game is { } game && !ReferenceEquals(game, _subscribed))
        {
            _subscribed = game;
            game.Events.Subscribe<EventOnAttachmentChanged>(this, ev =>
            {
                if (ev.EntityRef == EntityRef) SetAttachmentsFromComponent();
            });
        }
    }

    /// <summary>Each set entry in list order; slots the list does not name keep what they show.</summary>
    public void SetAttachments(IReadOnlyList<AttachmentSpec?>? assets)
    {
        if (assets is null) return;
        if (GetComponentInChildren<SkeletonComponent>(includeInactive: true) is not { IsValid: true } skeleton) return;
        foreach (var asset in assets)
            if (asset != null) SetAttachment(skeleton, asset);
    }

    public void SetAttachmentsFromComponent()
    {
        if (PredictedFrame is not { } frame || !frame.TryGet<Attachments>(EntityRef, out var attachments)) return;
        if (!frame.Heap.TryResolve(attachments.AttachmentSpecRefs, out var list) || list.Count == 0) return;
        var assets = new AttachmentSpec?[list.Count];
        for (var i = 0; i < assets.Length; i++) assets[i] = frame.FindAsset<AttachmentSpec>(list[i].Id);
        SetAttachments(assets);
    }

    /// <summary>Shows <paramref name="asset"/>'s attachment in its slot; one the rig lacks is logged and skipped.</summary>
    public static void SetAttachment(SkeletonComponent skeleton, AttachmentSpec asset)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(asset);
        try
        {
            skeleton.Skeleton.SetAttachment(asset.Slot, asset.Attachment);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Info("Unable to set attachment: " + asset.Attachment);
        }
    }
}
