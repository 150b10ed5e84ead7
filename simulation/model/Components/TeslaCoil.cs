using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A tesla coil on the capture point that fires lightning at enemies; when its time runs out it deactivates the capture point and is removed.</summary>
[Component]
public partial struct TeslaCoil
{
    /// <summary>Effects of its strikes (owned).</summary>
    [Owned] public HeapList<AssetRefEffectSpec> DamageEffects;

    /// <summary>The charge effect for the next shot was raised.</summary>
    public StateBool HasSentChargeEffectForNextShot;

    /// <summary>The spell that made it.</summary>
    public AssetRefTeslaCoilSpellSpec TeslaCoilSpellSpec;

    /// <summary>The casting team.</summary>
    public EntityHandle TeamEntityRef;

    /// <summary>Seconds it lives.</summary>
    public Fixed TimeRemaining;

    /// <summary>Seconds until the next shot.</summary>
    public Fixed TimeUntilNextShot;
}
