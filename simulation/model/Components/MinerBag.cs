using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On every miner unit.</summary>
[Component]
public partial struct MinerBag
{
    /// <summary>Gold carried.</summary>
    public int CurrentGoldInBag;

    /// <summary>Mana carried.</summary>
    public int CurrentManaInBag;

    /// <summary>Gold capacity.</summary>
    public int MaxGoldInBag;

    /// <summary>Mana capacity.</summary>
    public int MaxManaInBag;

    /// <summary>The miner mines mana instead of gold.</summary>
    public StateBool IsAssignedToMana;

    /// <summary>Sound when mana is dropped off at the base.</summary>
    public AssetRefSFXSpec DropOffCrystalSFX;

    /// <summary>Sound when gold is dropped off.</summary>
    public AssetRefSFXSpec DropOffGoldSFX;

    /// <summary>The mine it is assigned to (empty when none).</summary>
    public EntityHandle TargetMine;

    /// <summary>Mana mining rate (no rule of the match reads it).</summary>
    public Fixed ManaMiningRate;

    /// <summary>Speed factor of the mining animation, and so of the mining strikes.</summary>
    public Fixed MiningRate;
}
