using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One visual attachment for a skeleton slot.</summary>
public class AttachmentSpec : AssetObject
{
    /// <summary>Name of the skeleton slot.</summary>
    public string Slot = "";

    /// <summary>Name of the attachment.</summary>
    public string Attachment = "";
}
