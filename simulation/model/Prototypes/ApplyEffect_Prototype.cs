using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public partial class ApplyEffect_Prototype
{
    /// <summary>The authored area; the component's shape is always built from it.</summary>
    public AreaShapeConfig Shape3DConfig = new();

    partial void MaterializeUser(FrameBase frame, ref ApplyEffect result, in MaterializeContext context)
        => result.Shape3D = AreaShape.Create(Shape3DConfig);
}
