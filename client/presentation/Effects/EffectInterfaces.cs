using System.Numerics;
using Vallorin.Deterministic;

namespace Vallorin.Presentation;

/// <summary>An effect component that wants the entity its effect was made on; told before the effect is placed.</summary>
public interface EntityTracker
{
    void SetEntity(EntityHandle entity);
}

/// <summary>An effect component that points at a target: a position or an entity.</summary>
public interface TargetPosition
{
    void Set(Vector3 position);

    void Set(EntityHandle entity);
}

/// <summary>An effect component sized by the radius its event gives (a warning area, say).</summary>
public interface ScaleToRadius
{
    void Setup(Fixed radius);
}
