/*
 * Copies the authored Config reference into the component value that AddToEntity then sets on the
 * entity.
 */
namespace Vallorin.Deterministic;

/// <summary>The authored movement configuration of a unit.</summary>
public sealed class CharacterController3D_Prototype : ComponentPrototype<CharacterController3D>
{
    public AssetRef Config;

    /// <summary>
    /// Writes Config alone; any other field keeps the default that AddToEntity passes in.
    /// </summary>
    public override void Materialize(FrameBase frame, ref CharacterController3D result, in MaterializeContext context)
        => result.Config = Config;

    public override void Dispatch(ComponentPrototypeVisitorBase visitor) => visitor.Visit(this);
}
