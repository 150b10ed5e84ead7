/*
 * Plain data holder with no logic: one asset reference per order, where attack and garrison each
 * have separate entries for a unit and a unit type, while hold has only the type entry.
 */
namespace Vallorin.Simulation;

/// <summary>The unit commands that the input buttons trigger.</summary>
public sealed class InputCommands
{
    public AssetRefInputCommandSpec AttackWithUnit;
    public AssetRefInputCommandSpec AttackWithUnitType;
    public AssetRefInputCommandSpec HoldWithUnitType;
    public AssetRefInputCommandSpec ControlUnit;
    public AssetRefInputCommandSpec GarrisonUnit;
    public AssetRefInputCommandSpec GarrisonUnitType;
    public AssetRefInputCommandSpec MineGold;
    public AssetRefInputCommandSpec MineMana;
}
