/*
 * Advances the angle by DeltaTime and rebuilds Position from it, so a position written elsewhere
 * is overwritten; Center.Y maps to world Z.
 */
namespace Vallorin.ToyGame;

/// <summary>Turns orbiters around their centre.</summary>
public sealed unsafe class OrbitSystem : SystemMainThreadFilter<Frame, EntityTransform, Orbit>
{
    public override void Update(Frame frame, EntityHandle entity, EntityTransform* transform, Orbit* orbit)
    {
        orbit->Angle += frame.DeltaTime;
        transform->Position = new FixedVector3(
            orbit->Center.X + FixedMath.Cos(orbit->Angle) * orbit->Radius,
            0,
            orbit->Center.Y + FixedMath.Sin(orbit->Angle) * orbit->Radius);
    }
}
