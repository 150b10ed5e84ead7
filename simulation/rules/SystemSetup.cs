using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>
/// The fixed system list. Its order is the tick order and the signal dispatch order, so it is part of the rule set:
/// every participant must run exactly this list.
/// </summary>
public static class SystemSetup
{
    /// <summary>The number of systems in the list.</summary>
    public const int Count = 78;

    /// <summary>Fresh instances of the 78 systems in list order; the list is the same whatever the configurations say.</summary>
    public static SystemList CreateSystems(RuntimeConfig? runtimeConfig, SimulationConfig? simulationConfig)
        => new(
        [
            new CullingSystem3D(),
            new PhysicsSystem3D(),
            new MapEntityPlacementSystem(),
            new LevelSystem(),
            new PlayerJoinSystem(),
            new GameStartSystem(),
            new TeamSystem(),
            new SideSystem(),
            new GameTypeSystem(),
            new DeterministicCommandSystem(),
            new CommandSystem(),
            new CapturePointSystem(),
            new FormationSystem(),
            new SpawnUnitSystem(),
            new AttachmentSystem(),
            new FindTargetAiSystem(),
            new UserControlSystem(),
            new GarrisonedCastleArcherSystem(),
            new UnitAiSystem(),
            new UnitAiOverrideSystem(),
            new CastleArcherAiSystem(),
            new AbilityCastingAiSystem(),
            new SpellAiSystem(),
            new FallingSystem(),
            new FlyingSystem(),
            new PassiveHealSystem(),
            new PoisonSystem(),
            new BurnSystem(),
            new ElectricSystem(),
            new SlowSystem(),
            new HealOverTimeSystem(),
            new HealthSystem(),
            new AnimationSystem(),
            new CheerSystem(),
            new IdleStandVariationSystem(),
            new ArriveAtFormationAnimationSystem(),
            new AbilitySystem(),
            new BlockStanceSystem(),
            new MeleeAttackSystem(),
            new RangedAttackSystem(),
            new FixateSystem(),
            new MovementSystem(),
            new StunSystem(),
            new ProjectileSystem(),
            new FogOfWarSystem(),
            new MineSystem(),
            new StatueSystem(),
            new WallSystem(),
            new MinerSystem(),
            new MinerAiSystem(),
            new TeamAiSystem(),
            new KeepInBoundsSystem(),
            new ResearchSystem(),
            new SpellCastingSystem(),
            new GarrisonHealSystem(),
            new PassiveGoldSystem(),
            new ParrySystem(),
            new CampaignGeneralSystem(),
            new GoldInterestSystem(),
            new ApplyEffectSystem(),
            new SpellSystem(),
            new AcidRainSystem(),
            new RageSystem(),
            new WallBuilderSystem(),
            new TeslaCoilSystem(),
            new LightningStormSystem(),
            new LightningSystem(),
            new BuffSystem(),
            new FollowEntitySystem(),
            new DelayedCapturePointSpawnSystem(),
            new RecentlyTookDamageSystem(),
            new TimeoutSystem(),
            new AmbushWinConditionSystem(),
            new GameOverSystem(),
            new RemoveAfterTimeSystem(),
            new TimeSystem(),
            new UIModificationSystem(),
            new CameraSystem(),
        ]);
}
