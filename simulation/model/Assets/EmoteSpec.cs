using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An emote that the chat command sends.</summary>
public class EmoteSpec : AssetObject;
