using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Puts a new building where it belongs; the template keeps its rotation.</summary>
public static unsafe class BuildingPlacement
{
    public static void Place(Frame f, EntityHandle building, FixedVector3 position)
    {
        if (f.TryGetPointer<EntityTransform>(building, out var transform))
        {
            transform->Position = position;
        }
        else
        {
            f.Set(building, new EntityTransform { Position = position, Rotation = FixedQuaternion.Identity });
        }
    }
}
