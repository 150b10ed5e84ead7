using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Raises a rising wall's hit points toward its maximum over the build time; hits taken meanwhile still count.</summary>
public sealed unsafe class WallBuilderSystem : SystemMainThreadFilter<Frame, WallBuilder, Health>
{
    public override void Update(Frame f, EntityHandle entity, WallBuilder* wallBuilder, Health* health)
    {
        var dt = f.DeltaTime;
        wallBuilder->SecondsLeftToBuild -= dt;
        health->Current += dt * (health->Max / wallBuilder->TotalBuildTime);
        if (wallBuilder->SecondsLeftToBuild <= Fixed.Zero)
        {
            f.Remove<WallBuilder>(entity);
        }
    }
}
