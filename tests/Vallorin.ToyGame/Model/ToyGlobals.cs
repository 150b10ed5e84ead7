using System.Runtime.CompilerServices;

namespace Vallorin.ToyGame;

[InlineArray(Input.MaxCount)]
public struct InputSlots
{
    private Input _element0;
}

/// <summary>The toy game's global block: everything of the match state that is not a component.</summary>
[Record]
public partial struct ToyGlobals
{
    public int SpawnedTotal;
    public int PulsesTotal;
    public Fixed DeltaTime;
    public Fixed Time;
    public ulong Systems;
    public RngSession Rng;
    public InputSlots Inputs;
}
