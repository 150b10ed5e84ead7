using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A match reward listed by game types; the client sends rewards by GUID when it asks the backend for match rewards.</summary>
public class RewardSpec : AssetObject;
