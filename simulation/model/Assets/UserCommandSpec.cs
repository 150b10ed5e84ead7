using Quantum.Core;

namespace Quantum;

/// <summary>A command a player gives the match (a card slot, resignation); each command is a subclass.</summary>
public abstract partial class UserCommandSpec : AssetObject;
