using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(ProfilePicSpec), 6541)]
public partial struct AssetRefProfilePicSpec;
