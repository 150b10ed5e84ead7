using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Abilities;

namespace Vallorin.Simulation.Tests.Mages;

/// <summary>The ability world with a recorder of lightning requests, mages on the left and enemies on the right.</summary>
internal sealed class MageWorld : IDisposable
{
    public MageWorld() => Abilities = new AbilityWorld(Lightning);

    public AbilityWorld Abilities { get; }

    public LightningRecorder Lightning { get; } = new();

    public Frame F => Abilities.F;

    public T Add<T>(T asset) where T : AssetObject => Abilities.Add(asset);

    /// <summary>A one-second cast animation with the given events.</summary>
    public AssetRefAnimationSpec Animation(params (Fixed Time, string Name)[] events) => Abilities.World.Animation(Fixed.One, events);

    /// <summary>A left mage at x (facing right, toward the enemy) carrying <paramref name="spell"/>.</summary>
    public EntityHandle Mage(EzrovantGenericSpellSpec spell, Fixed x) => Abilities.Unit(Abilities.Left, x, spell);

    public EntityHandle Enemy(Fixed x, Fixed z = default) => Abilities.World.Unit(Abilities.Right, x, z);

    public EntityHandle Ally(Fixed x, Fixed z = default) => Abilities.World.Unit(Abilities.Left, x, z);

    public void Step(int ticks = 1) => Abilities.World.Step(ticks);

    public List<T> Events<T>() where T : EventBase => Abilities.World.Events<T>();

    public void Dispose() => Abilities.Dispose();
}

/// <summary>Records lightning requests in place of the lightning system.</summary>
internal sealed class LightningRecorder : SystemSignalsOnly<Frame>, ISignalCreateLightning
{
    public List<(EntityHandle Source, EntityHandle Target, int Damage)> Requests { get; } = [];

    public void CreateLightning(Frame f, EntityHandle source, EntityHandle target, int damage) => Requests.Add((source, target, damage));
}

/// <summary>An effect that records whom it was applied to and with which hit.</summary>
internal sealed class RecordingEffect : EffectSpec
{
    public List<(EntityHandle Target, DamageParameters Hit)> Applied { get; } = [];

    public override void Apply(Frame f, EntityHandle target, DamageParameters hit) => Applied.Add((target, hit));
}
