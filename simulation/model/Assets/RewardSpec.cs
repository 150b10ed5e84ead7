using Quantum.Core;

namespace Quantum;

/// <summary>A match reward listed by game types; the client sends rewards by GUID when it asks the backend for match rewards.</summary>
public class RewardSpec : AssetObject;
