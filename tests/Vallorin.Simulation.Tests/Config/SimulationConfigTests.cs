/*
 * Checks the defaults of SimulationConfig, how stored JSON overrides them and how a match finds
 * its configuration. Two tests share the Defaults table: one requires the listed value for every
 * row, the other reflects over the public fields and expects those without a row to be zero, false
 * or empty. A field given a new non-zero default therefore needs a row. The remaining tests cover
 * the JSON loader, the choice of difficulty and ResolveSimulationConfig.
 */
using System.Collections;
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Config;

public sealed class SimulationConfigTests
{
    /// <summary>Fields with a default other than zero, false or empty; Fixed values as raw numbers.</summary>
    public static TheoryData<string, long> Defaults => new()
    {
        { nameof(SimulationConfig.HeapPageShift), 15 },
        { nameof(SimulationConfig.HeapPageCount), 256 },
        { nameof(SimulationConfig.ThreadCount), 2 },
        { nameof(SimulationConfig.ChecksumSnapshotHistoryLengthSeconds), 3 * 65536 },
        { nameof(SimulationConfig.AutoLoadSceneFromMap), 2 },
        { nameof(SimulationConfig.MaxPopulation), 60 },
        { nameof(SimulationConfig.CritMultiplier), 81920 },
        { nameof(SimulationConfig.UserControlDamageMultiplier), 81920 },
        { nameof(SimulationConfig.UserControlSpeedMultiplier), 78643 },
        { nameof(SimulationConfig.CatchUpSpeedMultiplier), 98304 },
        { nameof(SimulationConfig.MinTimeOnTargetToTriggerCatchup), 65536 },
        { nameof(SimulationConfig.MinDistanceToStartTriggerCatchup), 65536 },
        { nameof(SimulationConfig.MinDistanceToEndTriggerCatchup), 3 * 65536 },
        { nameof(SimulationConfig.AggroRange), 4 * 65536 },
        { nameof(SimulationConfig.MaxCastleArchers), 5 },
        { nameof(SimulationConfig.NumGarrisonedPerCastleArcher), 5 },
        { nameof(SimulationConfig.UnitSpawnOffsetFromBase), 65536 },
        { nameof(SimulationConfig.BonusGoldFromHoldingCapturePoint), 3275 },
        { nameof(SimulationConfig.GarrisonHealAmount), 20 },
        { nameof(SimulationConfig.FrequencyOfGarrisonHeals), 120 },
        { nameof(SimulationConfig.SecondsBetweenPoisonDamage), 1 },
        { nameof(SimulationConfig.ChaosNaturalPoisonImmunitySeconds), 10 },
        { nameof(SimulationConfig.DeadPoisonDamageReductionModifier), 32768 },
        { nameof(SimulationConfig.SecondsBetweenBurnDamage), 2 },
        { nameof(SimulationConfig.BurnNaturalCureSeconds), 10 },
        { nameof(SimulationConfig.SecondsBetweenElectricDamage), 2 },
        { nameof(SimulationConfig.ElectricNaturalCureSeconds), 10 },
        { nameof(SimulationConfig.ElectricSparkDistance), 3 * 65536 },
        { nameof(SimulationConfig.SparkDamageFraction), 32768 },
        { nameof(SimulationConfig.SlowNaturalCureSeconds), 1 },
        { nameof(SimulationConfig.SecondsToWaitAtStartOfGame), 5 },
        { nameof(SimulationConfig.SecondsForUserTimeout), 30 * 65536 },
        { nameof(SimulationConfig.SecondsForUserJoinTimeout), 10 },
        { nameof(SimulationConfig.SecondsForUserLoadTimeout), 20 },
        { nameof(SimulationConfig.CastleArcherBaseOffset), -98304 },
        { nameof(SimulationConfig.DefendFrontOfBaseOffsetX), 10 },
        { nameof(SimulationConfig.BattlefieldDepth), 9 * 65536 },
        { nameof(SimulationConfig.TeamIndexFormationOffset), 32768 },
        { nameof(SimulationConfig.CastFogOffset), -4 * 65536 },
        { nameof(SimulationConfig.CastMinOffsetFromBase), 14 * 65536 },
        { nameof(SimulationConfig.TimeForGeneralToRespawn), 10 * 65536 },
        { nameof(SimulationConfig.MaxProjectileRangeComparedToAiMultiplier), 98304 },
    };

    /// <summary>
    /// Number brings Fixed, enum and int fields to one long, so a single column can hold them all.
    /// A Fixed is compared by its raw value: 1.2 times 65536 is 78643.2, stored as 78643.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void TheConstructorSetsTheDefault(string field, long expected)
        => Assert.Equal(expected, Number(typeof(SimulationConfig).GetField(field)!.GetValue(new SimulationConfig())));

    [Fact]
    public void EveryOtherFieldStartsZeroFalseOrEmpty()
    {
        var config = new SimulationConfig();
        // The names in the table are the exceptions; fields are matched by exact name, which
        // nameof keeps in step with a rename.
        var defaulted = Defaults.Select(row => (string)row[0]).ToHashSet();
        foreach (var field in typeof(SimulationConfig).GetFields().Where(f => !defaulted.Contains(f.Name)))
        {
            var value = field.GetValue(config);
            switch (value)
            {
                // Only a collection that exists lands here, and it must be empty. One left null
                // matches no type pattern, falls to the default case and fails there.
                case IList list:
                    Assert.True(list.Count == 0, field.Name);
                    break;
                // These nested settings are not compared with a new instance. Of their contents,
                // only the initial capacity in Entities is checked, after the loop.
                case NavigationSettings or EntitySettings or InputCommands or UserCommands:
                    break;
                default:
                    // For a value type the created instance is its zero value, and Equals compares
                    // the two boxes by content, so numbers, flags, enums and structs share this
                    // one check.
                    Assert.True(Equals(value, Activator.CreateInstance(field.FieldType)), field.Name);
                    break;
            }
        }
        Assert.Equal(1024, config.Entities.InitialCapacity);
        Assert.Equal(default, config.DefaultGameFeatures);
        Assert.Equal(Fixed.Zero, config.Gravity);
    }

    [Fact]
    public void StoredDataOverridesFieldByFieldAndOmittedFieldsKeepTheirDefaults()
    {
        // The JSON names its class only by the "$type" text, so the assembly's asset types are
        // registered before the loader runs.
        AssetTypeRegistry.RegisterAssembly(typeof(SimulationConfig).Assembly);
        const string json = """
            {
              "$type": "SimulationConfig",
              "$guid": "4001",
              "CastleArcherPrototype": "7250410",
              "Gravity": "-9.81",
              "HardDifficulty": { "Health": "1.5" }
            }
            """;

        var config = Assert.IsType<SimulationConfig>(new AssetLoader().LoadJson(json, "config.json", "config/simulation"));

        // -9.81 times 65536 is -642908.16, and the fraction is dropped toward zero.
        Assert.Equal(Fixed.FromRaw(-642908), config.Gravity);
        // 1.5 times 65536 is 98304, read from inside a nested object.
        Assert.Equal(Fixed.FromRaw(98304), config.HardDifficulty.Health);
        // This field and the next are absent from the JSON, so they must keep what the constructor
        // set.
        Assert.Equal(60, config.MaxPopulation);
        Assert.Equal(Fixed.FromRaw(78643), config.UserControlSpeedMultiplier);
    }

    /// <summary>
    /// C# lets any int be cast to an enum, so 7 and -1 are possible values without a name. They
    /// must give the normal modifiers and not throw.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Normal, 1)]
    [InlineData(Difficulty.Hard, 2)]
    [InlineData(Difficulty.Insane, 3)]
    [InlineData((Difficulty)7, 1)]
    [InlineData((Difficulty)(-1), 1)]
    public void ADifficultyOutsideTheThreeReadsNormal(Difficulty difficulty, int health)
    {
        // Health differs in each set, so the number returned tells which set was picked.
        var config = new SimulationConfig
        {
            NormalDifficulty = new DifficultyModifiers { Health = 1 },
            HardDifficulty = new DifficultyModifiers { Health = 2 },
            InsaneDifficulty = new DifficultyModifiers { Health = 3 },
        };

        Assert.Equal((Fixed)health, config.GetDifficultyModifiers(difficulty).Health);
    }

    [Fact]
    public void AMatchWithoutAConfigurationReferenceRunsTheDefaultsAndAMissingOneIsRefused()
    {
        // A reference that was never set is valid: the match gets a config with the constructor's
        // defaults, even from an empty catalog.
        Assert.Equal(60, SimulationGameDefinition.ResolveSimulationConfig(new RuntimeConfig(), AssetCatalog.Empty).MaxPopulation);

        var missing = new RuntimeConfig { SimulationConfig = new AssetRefSimulationConfig(new AssetGuid(0x5EED_0000_0000_0001)) };
        // A reference that is set but not found must throw, so that a match does not quietly run
        // on defaults in place of the configuration it named.
        Assert.Throws<InvalidOperationException>(() => SimulationGameDefinition.ResolveSimulationConfig(missing, AssetCatalog.Empty));
    }

    /// <summary>
    /// A boxed enum does not match the int pattern, so enums need their own case. Other types, and
    /// null, throw, which keeps Defaults to numeric fields.
    /// </summary>
    private static long Number(object? value) => value switch
    {
        Fixed number => number.RawValue,
        Enum member => Convert.ToInt64(member, System.Globalization.CultureInfo.InvariantCulture),
        int whole => whole,
        _ => throw new InvalidOperationException($"{value} is not a number."),
    };
}
