/*
 * Requests lightning from source to target, with damage in whole points.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Signal]
public partial interface ISignalCreateLightning
{
    void CreateLightning(Frame f, EntityHandle source, EntityHandle target, int damage);
}
