using Quantum.Core;

namespace Quantum;

/// <summary>A profile picture (personalization; the engine-side asset holds the image).</summary>
public class ProfilePicSpec : AssetObject;
