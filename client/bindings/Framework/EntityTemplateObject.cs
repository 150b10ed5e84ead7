using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Client.Bindings;

/// <summary>
/// The engine object that authors an entity template: a stored unit template's root, or an entity placed in a map
/// scene. Its <see cref="ComponentScriptBase"/> scripts give the template's component prototypes.
/// </summary>
public sealed class EntityTemplateObject : Behaviour
{
    /// <summary>On an entity placed in a map: the stored template it is an instance of (none for inline entities).</summary>
    public AssetRef<EntityTemplate> Template;

    /// <summary>The scripts on this object, in the object's component order.</summary>
    public ComponentScriptBase[] Scripts => GetComponents<ComponentScriptBase>();

    /// <summary>Asks every script for its component prototype with the converter of this build.</summary>
    public ComponentPrototype[] BuildPrototypes(SceneEntityConverter converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        return [.. Scripts.Select(s => s.GetComponentPrototype(converter))];
    }

    /// <summary>This object built alone as a template asset (a reference to itself names the created entity).</summary>
    public EntityTemplate BakeTemplate(AssetGuid guid, string path) => new()
    {
        Guid = guid,
        Path = path,
        Prototypes = BuildPrototypes(SceneEntityConverter.ForTemplate(this)),
    };
}
