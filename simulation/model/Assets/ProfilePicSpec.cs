using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A profile picture (personalization; the engine-side asset holds the image).</summary>
public class ProfilePicSpec : AssetObject;
