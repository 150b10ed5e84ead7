namespace Vallorin.Engine.Skeleton;

/// <summary>Attachments by (slot, attachment name). The rig's "default" skin holds what every skin shares.</summary>
public sealed class Skin(string name)
{
    public const string DefaultName = "default";

    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];

    public string Name { get; } = name;

    public void SetAttachment(int slotIndex, Attachment attachment) => _attachments[(slotIndex, attachment.Name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));

    /// <summary>Every entry, in no particular order.</summary>
    public IEnumerable<(int SlotIndex, Attachment Attachment)> Attachments => _attachments.Select(kv => (kv.Key.Slot, kv.Value));

    public override string ToString() => Name;
}
