using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Units;

namespace Vallorin.Simulation.Tests.Spells.Casting;

/// <summary>
/// The unit world plus the casting system and the status systems the support spells hand out, two rich opposing
/// teams with casters, their side summaries, and a spell that records what the framework asks of it.
/// </summary>
internal sealed unsafe class SpellWorld : IDisposable
{
    public SpellWorld(SimulationConfig? config = null)
    {
        World = new UnitWorld(config, new PoisonSystem(), new HealOverTimeSystem(), new RageSystem(), new BuffSystem(), new WispDriver(),
            new SpellCastingSystem());
        LeftTeam = Rich(World.Team(Side.Left, -40));
        RightTeam = Rich(World.Team(Side.Right, 40));
        F.Global->LeftSide = World.SideSummary(Side.Left);
        F.Global->RightSide = World.SideSummary(Side.Right);
        new SpellCastingSystem().OnInit(F);
    }

    public UnitWorld World { get; }

    public Frame F => World.F;

    public EntityHandle LeftTeam { get; }

    public EntityHandle RightTeam { get; }

    /// <summary>A card for <paramref name="spell"/> at the given price.</summary>
    public AssetRefSlottableSpec Card(SpellSpec spell, int gold = 0, int mana = 0) =>
        World.Add(new SlottableSpec { Cost = new Cost { Gold = gold, Mana = mana }, RefSpellSpec = World.Add(spell) });

    public void Cast(EntityHandle team, AssetRefSlottableSpec card, FixedVector2 position = default, int player = 0) =>
        F.Signals.CastSpell(team, PlayerSlot.FromIndex(player), card, position);

    public bool TryGetEntry(EntityHandle team, AssetRefSlottableSpec card, out SpellCasting entry) =>
        F.Heap.Resolve(F.Get<SpellCaster>(team).SpellCasting).TryGetValue(card, out entry);

    public List<string?> Messages() => [.. World.Events<EventMessageToUser>().Select(e => e.message)];

    public int Activations() => World.Events<EventSpellActivated>().Count;

    /// <summary>A base marker of <paramref name="side"/> at x.</summary>
    public EntityHandle BaseMarker(Side side, Fixed x)
    {
        var marker = F.Create();
        F.Set(marker, new EntityTransform { Position = new FixedVector3(x, 0, 0), Rotation = FixedQuaternion.Identity });
        F.Set(marker, new BaseMarker { Side = side });
        return marker;
    }

    /// <summary>Both fronts as the side system would have summed them up.</summary>
    public void Fronts(Fixed left, Fixed right, int rightSoldiers = 0)
    {
        var l = F.GetPointer<TeamSide>(F.Global->LeftSide);
        var r = F.GetPointer<TeamSide>(F.Global->RightSide);
        l->MostForwardPosition = left;
        l->MostForwardEnemyPosition = right;
        r->MostForwardPosition = right;
        r->MostForwardEnemyPosition = left;
        r->AggregatedTeamAiVariables.NumMilitaryUnits = rightSoldiers;
    }

    public EntityHandle Tagged(EntityHandle unit, params AssetRefTagSpec[] tags)
    {
        F.Set(unit, new Tag { TagsSpec = World.Add(new TagsSpec { Tags = tags }) });
        return unit;
    }

    public AssetRefTagSpec NewTag() => World.Add(new TagSpec());

    public SpellWorld Step(int ticks = 1)
    {
        World.Step(ticks);
        return this;
    }

    public void Dispose() => World.Dispose();

    private EntityHandle Rich(EntityHandle team)
    {
        var value = F.GetPointer<Team>(team);
        value->Gold = 1000;
        value->Mana = 1000;
        return team;
    }

    /// <summary>Drives the wisps as the spell system does.</summary>
    private sealed class WispDriver : SystemMainThread<Frame>
    {
        public override void Update(Frame f) => HealingWispSpell.UpdateHealingWisps(f);
    }
}

/// <summary>A spell that records its casts and completions and refuses when told to.</summary>
internal sealed class ProbeSpell : SpellSpec
{
    public int Casts { get; private set; }

    public List<(int Tick, SpellCasting Casting)> Completions { get; } = [];

    public string? Refusal { get; set; }

    public override void Cast(Frame f, EntityHandle team, FixedVector2 position) => Casts++;

    public override void WindUpComplete(Frame f, SpellCasting spellCasting) => Completions.Add((f.Number, spellCasting));

    public override bool CanCast(Frame f, EntityHandle team, FixedVector2 position, out string message)
    {
        message = Refusal ?? "";
        return Refusal is null;
    }
}
