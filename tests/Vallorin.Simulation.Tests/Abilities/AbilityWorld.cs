/*
 * Wraps a UnitWorld so that ability tests start with one team per side and the stun, casting AI,
 * ability and block stance systems running. A test gives units their abilities through Unit,
 * triggers one with Cast or lets the AI do it, then advances frames and reads components or
 * ability slots. All helpers work on the wrapped world's current frame, and disposing this object
 * disposes that world.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Units;

namespace Vallorin.Simulation.Tests.Abilities;

/// <summary>The unit world with the ability systems added, and helpers to give units abilities.</summary>
internal sealed unsafe class AbilityWorld : IDisposable
{
    public AbilityWorld(params SystemBase[] probes)
    {
        World = new UnitWorld(null, [new StunSystem(), new AbilityCastingAiSystem(), new AbilitySystem(), new BlockStanceSystem(), .. probes]);
        Left = World.Team(Side.Left, -9);
        Right = World.Team(Side.Right, 9);
    }

    public UnitWorld World { get; }

    public Frame F => World.F;

    public EntityHandle Left { get; }

    public EntityHandle Right { get; }

    public int Fps => F.SessionConfig.UpdateFPS;

    public T Add<T>(T asset) where T : AssetObject => World.Add(asset);

    /// <summary>A unit of <paramref name="team"/> at x with the given abilities in slot order.</summary>
    public EntityHandle Unit(EntityHandle team, Fixed x, params AbilitySpec[] abilities)
    {
        var unit = World.Unit(team, x);
        // The list lives on the frame heap, and the order of the specs fixes the slot index that
        // Ability, SetAbility and Cast take.
        var list = F.Heap.AllocateList<AbilityData>();
        foreach (var spec in abilities)
        {
            F.Heap.Resolve(list).Add(new AbilityData { AbilitySpec = new AssetRefAbilitySpec(spec.Guid) });
        }
        F.Set(unit, new AbilityCoordinator { Abilities = list });
        return unit;
    }

    public AbilityData Ability(EntityHandle unit, int index = 0) => F.Heap.Resolve(F.Get<AbilityCoordinator>(unit).Abilities)[index];

    public void SetAbility(EntityHandle unit, AbilityData data, int index = 0) =>
        F.Heap.Resolve(F.Get<AbilityCoordinator>(unit).Abilities)[index] = data;

    /// <summary>Steps until the frame number is <paramref name="number"/>.</summary>
    public void StepTo(int number) => World.Step(number - F.Number);

    public Fixed HealthOf(EntityHandle unit) => World.HealthOf(unit);

    /// <summary>
    /// Raises the cast signal without stepping, so effects of the cast itself can be checked in the
    /// same frame.
    /// </summary>
    public void Cast(EntityHandle unit, int index = 0) => F.Signals.UnitCastAbility(unit, index);

    public void Dispose() => World.Dispose();
}
