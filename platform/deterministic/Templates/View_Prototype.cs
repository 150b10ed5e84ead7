/*
 * Carries a template's authored asset reference into the view component of the entity being
 * created.
 */
namespace Vallorin.Deterministic;

/// <summary>The authored view asset of an entity.</summary>
public sealed class View_Prototype : ComponentPrototype<View>
{
    public AssetRef Asset;

    /// <summary>
    /// Stores the reference as authored; no asset is looked up here.
    /// </summary>
    public override void Materialize(FrameBase frame, ref View result, in MaterializeContext context)
        => result.Asset = Asset;

    public override void Dispatch(ComponentPrototypeVisitorBase visitor) => visitor.Visit(this);
}
