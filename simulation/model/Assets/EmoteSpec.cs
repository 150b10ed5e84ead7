using Quantum.Core;

namespace Quantum;

/// <summary>An emote that the chat command sends.</summary>
public class EmoteSpec : AssetObject;
