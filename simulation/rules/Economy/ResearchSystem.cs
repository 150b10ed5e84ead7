using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Each team's research table: starts levels (charging their price), finishes them when their time has run out and
/// lets the card's research asset apply the upgrade; forwards unit and spell signals to the research assets in the tables.
/// </summary>
public sealed unsafe class ResearchSystem : SystemMainThreadFilter<Frame, Team, Research>,
    ISignalOnSpellCasted,
    ISignalOnGameInit,
    ISignalStartResearch,
    ISignalGiveResearch,
    ISignalCancelResearch,
    ISignalOnUnitPreRemoved,
    ISignalOnUnitSpawned,
    ISignalOnUnitBuiltFromQueue
{
    public const string MaxLevelMessage = "Already at Max level";
    public const string AlreadyResearchingMessage = "Already researching";

    // An instant level starts this far in the past, so it finishes in the research update of the same tick.
    private static readonly Fixed InstantStartTime = Fixed.FromRaw(int.MinValue); // -32768

    private const int MaxEntriesCopiedToStack = 64;

    public override void OnInit(Frame f)
    {
        var teams = f.Filter<Team>();
        while (teams.Next(out var team, out _))
        {
            f.Set(team, new Research { Progress = f.Heap.AllocateDictionary<AssetRefSlottableSpec, ResearchStatus>(8) });
        }
    }

    public override void Update(Frame f, EntityHandle entity, Team* team, Research* research)
    {
        if (!f.Heap.TryResolve(research->Progress, out var progress))
        {
            return;
        }
        var sandbox = f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec) is { IsSandboxMode: true };
        // The hooks may change the table; the entries present now are walked in table order. A table holds one entry
        // per card at most, so it is copied to the stack.
        Span<(AssetRefSlottableSpec Card, ResearchStatus Status)> entries = progress.Count <= MaxEntriesCopiedToStack
            ? stackalloc (AssetRefSlottableSpec, ResearchStatus)[progress.Count]
            : new (AssetRefSlottableSpec, ResearchStatus)[progress.Count];
        CopyEntries(progress, entries);
        foreach (var (card, status) in entries)
        {
            if (!status.IsResearching || f.FindAsset(card) is not { } spec)
            {
                continue;
            }
            var duration = spec.ResearchCost(f, status.ResearchLevel).TimeSeconds;
            if (sandbox)
            {
                duration = Fixed.FromRaw(duration.RawValue / 10);
            }
            if (f.Global->Time - status.TimeStartedResearching <= duration)
            {
                continue;
            }
            var finished = new ResearchStatus
            {
                ResearchLevel = status.ResearchLevel + 1,
                IsFullyResearched = status.IsFullyResearched || status.ResearchLevel + 1 >= spec.NumResearchLevels(),
                IsResearched = true,
                IsResearching = false,
                TimeStartedResearching = status.TimeStartedResearching,
            };
            progress[card] = finished;
            f.FindAsset(spec.RefResearchSpec)?.ResearchFinished(f, entity, card, finished);
            f.Events.ResearchFinished(spec.RefResearchSpec, entity);
            if (!f.TryGetPointer(entity, out research) || !f.Heap.TryResolve(research->Progress, out progress))
            {
                return;
            }
        }
    }

    public void StartResearch(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec slotSpec) =>
        BeginResearch(f, playerRef, team, slotSpec, isFree: false, isInstant: false);

    public void GiveResearch(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec slotSpec) =>
        BeginResearch(f, playerRef, team, slotSpec, isFree: true, isInstant: true);

    public static void BeginResearch(Frame f, PlayerSlot player, EntityHandle team, AssetRefSlottableSpec card, bool isFree, bool isInstant)
    {
        if (f.FindAsset(card) is not { } spec || !f.TryGet<Team>(team, out var teamValue)
            || !f.TryGet<Research>(team, out var research) || !f.Heap.TryResolve(research.Progress, out var progress))
        {
            return;
        }
        progress.TryGetValue(card, out var existing);
        switch (RefusalOf(f, spec, teamValue, existing, isFree))
        {
            case Refusal.MaxLevel:
                Refuse(f, player, MaxLevelMessage);
                return;
            case Refusal.NotEnoughGold:
                Refuse(f, player, CostMessages.NotEnoughGold);
                return;
            case Refusal.NotEnoughMana:
                Refuse(f, player, CostMessages.NotEnoughMana);
                return;
            case Refusal.AlreadyResearching:
                if (player.IsValid)
                {
                    f.Events.MessageToUser(player, AlreadyResearchingMessage);
                }
                return;
        }
        var level = existing.ResearchLevel;
        var cost = spec.ResearchCost(f, level);
        progress[card] = new ResearchStatus
        {
            ResearchLevel = level,
            IsFullyResearched = false,
            IsResearched = level > 0,
            IsResearching = true,
            TimeStartedResearching = isInstant ? InstantStartTime : f.Global->Time,
        };
        if (!isFree)
        {
            TeamSystem.TakeGold(f, team, cost.Gold);
            TeamSystem.TakeMana(f, team, cost.Mana);
        }
        // Raised for computer teams too (with the empty player), so a match between computer teams shows its research.
        f.Events.UpgradeStartResearch(player);
    }

    /// <summary>Why a start of the card's next level is refused, checked in the order the player hears about it.</summary>
    public enum Refusal
    {
        None,
        MaxLevel,
        NotEnoughGold,
        NotEnoughMana,
        AlreadyResearching,
    }

    /// <summary>
    /// The rule <see cref="BeginResearch"/> applies to the card's entry in the team's table (the empty entry when the
    /// card has none yet); a free level ignores the price.
    /// </summary>
    public static Refusal RefusalOf(Frame f, SlottableSpec spec, in Team team, in ResearchStatus status, bool isFree)
    {
        if (status.ResearchLevel >= spec.NumResearchLevels())
        {
            return Refusal.MaxLevel;
        }
        var cost = spec.ResearchCost(f, status.ResearchLevel);
        if (cost.Gold > team.Gold && !isFree)
        {
            return Refusal.NotEnoughGold;
        }
        if (cost.Mana > team.Mana && !isFree)
        {
            return Refusal.NotEnoughMana;
        }
        return status.IsResearching ? Refusal.AlreadyResearching : Refusal.None;
    }

    /// <summary>
    /// A paid start of the card's next level would do nothing: it would be refused, or the team keeps no research
    /// table. Lets the computer skip asking, so a match does not fill with refusals nobody reads.
    /// </summary>
    public static bool WouldRefuse(Frame f, EntityHandle team, in Team teamValue, AssetRefSlottableSpec card, SlottableSpec spec)
    {
        if (!f.TryGet<Research>(team, out var research) || !f.Heap.TryResolve(research.Progress, out var progress))
        {
            return true;
        }
        progress.TryGetValue(card, out var status);
        return RefusalOf(f, spec, teamValue, status, isFree: false) != Refusal.None;
    }

    private static void Refuse(Frame f, PlayerSlot player, string message)
    {
        if (player.IsValid)
        {
            f.Events.MessageToUser(player, message);
        }
        f.Events.FailedUpgradeStartResearch(player);
    }

    /// <summary>Stops the level in progress and refunds its price; a level that was given (free and instant) paid nothing and gets nothing back.</summary>
    public void CancelResearch(Frame f, EntityHandle team, AssetRefSlottableSpec slotSpec)
    {
        if (f.FindAsset(slotSpec) is not { } spec || !f.TryGet<Research>(team, out var research)
            || !f.Heap.TryResolve(research.Progress, out var progress)
            || !progress.TryGetValue(slotSpec, out var status) || !status.IsResearching)
        {
            return;
        }
        status.IsResearching = false;
        progress[slotSpec] = status;
        if (status.TimeStartedResearching == InstantStartTime)
        {
            return;
        }
        var cost = spec.ResearchCost(f, status.ResearchLevel);
        TeamSystem.GiveGold(f, team, cost.Gold);
        TeamSystem.GiveMana(f, team, cost.Mana);
    }

    public void OnGameInit(Frame f)
    {
        var teams = f.Filter<Team, Research>();
        while (teams.NextUnsafe(out var entity, out var team, out _))
        {
            AutoResearchEnchantmentIfPossible(f, entity, *team);
        }
    }

    public static void AutoResearchEnchantmentIfPossible(Frame f, EntityHandle entity, in Team team)
    {
        if (!f.Heap.TryResolve(team.SlottableSpecs, out var loadout))
        {
            return;
        }
        var cards = new AssetRefSlottableSpec[loadout.Count];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i] = loadout[i];
        }
        foreach (var card in cards)
        {
            if (f.FindAsset(card) is { } spec && spec.ShouldBeAutoResearched())
            {
                f.Signals.StartResearch(PlayerSlot.None, entity, card);
            }
        }
    }

    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (!f.TryGet<TeamMember>(entityRef, out var member))
        {
            return;
        }
        ForEachEntry(f, member.Team, (spec, card, _) => spec.UnitBuilt(f, entityRef, member.Team, card), onlyResearched: false);
    }

    public void OnUnitBuiltFromQueue(Frame f, EntityHandle teamEntityRef, EntityHandle entityRef, AssetRefSlottableSpec unitSpec,
        SpawnUnitRequest spawnUnitRequest) =>
        ForEachEntry(f, teamEntityRef, (spec, _, _) => spec.UnitBuiltFromQueue(f, entityRef, teamEntityRef, unitSpec), onlyResearched: true);

    public void OnUnitPreRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec) =>
        ForEveryTeam(f, (spec, card, team) => spec.UnitPreRemoved(f, entityRef, team, card));

    public void OnSpellCasted(Frame f, EntityHandle teamEntityRef, AssetRefSlottableSpec assetRefSpellSpec) =>
        ForEveryTeam(f, (spec, card, team) => spec.SpellCast(f, teamEntityRef, team, card));

    private static void ForEveryTeam(Frame f, Action<ResearchSpec, AssetRefSlottableSpec, EntityHandle> hook)
    {
        var teams = f.Filter<Team, Research>();
        while (teams.Next(out var team, out _, out _))
        {
            ForEachEntry(f, team, hook, onlyResearched: false);
        }
    }

    /// <summary>Calls the hook for the team's entries in table order (those present when the walk starts); cards without a research asset are skipped.</summary>
    private static void ForEachEntry(Frame f, EntityHandle team, Action<ResearchSpec, AssetRefSlottableSpec, EntityHandle> hook, bool onlyResearched)
    {
        if (!f.TryGet<Research>(team, out var research) || !f.Heap.TryResolve(research.Progress, out var progress))
        {
            return;
        }
        foreach (var (card, status) in Entries(progress))
        {
            if ((onlyResearched && !status.IsResearched) || f.FindAsset(card) is not { } cardSpec
                || f.FindAsset(cardSpec.RefResearchSpec) is not { } spec)
            {
                continue;
            }
            hook(spec, card, team);
        }
    }

    private static (AssetRefSlottableSpec Card, ResearchStatus Status)[] Entries(HeapDictionaryRef<AssetRefSlottableSpec, ResearchStatus> progress)
    {
        var entries = new (AssetRefSlottableSpec, ResearchStatus)[progress.Count];
        CopyEntries(progress, entries);
        return entries;
    }

    private static void CopyEntries(HeapDictionaryRef<AssetRefSlottableSpec, ResearchStatus> progress,
        Span<(AssetRefSlottableSpec Card, ResearchStatus Status)> entries)
    {
        var i = 0;
        foreach (var entry in progress)
        {
            entries[i++] = (entry.Key, entry.Value);
        }
    }
}
