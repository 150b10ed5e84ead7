using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;

namespace Vallorin.Audio;

/// <summary>A request to hide a scene object: the object is deactivated, then the listeners hear of it.</summary>
public sealed class DeactivateGameObjectRequest : AbstractEventChannel<GameObject>
{
    public override void Raise(GameObject value)
    {
        value.SetActive(false);
        base.Raise(value);
    }
}
