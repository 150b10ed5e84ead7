/*
 * Checks that assets survive being turned into bytes and back, singly through AssetSerializer and
 * as the whole block of a DynamicAssetDB, and that damaged or forged bytes are refused with
 * FrameSerializationException. The static constructor registers this assembly's asset types before
 * a test runs, because the reader refuses a type that is not registered. Sample builds a new
 * object graph per call, so a test can change its own one without touching another. DynamicBlock
 * and GridHeader write blocks by hand in the order the database reads them: next guid, asset
 * count, then the assets.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Assets;

public class AssetSerializerTests
{
    static AssetSerializerTests() => AssetTypeRegistry.RegisterAssembly(typeof(AssetSerializerTests).Assembly);

    /// <summary>
    /// The values differ from the field defaults (Cost 70 against 50, Hp 4 against 10, Seconds 9
    /// against 3), so a value lost in reading comes back as its default and shows.
    /// </summary>
    private static UnitSpec Sample() => new()
    {
        Guid = 11,
        Path = "units/sample",
        Cost = 70,
        Title = "Archer",
        Stats = new UnitStats { Hp = 4 },
        Weapons = [new WeaponEntry { Name = "bow", Damage = 3 }],
        OnHit = new BurnEffect { Amount = 2, Seconds = 9 },
        Effects = [new HealEffect { Amount = 1 }],
        Armor = new AssetRef<ArmorSpec>(5),
    };

    [Fact]
    public void CanonicalFormRoundTripsAndItsChecksumFollowsTheData()
    {
        var original = Sample();

        var copy = (UnitSpec)AssetSerializer.Read(new BitStream(AssetSerializer.ToBytes(original)));

        // Comparing bytes covers the whole graph without needing equality on the asset types. A
        // field that the writer left out would be missing on both sides, though, which is why some
        // fields are also compared directly below.
        Assert.Equal(AssetSerializer.ToBytes(original), AssetSerializer.ToBytes(copy));
        // The cast proves that a field declared as the abstract Effect comes back as the concrete
        // BurnEffect.
        Assert.Equal((original.Guid, original.Path, 4, 9, 5L), (copy.Guid, copy.Path, copy.Stats.Hp, ((BurnEffect)copy.OnHit!).Seconds, copy.Armor.Id.Value));
        // Two separately built but equal assets must agree, so the checksum has to come from the
        // data and not from object identity.
        Assert.Equal(AssetSerializer.ComputeChecksum(original), AssetSerializer.ComputeChecksum(Sample()));
        var changed = Sample();
        // The change, from 3 to 4, sits inside a list item, so the checksum has to reach nested
        // data.
        changed.Weapons[0].Damage = 4;
        Assert.NotEqual(AssetSerializer.ComputeChecksum(original), AssetSerializer.ComputeChecksum(changed));
    }

    [Fact]
    public void ReadingRefusesUnregisteredTypesAndTruncatedData()
    {
        var bytes = AssetSerializer.ToBytes(Sample());
        // Starts like a real asset, with a type name and a guid. The name belongs to an existing
        // .NET type, so it must be refused for not being registered, not for being unknown to the
        // runtime.
        var stream = new BitStream();
        stream.WriteString("System.IO.FileInfo");
        stream.WriteLong(1);

        Assert.Throws<FrameSerializationException>(() => AssetSerializer.Read(new BitStream(stream.ToArray())));
        Assert.Throws<FrameSerializationException>(() => AssetSerializer.Read(new BitStream(bytes, bytes.Length / 2)));
    }

    // Bytes written from an asset holding null where its field (or list item) is not declared nullable: the code
    // that reads the asset does not expect it, so the reader refuses it rather than hand it on.
    [Theory]
    [InlineData("Stats", "UnitSpec.Stats")]
    [InlineData("Weapons", "UnitSpec.Weapons")]
    [InlineData("Title", "UnitSpec.Title")]
    [InlineData("Weapons[0]", "UnitSpec.Weapons")]
    [InlineData("Effects[0]", "UnitSpec.Effects")]
    [InlineData("Weapons[0].Name", "WeaponEntry.Name")]
    public void ReadingRefusesNullWhereTheFieldIsNotDeclaredNullable(string field, string named)
    {
        var unit = Sample();
        unit.Effects = [new HealEffect()];
        switch (field)
        {
            case "Stats": unit.Stats = null!; break;
            case "Weapons": unit.Weapons = null!; break;
            case "Title": unit.Title = null!; break;
            case "Weapons[0]": unit.Weapons[0] = null!; break;
            case "Effects[0]": unit.Effects[0] = null!; break;
            // Stands for "Weapons[0].Name". A new case name without its own branch would land here
            // too and null the weapon's name.
            default: unit.Weapons[0].Name = null!; break;
        }

        // Writing the null is accepted and reading it back throws. For a null list item the
        // expected name is that of the list field: "Weapons[0]" is looked for as
        // "UnitSpec.Weapons".
        var error = Assert.Throws<FrameSerializationException>(() => AssetSerializer.Read(new BitStream(AssetSerializer.ToBytes(unit))));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        var nullable = Sample();
        // The counterpart: OnHit is declared nullable, so the same kind of null must read back as
        // null without an error.
        nullable.OnHit = null;
        Assert.Null(((UnitSpec)AssetSerializer.Read(new BitStream(AssetSerializer.ToBytes(nullable)))).OnHit);
    }

    [Fact]
    public void DynamicDatabaseHandsOutGuidsAndSurvivesCopyAndSnapshot()
    {
        var db = new DynamicAssetDB(AssetCatalog.Empty);
        Assert.Equal(DynamicAssetDB.FirstGuid, db.NextGuid);

        var first = db.AddAsset(new ArmorSpec { Value = 3 });
        var second = db.AddAsset(new ArmorSpec { Value = 4 });
        // The copy is taken while the database holds two assets, and the third goes into db alone.
        // That is why the counts below are 2 and 3, and it proves that the copy does not follow
        // its source.
        var copy = new DynamicAssetDB(AssetCatalog.Empty);
        copy.CopyFrom(db);
        db.AddAsset(new ArmorSpec());
        var restored = new DynamicAssetDB(AssetCatalog.Empty);
        restored.Deserialize(copy.Serialize());

        Assert.Equal(first.Value + 1, second.Value);
        Assert.True(first.IsDynamic);
        Assert.Equal(2, copy.Count);
        Assert.Equal(3, db.Count);
        Assert.Equal(copy.NextGuid, restored.NextGuid);
        // The second asset was given Value 4, so finding 4 shows that the guid still leads to the
        // same asset after the trip through bytes.
        Assert.Equal(4, restored.FindAsset<ArmorSpec>(second)!.Value);
        Assert.Equal(copy.Serialize(), restored.Serialize());
        // A snapshot keeps its stream: what a longer database left in it is gone from the next block.
        var kept = new BitStream();
        db.Serialize(kept);
        copy.Serialize(kept);
        Assert.Equal(copy.Serialize(), kept.AsSpan().ToArray());
        // The database assigns guids itself, so an asset that already carries one is turned down
        // with Invalid instead of an exception.
        Assert.Equal(AssetGuid.Invalid, db.AddAsset(new ArmorSpec { Guid = 8 }));
    }

    [Fact]
    public void DynamicAssetsResolveStaticAssetsInTheirOwnCatalogOnly()
    {
        var plate = new ArmorSpec { Guid = 5, Value = 9 };
        // The three databases differ in what guid 5 means: here it is plate with Value 9, in
        // restored an armor with Value 2, and in elsewhere nothing.
        var db = new DynamicAssetDB(AssetCatalog.Create([plate]));
        var unit = new UnitSpec { Armor = new AssetRef<ArmorSpec>(5) };
        db.AddAsset(unit);
        var restored = new DynamicAssetDB(AssetCatalog.Create([new ArmorSpec { Guid = 5, Value = 2 }]));
        restored.Deserialize(db.Serialize());
        var elsewhere = new DynamicAssetDB(AssetCatalog.Empty);
        elsewhere.Deserialize(db.Serialize());

        Assert.Same(plate, db.FindAsset(new AssetGuid(5)));
        Assert.Same(plate, unit.ResolvedArmor);
        // The block carries the reference by id, and it is resolved again on reading, so the
        // restored unit gets 2 from its own catalog and not 9 from the one it was written with.
        Assert.Equal(2, restored.FindAsset<UnitSpec>(unit.Guid)!.ResolvedArmor!.Value);
        Assert.Null(elsewhere.FindAsset(new AssetGuid(5)));
        Assert.Null(elsewhere.FindAsset<UnitSpec>(unit.Guid)!.ResolvedArmor);
    }

    [Fact]
    public void CorruptDynamicBlockIsRefused()
    {
        var db = new DynamicAssetDB(AssetCatalog.Empty);
        db.AddAsset(new ArmorSpec());
        var bytes = db.Serialize();

        Assert.Throws<FrameSerializationException>(() => new DynamicAssetDB(AssetCatalog.Empty).Deserialize(bytes.AsSpan(0, bytes.Length - 3)));
        var badCount = (byte[])bytes.Clone();
        // The next guid fills bytes 0 to 7, so bytes 8 and 9 belong to the asset count, which then
        // no longer matches the one asset that follows.
        badCount[8] = 0xFF;
        badCount[9] = 0xFF;
        Assert.Throws<FrameSerializationException>(() => new DynamicAssetDB(AssetCatalog.Empty).Deserialize(badCount));
    }

    /// <summary>
    /// Writes the given count whatever the callback puts into the stream, which lets a caller claim
    /// more assets than it supplies. The next guid lies 100 past the first one, above the guid that
    /// GridHeader uses.
    /// </summary>
    private static byte[] DynamicBlock(Action<BitStream> assets, int count)
    {
        var stream = new BitStream();
        stream.WriteLong(DynamicAssetDB.FirstGuid.Value + 100);
        stream.WriteInt(count);
        assets(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Gives the asset a registered type and a valid guid, so that the reader gets past the header
    /// and meets the forged list counts.
    /// </summary>
    private static void GridHeader(BitStream s)
    {
        s.WriteString(typeof(GridSpec).FullName);
        s.WriteLong(DynamicAssetDB.FirstGuid.Value);
        s.WriteString("");
    }

    public static TheoryData<string, byte[]> ForgedDynamicCounts() => new()
    {
        // 500 assets in about 120 bytes: fewer bits than assets, more assets than their smallest form allows.
        { "assets", DynamicBlock(s => s.WriteBytes(new byte[120]), 500) },
        // Ten thousand rows, each declaring as many zero-bit markers as the block has bits.
        {
            "elements",
            DynamicBlock(s =>
            {
                GridHeader(s);
                // Both list levels are written as a true flag followed by a count. The claimed
                // total is 10,000 times 300,000, or 3 billion markers, although a single row's
                // count is no larger than the block's size in bits.
                s.WriteBool(true);
                s.WriteInt(10_000);
                for (var i = 0; i < 10_000; i++)
                {
                    s.WriteBool(true);
                    s.WriteInt(300_000);
                }
            }, 1)
        },
    };

    [Theory]
    [MemberData(nameof(ForgedDynamicCounts))]
    public void ForgedCountsAreRefusedWithoutAllocatingFromThem(string what, byte[] block)
    {
        // The counter belongs to the current thread, so tests running on other threads do not
        // disturb it. The block was built before this point and is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<FrameSerializationException>(() => new DynamicAssetDB(AssetCatalog.Empty).Deserialize(block));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(what, error.ToString());
        // The limit is 64 MiB (67,108,864 bytes): ample for a refused read, yet far below what 3
        // billion list elements would take even at one byte apiece.
        Assert.True(allocated < 64L << 20, $"reading a {block.Length}-byte block allocated {allocated} bytes");
    }
}
