/*
 * Takes build requests for a team, keeps them as items in the team's build queues and turns
 * finished items into spawn signals. A request passes the price check and the one-general check,
 * then is stored in the queue picked by tag and paid for. Queue 0 is the default queue made by
 * OnInit; tagged queues are appended behind it. Update calls UpdateBuildQueue for each team, which
 * counts the heads down. The queues live on the frame's heap behind the team's UnitSpawner, so
 * they must be resolved before use.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Build requests, the build queues and their countdown, and cancels.</summary>
public sealed unsafe partial class SpawnUnitSystem
{
    /// <summary>
    /// Ends without an event when the entity is no team, the card does not load or the general
    /// limit is hit; a shortage does raise events. IsFree skips the price check and
    /// IgnoreGeneralLimits the general check. Nothing is charged until AddUnitToBuildQueue has
    /// stored the item.
    /// </summary>
    public void BuildUnit(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec unitSpec, BuildUnitParams buildUnitParams)
    {
        if (!f.TryGet<Team>(team, out var value) || f.FindAsset(unitSpec) is not { } card)
        {
            return;
        }
        // Meeting the price exactly is enough: 100 gold buys a card that costs 100.
        if (!buildUnitParams.IsFree && !(value.Gold >= card.Cost.Gold && value.Mana >= card.Cost.Mana))
        {
            // Gold is tested first: a card short of both shows only the gold text.
            if (card.Cost.Gold > value.Gold && playerRef.IsValid)
            {
                f.Events.MessageToUser(playerRef, CostMessages.NotEnoughGold);
            }
            else if (value.Mana < card.Cost.Mana && playerRef.IsValid)
            {
                f.Events.MessageToUser(playerRef, CostMessages.NotEnoughMana);
            }
            // Raised for either shortage, even when the player slot is invalid and no text was
            // sent.
            f.Events.FailedUnitAddedToBuildQueue(playerRef);
            return;
        }
        if (!buildUnitParams.IgnoreGeneralLimits && CheckForGeneralOverLimit(f, value, card, team))
        {
            return;
        }
        AddUnitToBuildQueue(f, playerRef, team, unitSpec, card, buildUnitParams);
    }

    /// <summary>
    /// Removes one queued copy of the card. The queues are searched from the default one on, so a
    /// copy there goes before a copy in a tagged queue, whichever was queued later.
    /// </summary>
    public void CancelBuildUnit(Frame f, EntityHandle team, AssetRefSlottableSpec unitSpec, PlayerSlot playerRef)
    {
        if (!f.TryGetPointer<UnitSpawner>(team, out var spawner) || !f.Heap.TryResolve(spawner->BuildQueues, out var queues))
        {
            return;
        }
        for (var q = 0; q < queues.Count; q++)
        {
            if (!f.Heap.TryResolve(queues[q].Queue, out var items))
            {
                continue;
            }
            // The most recently queued copy goes first.
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.SlottableSpec != unitSpec)
                {
                    continue;
                }
                // A free build took nothing, so it gives nothing back. A paid one returns the
                // card's full price, however far its countdown has run.
                if (!item.WasFree && f.FindAsset(unitSpec) is { } card)
                {
                    TeamSystem.GiveGold(f, team, card.Cost.Gold);
                    TeamSystem.GiveMana(f, team, card.Cost.Mana);
                }
                items.RemoveAt(i);
                f.Events.CancelBuildingUnit(playerRef);
                return;
            }
        }
    }

    public void AddBuildQueue(Frame f, EntityHandle teamEntityRef, AssetRefTagSpec TagSpecFilter)
    {
        if (!f.TryGetPointer<UnitSpawner>(teamEntityRef, out var spawner) || !f.Heap.TryResolve(spawner->BuildQueues, out var queues))
        {
            return;
        }
        if (AlreadyHasBuildQueue(TagSpecFilter, queues))
        {
            return;
        }
        var added = new BuildQueue { Queue = f.Heap.AllocateList<BuildQueueItem>(), TagSpecFilter = TagSpecFilter };
        // The new queue goes last, so the loop below can stop at Count - 1 and never moves items
        // out of the list it is filling.
        queues.Add(added);
        var moved = f.Heap.Resolve(added.Queue);
        // Units already queued for the tag move over with their remaining times, in their order.
        for (var q = 0; q < queues.Count - 1; q++)
        {
            if (!f.Heap.TryResolve(queues[q].Queue, out var items))
            {
                continue;
            }
            // The index stands still after a removal because the next item slides into its place:
            // when A at 0 moves out, B is then at 0 and must be tested there.
            for (var i = 0; i < items.Count;)
            {
                var item = items[i];
                if (f.FindAsset(item.SlottableSpec) is { } card && TagQueries.CardHasTag(f, card, TagSpecFilter))
                {
                    moved.Add(item);
                    items.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }
        }
    }

    /// <summary>A team holds at most one unit of each general card, alive or queued.</summary>
    public static bool CheckForGeneralOverLimit(Frame f, in Team team, SlottableSpec spec, EntityHandle teamEntity)
    {
        if (!spec.IsGeneral(f))
        {
            return false;
        }
        AssetRefSlottableSpec card = spec;
        // Living units come from UnitCounts, which SpawnOnTeam raises and OnUnitRemoved lowers; a
        // card without an entry counts as 0. With none alive and one copy queued the sum is 1, so
        // a second request is refused.
        var count = f.Heap.TryResolve(team.UnitCounts, out var counts) && counts.TryGetValue(card, out var alive) ? alive : 0;
        if (f.TryGetPointer<UnitSpawner>(teamEntity, out var spawner) && f.Heap.TryResolve(spawner->BuildQueues, out var queues))
        {
            foreach (var queue in queues)
            {
                if (!f.Heap.TryResolve(queue.Queue, out var items))
                {
                    continue;
                }
                foreach (var item in items)
                {
                    if (item.SlottableSpec == card)
                    {
                        count++;
                    }
                }
            }
        }
        return count > 0;
    }

    /// <summary>The last queue whose tag the card carries, or the default queue; the default queue's filter is not tested.</summary>
    public static BuildQueue SelectBestQueueForUnit(Frame f, SlottableSpec spec, HeapListRef<BuildQueue> queues)
    {
        // Needs at least one queue, which AddUnitToBuildQueue checks before calling. With the
        // queues default, A and B, a card that carries both tags lands in B.
        var choice = queues[0];
        for (var i = 1; i < queues.Count; i++)
        {
            if (TagQueries.CardHasTag(f, spec, queues[i].TagSpecFilter))
            {
                choice = queues[i];
            }
        }
        return choice;
    }

    public static bool AlreadyHasBuildQueue(AssetRefTagSpec tag, HeapListRef<BuildQueue> queues)
    {
        foreach (var queue in queues)
        {
            if (queue.TagSpecFilter == tag)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Queues the unit and pays for it now, in full, unless the build is free.</summary>
    private static void AddUnitToBuildQueue(Frame f, PlayerSlot player, EntityHandle team, AssetRefSlottableSpec unitSpec, SlottableSpec card, BuildUnitParams parameters)
    {
        if (!f.TryGetPointer<UnitSpawner>(team, out var spawner) || !f.Heap.TryResolve(spawner->BuildQueues, out var queues) || queues.Count == 0)
        {
            return;
        }
        var time = card.Cost.TimeSeconds;
        if (f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec) is { IsSandboxMode: true })
        {
            // The division works on the raw value, where 65536 is one second: 10 s is 655360, and
            // a twentieth of that is 32768, or 0.5 s.
            time = Fixed.FromRaw(time.RawValue / SandboxBuildTimeDivisor);
        }
        var item = new BuildQueueItem
        {
            WasFree = parameters.IsFree,
            SlottableSpec = unitSpec,
            // An override is used as it is, in a sandbox too.
            SecondsLeftToBuild = parameters.BuildTimeOverride != Fixed.Zero ? parameters.BuildTimeOverride : time,
        };
        var queue = SelectBestQueueForUnit(f, card, queues);
        if (f.Heap.TryResolve(queue.Queue, out var items))
        {
            items.Add(item);
            // Payment depends on the list having resolved, so the team pays only for an item that
            // was stored.
            if (!parameters.IsFree)
            {
                TeamSystem.TakeGold(f, team, card.Cost.Gold);
                TeamSystem.TakeMana(f, team, card.Cost.Mana);
            }
        }
        f.Events.UnitAddedToBuildQueue(player);
    }

    /// <summary>
    /// Only each queue's head counts down; it spawns once its time is up and the population cap allows, at most one
    /// unit per queue per tick. A later queue sees the population an earlier queue's spawn raised.
    /// </summary>
    private static void UpdateBuildQueue(Frame f, EntityHandle entity, Team* team, UnitSpawner* spawner)
    {
        if (!f.Heap.TryResolve(spawner->BuildQueues, out var queues))
        {
            return;
        }
        for (var q = 0; q < queues.Count; q++)
        {
            if (!f.Heap.TryResolve(queues[q].Queue, out var items) || items.Count == 0)
            {
                continue;
            }
            ref var head = ref items.GetRef(0);
            // The head is a reference into the list, so the subtraction is kept in the queue.
            // While the population cap holds a unit back its time runs on below zero, and it
            // spawns on the first tick with room.
            head.SecondsLeftToBuild -= f.Global->DeltaTime;
            var card = head.SlottableSpec;
            var population = f.FindAsset(card)?.Cost.Population ?? 0;
            // Filling the cap exactly is allowed: with a cap of 50 and a population of 48, a unit
            // of 2 spawns and a unit of 3 waits.
            if (head.SecondsLeftToBuild > Fixed.Zero || team->Population + population > f.SimulationConfig.MaxPopulation)
            {
                continue;
            }
            f.Signals.SpawnUnit(entity, card, new SpawnUnitRequest
            {
                ApplyLevelCustomization = true,
                ApplyRandomnessToSpawnPosition = true,
                IsFromBuildQueue = true,
                SpawnAtTeamBase = true,
            });
            // The spawn signal has run other handlers by now, so the count is tested again before
            // the head is removed.
            if (items.Count > 0)
            {
                items.RemoveAt(0);
            }
        }
    }
}
