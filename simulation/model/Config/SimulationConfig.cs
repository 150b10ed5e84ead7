using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The game's tuning record, one per build. Every participant of a match must run the same values, so the
/// defaults below are part of the rule set; stored asset data overrides them field by field.
/// </summary>
public partial class SimulationConfig : AssetObject
{
    public NavigationSettings Navigation = new();

    /// <summary>Initial physics settings of every frame.</summary>
    public PhysicsSettings Physics;

    public EntitySettings Entities = new();

    public AutoLoadSceneFromMapMode AutoLoadSceneFromMap = AutoLoadSceneFromMapMode.UnloadPreviousSceneThenLoad;

    public DeltaTimeType DeltaTimeType = DeltaTimeType.Default;

    /// <summary>Frame heap pages are 2^HeapPageShift bytes.</summary>
    public int HeapPageShift = 15;

    public int HeapPageCount = 256;

    public int HeapExtraCount;

    public int ThreadCount = 2;

    public Fixed ChecksumSnapshotHistoryLengthSeconds = 3;

    public ChecksumErrorDumpOptions ChecksumErrorDumpOptions;

    /// <summary>The match's switches when it has no level.</summary>
    public GameFeatures DefaultGameFeatures;

    /// <summary>Every card of the game.</summary>
    public AssetRefSlottableSpec[] SlottableSpecs = [];

    /// <summary>Computer teams to choose from.</summary>
    public AssetRefAiTeamSpec[] EnemyTeamSpecs = [];

    public AssetRefFormationGroupSpec[] FormationGroupSpecs = [];

    public AssetRefEntityTemplate MinePrototype;

    public AssetRefEntityTemplate ManaMinePrototype;

    public AssetRefEntityTemplate TeamPrototype;

    public AssetRefEntityTemplate StatuePrototype;

    public AssetRefEntityTemplate WallPrototype;

    /// <summary>The card that statues and walls carry as their origin.</summary>
    public AssetRefSlottableSpec StatueSlottableSpecRef;

    /// <summary>The tag of miners; military units are those without it.</summary>
    public AssetRefTagSpec minerTag;

    public AssetRefMapCollection MapCollection;

    /// <summary>Population cap of a team.</summary>
    public int MaxPopulation = 60;

    /// <summary>Gravity of falling units; 0 here, the configuration asset sets it.</summary>
    public Fixed Gravity;

    public Fixed CritMultiplier = Fixed.FromRaw(81920); // 1.25

    public Fixed UserControlDamageMultiplier = Fixed.FromRaw(81920); // 1.25

    /// <summary>1.2, as the raw value the rule gives (78643).</summary>
    public Fixed UserControlSpeedMultiplier = Fixed.FromRaw(78643); // ~1.2000

    public Fixed CatchUpSpeedMultiplier = Fixed.FromRaw(98304); // 1.5

    public Fixed MinTimeOnTargetToTriggerCatchup = 1;

    public Fixed MinDistanceToStartTriggerCatchup = 1;

    public Fixed MinDistanceToEndTriggerCatchup = 3;

    public Fixed AggroRange = 4;

    public int MaxCastleArchers = 5;

    public int NumGarrisonedPerCastleArcher = 5;

    [Required, TemplateHolds(typeof(CastleArcher), typeof(EntityTransform))]
    public AssetRefEntityTemplate CastleArcherPrototype;

    public AssetRefSlottableSpec CastleArcherSlottableSpec;

    public Fixed StatueOffsetFromBase;

    public Fixed WallOffsetFromBase;

    public Fixed MinesOffsetFromBase;

    public Fixed UnitSpawnOffsetFromBase = 1;

    public AssetRefMinePositioningSpec DefaultMinePositioningSpec;

    public AssetRefCapturePointSpec CapturePointSpecRef;

    public AssetRefEntityTemplate CapturePointPrototype;

    /// <summary>0.05 as raw 3275, not the nearest raw value 3277: deliveries are computed with this exact factor.</summary>
    public Fixed BonusGoldFromHoldingCapturePoint = Fixed.FromRaw(3275); // ~0.049973

    public int GarrisonHealAmount = 20;

    /// <summary>Garrison heals happen on frames whose number is a multiple of this.</summary>
    public int FrequencyOfGarrisonHeals = 120;

    public int SecondsBetweenPoisonDamage = 1;

    public int ChaosNaturalPoisonImmunitySeconds = 10;

    public AssetRefTagSpec DeadTag;

    public Fixed DeadPoisonDamageReductionModifier = Fixed.Half;

    public int SecondsBetweenBurnDamage = 2;

    public int BurnNaturalCureSeconds = 10;

    public int SecondsBetweenElectricDamage = 2;

    public int ElectricNaturalCureSeconds = 10;

    public Fixed ElectricSparkDistance = 3;

    public Fixed SparkDamageFraction = Fixed.Half;

    public AssetRefVFXSpec AssetRefSparkVFX;

    public int SlowNaturalCureSeconds = 1;

    /// <summary>Length of the start countdown.</summary>
    public int SecondsToWaitAtStartOfGame = 5;

    /// <summary>Seconds all players of a team may be absent before the team times out.</summary>
    public Fixed SecondsForUserTimeout = 30;

    public int SecondsForUserJoinTimeout = 10;

    /// <summary>Load time-out once all players have joined.</summary>
    public int SecondsForUserLoadTimeout = 20;

    public Fixed CastleArcherBaseOffset = Fixed.FromRaw(-98304); // -1.5

    public int DefendFrontOfBaseOffsetX = 10;

    public Fixed BattlefieldDepth = 9;

    public Fixed TeamIndexFormationOffset = Fixed.Half;

    /// <summary>How far behind the fog edge a spell may be cast.</summary>
    public Fixed CastFogOffset = -4;

    /// <summary>Minimum distance of a cast position from the enemy base.</summary>
    public Fixed CastMinOffsetFromBase = 14;

    public AssetRefDamageTypeSpec burnDamageTypeSpecRef;

    public AssetRefDamageTypeSpec electricDamageTypeSpecRef;

    public AssetRefDamageTypeSpec poisonDamageTypeSpecRef;

    /// <summary>Formation group of units that always attack (capture-point and delayed spawns, summoned dead).</summary>
    public AssetRefFormationGroupSpec alwaysAttacksFormationsGroup;

    public AssetRefTagSpec[] tagsThatCanNotBeStunned = [];

    /// <summary>Shared visual effects (gold and mana mined, blood, rubble, statuses, commanded).</summary>
    public AssetRefUniversalVFXListSpec UniversalVFX;

    /// <summary>Physics layers of the obstacles a moving unit hits.</summary>
    public int ObstacleLayerMask;

    /// <summary>The tag that makes a card a general.</summary>
    public AssetRefTagSpec GeneralTagSpecRef;

    public AssetRefTagSpec MythicTagSpecRef;

    /// <summary>The build queues every team starts with.</summary>
    public AssetRefTagSpec[] StartingTrainingQueueAssetRefTagSpecsTags = [];

    public AssetRefUIModificationSpec GameOverUIModificationSpec;

    public AssetRefEntityTemplate LightningPrototype;

    public InputCommands InputCommands = new();

    public UserCommands UserCommands = new();

    public DifficultyModifiers NormalDifficulty;

    public DifficultyModifiers HardDifficulty;

    public DifficultyModifiers InsaneDifficulty;

    /// <summary>Seconds before a dead general returns.</summary>
    public Fixed TimeForGeneralToRespawn = 10;

    /// <summary>Range factor given to projectiles when they are spawned.</summary>
    public Fixed MaxProjectileRangeComparedToAiMultiplier = Fixed.FromRaw(98304); // 1.5

    /// <summary>The health factors of <paramref name="difficulty"/>; a value outside the three reads Normal.</summary>
    public DifficultyModifiers GetDifficultyModifiers(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Hard => HardDifficulty,
        Difficulty.Insane => InsaneDifficulty,
        _ => NormalDifficulty,
    };
}
