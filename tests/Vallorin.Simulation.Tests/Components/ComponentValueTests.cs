/*
 * Tests component values on their own: their stream format, their hashes and a few small lookups.
 * No frame is created, so the heap list handles used here are plain numbers that are never
 * resolved. Stream tests pass a component's static Serialize to StreamRoundTrip, and hash tests
 * compare two values that differ in one place.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Components;

public unsafe class ComponentValueTests
{
    public static TheoryData<string> Markers => new("Building", "Controllable", "GameOverTriggerIfDestroyed", "OnlyTargetStatue", "Targetable", "Wall");

    [Theory]
    [MemberData(nameof(Markers))]
    public void AMarkerSerializesToNothingAndHashesToItsSeed(string name)
    {
        var info = DataModelFrame.Table.Find(name)!;
        var serializer = new FrameSerializer(new BitStream(), writing: true);
        var value = Activator.CreateInstance(info.Type)!;
        // The serializer takes a raw pointer, so it needs some memory to point at. A marker must
        // write nothing from it, which leaves the stream position at 0.
        var scratch = stackalloc byte[8];

        info.Serializer(scratch, serializer);

        Assert.Equal(0, serializer.Stream.Position);
        // GetValue(null) reads a static field. With no data to mix in, the hash has to stay at the
        // type's seed.
        Assert.Equal(info.Type.GetField("HashSeed")!.GetValue(null), value.GetHashCode());
    }

    [Fact]
    public void FieldsAreWrittenInLayoutOrder()
    {
        var member = new TeamMember
        {
            Population = 3,
            IsVisibleToOtherSide = true,
            Side = Side.Right,
            SlottableSpecRef = new AssetRefSlottableSpec(new AssetGuid(-5)),
            Team = new EntityHandle(7, 2),
        };

        var stream = new BitStream(StreamRoundTrip.Write(member, TeamMember.Serialize));

        // Reads the raw stream back piece by piece: the flag and the side each take an int, the
        // asset guid a long, and the entity handle two ints, 7 and then 2.
        Assert.Equal(
            [3, 1, 1, -5L, 7, 2],
            new object[] { stream.ReadInt(), stream.ReadInt(), stream.ReadInt(), stream.ReadLong(), stream.ReadInt(), stream.ReadInt() });
        // Nothing may follow the last field, so a field added to the serializer fails here until
        // it is read above.
        Assert.Equal(0, stream.BitsLeft);
    }

    [Fact]
    public void AComponentReadBackEqualsTheOneWritten()
    {
        // Negative and near-minimum values are used so that a lost sign or a guid cut to fewer
        // bits would change the copy.
        var attack = new RangedAttack
        {
            ArrowLaunchDirection = Direction.Left,
            EffectSpecs = new HeapList<AssetRefEffectSpec>(12),
            Released = true,
            projectile = new AssetRefEntityTemplate(new AssetGuid(long.MinValue + 9)),
            TargetPower = Fixed.FromRaw(-77),
            ProjectileSpawnOffset = new FixedVector2(Fixed.FromRaw(1), Fixed.FromRaw(-2)),
        };

        var copy = StreamRoundTrip.RoundTrip(attack, RangedAttack.Serialize);

        Assert.Equal(attack.GetHashCode(), copy.GetHashCode());
        Assert.Equal(attack.projectile, copy.projectile);
        Assert.Equal(attack.ProjectileSpawnOffset, copy.ProjectileSpawnOffset);
        Assert.Equal(attack.EffectSpecs, copy.EffectSpecs);
        Assert.True(copy.Released);
    }

    /// <summary>
    /// Each function returns a changed copy through "with", so the team it is given stays as it
    /// was. The text names the change in the failure message.
    /// </summary>
    public static TheoryData<string, Func<Team, Team>> TeamChanges => new()
    {
        { "a flag", t => t with { HasResigned = true } },
        { "a handle", t => t with { AllUnits = new HeapList<EntityHandle>(41) } },
        { "an integer named in lower case", t => t with { numUnitsGarrisoned = 1 } },
        { "a nested record", t => t with { UserControlBonuses = new UserControlBonuses { HasSpeed = true } } },
        { "a reference", t => t with { AiTeamSpecRef = new AssetRefAiTeamSpec(new AssetGuid(1L << 40)) } },
    };

    [Theory]
    [MemberData(nameof(TeamChanges))]
    public void EqualContentsHashEquallyAndChangingOneFieldChangesTheHash(string change, Func<Team, Team> apply)
    {
        // Two separately built values, not one copied, so equal hashes must come from the
        // contents. Raw 3 << 16 is the number 3 with 16 fraction bits.
        var team = new Team { Gold = 500, Side = Side.Left, VisionCutoff = Fixed.FromRaw(3 << 16) };
        var same = new Team { Gold = 500, Side = Side.Left, VisionCutoff = Fixed.FromRaw(3 << 16) };

        Assert.Equal(team.GetHashCode(), same.GetHashCode());
        Assert.True(team.GetHashCode() != apply(team).GetHashCode(), change);
    }

    [Fact]
    public void EachMinePlaceEntersTheHashAndTheStream()
    {
        var mine = new Mine();
        mine.Miners[0] = new EntityHandle(4, 1);
        // Mine is a value type, so this copies its places and the write to Miners[1] does not
        // reach the first mine. The hashes can then differ only through the second place.
        var other = mine;
        other.Miners[1] = new EntityHandle(4, 1);

        Assert.NotEqual(mine.GetHashCode(), other.GetHashCode());
        var copy = StreamRoundTrip.RoundTrip(other, Mine.Serialize);
        Assert.Equal(new EntityHandle(4, 1), copy.Miners[0]);
        Assert.Equal(new EntityHandle(4, 1), copy.Miners[1]);
    }

    /// <summary>
    /// DirectionInt must agree in sign with Direction: 1 for Right and -1 for Left.
    /// </summary>
    [Theory]
    [InlineData(Side.Left, Direction.Right, 1)]
    [InlineData(Side.Right, Direction.Left, -1)]
    public void ATeamAdvancesAwayFromItsBase(Side side, Direction direction, int sign)
    {
        var team = new Team { Side = side };

        Assert.Equal(direction, team.Direction());
        Assert.Equal(sign, team.DirectionInt());
    }

    /// <summary>
    /// The override counts from 0 while the lists count from 1, so 2 picks Level3. Values outside 0
    /// to 3, here 7 and -1, give Level1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    public void TheDefaultSkinLevelFallsBackToTheFirst(int startingLevel, int expectedList)
    {
        // Each list's handle equals its level number, so the returned handle tells which list was
        // chosen.
        var skin = new Skin
        {
            StartingLevelOverride = startingLevel,
            Level1 = new HeapList<AssetRefAttachmentSpec>(1),
            Level2 = new HeapList<AssetRefAttachmentSpec>(2),
            Level3 = new HeapList<AssetRefAttachmentSpec>(3),
            Level4 = new HeapList<AssetRefAttachmentSpec>(4),
        };

        Assert.Equal(expectedList, skin.GetDefaultSkinLevel().Handle);
    }
}
