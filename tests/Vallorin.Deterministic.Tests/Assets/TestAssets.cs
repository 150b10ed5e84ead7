/*
 * Supplies the asset types that the serializer and loader tests build, covering nested objects,
 * lists, a field of abstract type, references and a struct without data. Many defaults are not
 * zero, so a test can tell a kept default from a value that was cleared.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Assets;

public enum UnitKind
{
    Infantry,
    Archer,
}

public sealed class UnitStats
{
    public int Hp = 10;
    public int Armor = 2;
}

public abstract class Effect
{
    public int Amount;
}

public sealed class BurnEffect : Effect
{
    public int Seconds = 3;
}

public sealed class HealEffect : Effect
{
}

public sealed class WeaponEntry
{
    public string Name = "";
    public int Damage;
}

public sealed class UnitSpec : AssetObject
{
    public int Cost = 50;
    public string Title = "unnamed";
    public UnitKind Kind = UnitKind.Archer;
    /// <summary>
    /// Armor 7 differs from the 2 that UnitStats sets itself, which shows whether a reader fills
    /// this object or replaces it with a new one.
    /// </summary>
    public UnitStats Stats = new() { Armor = 7 };
    public long Big;
    public List<WeaponEntry> Weapons = [];
    public Effect? OnHit;
    public Effect[] Effects = [];
    public AssetRef<ArmorSpec> Armor;
    public AssetRef Anything;
    /// <summary>
    /// Derived, not content: Loaded looks it up from the Armor id, and it is null when the resolver
    /// finds nothing.
    /// </summary>
    public ArmorSpec? ResolvedArmor { get; private set; }

    public override void Loaded(IAssetResolver resolver) => ResolvedArmor = resolver.FindAsset<ArmorSpec>(Armor.Id);
}

public sealed class ArmorSpec : AssetObject
{
    public int Value { get; set; } = 1;
}

public sealed class CardSpec : AssetObject
{
    /// <summary>
    /// Hides an inherited member of the same name, so a reader has to pick the right one.
    /// </summary>
    public new string Name = "";
}

public struct Marker
{
}

/// <summary>Nested lists of an element that takes no bits: the shape a forged count would use to allocate without reading.</summary>
public sealed class GridSpec : AssetObject
{
    public List<List<Marker>> Rows = [];
}

public sealed class GuardSpec : AssetObject
{
    [Required]
    public AssetRef<ArmorSpec> Plate;
}
