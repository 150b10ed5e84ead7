using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A player's emote; its payload is the emote's reference, a 64-bit GUID with the low 32 bits first.</summary>
public sealed partial class ChatCommand : DeterministicExecutableCommand<Frame>
{
    public AssetRefEmoteSpec AssetRefEmoteSpec;

    public override void Serialize(BitStream stream) => stream.Serialize(ref AssetRefEmoteSpec);
}
