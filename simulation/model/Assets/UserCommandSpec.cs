using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A command a player gives the match (a card slot, resignation); each command is a subclass.</summary>
public abstract partial class UserCommandSpec : AssetObject;
