namespace Vallorin.Client.Bindings;

public partial class AttachmentSpecAsset
{
    /// <summary>Label of the remote content holding the attachment's skeletal-animation atlas (its art).</summary>
    public string? skeletonAtlasAssetReference;
}
