namespace Vallorin.Deterministic;

/// <summary>One entity of a map's batch: a template reference or inline prototypes, placed at a position.</summary>
public sealed class BattleMapEntity
{
    public string Name = "";
    public AssetRef<EntityTemplate> Template;

    /// <summary>Inline prototypes, listed by component name in content, for an entity without a template of its own.</summary>
    public ComponentPrototype[] Prototypes = [];

    public FixedVector3 Position;
    public FixedQuaternion Rotation = FixedQuaternion.Identity;
}
