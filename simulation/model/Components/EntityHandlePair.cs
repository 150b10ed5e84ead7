using System.Runtime.CompilerServices;
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Two entity places in a fixed array (the miners of a mine); an empty handle is a free place.</summary>
[InlineArray(2)]
public struct EntityHandlePair
{
    private EntityHandle _element0;
}
