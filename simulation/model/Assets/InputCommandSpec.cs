using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A command a player gives one unit or a kind of unit; each command is a subclass.</summary>
public abstract partial class InputCommandSpec : AssetObject;
