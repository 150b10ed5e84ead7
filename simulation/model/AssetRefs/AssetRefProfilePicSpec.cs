using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(ProfilePicSpec), 6541)]
public partial struct AssetRefProfilePicSpec;
