/*
 * Seating and readiness both end in two global flags that this code sets once and does not clear.
 * When a player's data arrives, the account id picks the side from the runtime config, the first
 * team of that side without a Players list takes the player, and both flags are checked again. A
 * ready signal adds the player to the list in the PlayersReady singleton, which OnInit must have
 * created, and checks the ready flag. The joined check reads the teams' lists, while the ready
 * check reads the singleton's list and asks for at least one team list.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Seats each arriving player on a free team of its side with its loadout and looks, counts the ready players and
/// decides when all have joined and when all are ready.
/// </summary>
public sealed unsafe class PlayerJoinSystem : SystemSignalsOnly<Frame>, ISignalOnPlayerDataSet, ISignalPlayerReady
{
    /// <summary>
    /// The singleton holds a reference to a list on the frame heap, so handlers must resolve it
    /// before reading or adding.
    /// </summary>
    public override void OnInit(Frame f) => f.SetSingleton(new PlayersReady { Players = f.Heap.AllocateList<PlayerSlot>() });

    public void OnPlayerDataSet(FrameBase frame, PlayerSlot player)
    {
        var f = (Frame)frame;
        if (f.GetPlayerData(player.Index) is not { } record)
        {
            return;
        }
        var side = GetSideOfPlayer(f, record.BackendId);
        // Seating comes before both checks because each of them looks at the teams' Players lists.
        SeatPlayer(f, player, record, side);
        UpdateAllPlayersJoined(f);
        // A ready signal can be handled before the player's record arrives, and an id cannot match
        // until then, so readiness is checked again here.
        UpdateAllPlayersReady(f);
        if (f.Global->HasGameStarted)
        {
            f.Events.OnGameStartReminder();
        }
        // Raised whether or not SeatPlayer found a free team, and for spectators too.
        f.Events.SideSet(player, side);
    }

    public void PlayerReady(Frame f, PlayerSlot player)
    {
        Log.Info("Player ready processed: " + player);
        if (!f.TryGetSingletonPointer<PlayersReady>(out var ready) || !f.Heap.TryResolve(ready->Players, out var players))
        {
            return;
        }
        // A repeated signal stops here, which keeps one entry per player in the list.
        if (players.Contains(player))
        {
            return;
        }
        players.Add(player);
        UpdateAllPlayersReady(f);
    }

    /// <summary>Left when the left list holds the id, otherwise right when the right list does, otherwise spectator.</summary>
    public static Side GetSideOfPlayer(Frame f, string? backendId)
    {
        var sides = f.RuntimeConfig.PlayerSides;
        // Without this return, a null id would match a null entry in a side list.
        if (backendId is null)
        {
            return Side.Spectator;
        }
        if (Array.IndexOf(sides.LeftSide, backendId) >= 0)
        {
            return Side.Left;
        }
        return Array.IndexOf(sides.RightSide, backendId) >= 0 ? Side.Right : Side.Spectator;
    }

    /// <summary>Every listed id belongs to a player seated on some team; true at once when no ids are listed.</summary>
    public static bool HaveAllPlayersJoined(Frame f)
    {
        foreach (var id in ListedIds(f))
        {
            if (!IsSeated(f, id))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Every listed id belongs to a ready player whose record has arrived, and some team has players.</summary>
    public static bool HaveAllPlayersReady(Frame f)
    {
        var ids = ListedIds(f);
        // With no ids listed, the match is ready at once, without needing the singleton or a team
        // with players.
        if (ids.Length == 0)
        {
            return true;
        }
        if (!f.TryGetSingleton<PlayersReady>(out var ready) || !f.Heap.TryResolve(ready.Players, out var players))
        {
            return false;
        }
        foreach (var id in ids)
        {
            if (!HoldsPlayerWithId(f, players, id))
            {
                return false;
            }
        }
        // A ready player with a record may still have found no free team, so matching ids alone do
        // not prove that a team is occupied.
        return AnyTeamHasPlayersList(f);
    }

    public static void UpdateAllPlayersJoined(Frame f)
    {
        // The flag doubles as a latch: once it is set, later arrivals return here and the event
        // and signal are not repeated.
        if (f.Global->HasAllPlayersJoined || !HaveAllPlayersJoined(f))
        {
            return;
        }
        f.Events.OnGameAllPlayersHaveJoined();
        // Stored before the signal goes out, so a handler that reads the flag or calls this method
        // again finds the join already done.
        f.Global->HasAllPlayersJoined = true;
        f.Signals.AllPlayersHaveJoined();
    }

    public static void UpdateAllPlayersReady(Frame f)
    {
        if (f.Global->HasAllPlayersReady)
        {
            return;
        }
        f.Global->HasAllPlayersReady = HaveAllPlayersReady(f);
        if (f.Global->HasAllPlayersReady)
        {
            f.Events.OnGameAllPlayersHaveLoaded();
        }
    }

    /// <summary>A statue look given by the level's team asset wins over <paramref name="statuePrototype"/>.</summary>
    public static AssetRefEntityTemplate GrabStatueFromLevelData(Frame f, Team team, AssetRefEntityTemplate statuePrototype)
    {
        if (LevelSystem.GetTeamSpec(f, team) is { } spec
            && spec.AssetRefStatuePersonalizationSpec.IsValid
            && f.FindAsset(spec.AssetRefStatuePersonalizationSpec) is { } look)
        {
            return look.StatuePrototype;
        }
        return statuePrototype;
    }

    /// <summary>
    /// Takes the first team in filter order that has the side and no Players list; if none fits,
    /// nothing changes. With two left teams, the first two left arrivals get one each and a third
    /// stays unseated.
    /// </summary>
    private static void SeatPlayer(Frame f, PlayerSlot player, RuntimePlayer record, Side side)
    {
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out var entity, out Team* team))
        {
            if (team->Side != side || !team->Players.IsNone)
            {
                continue;
            }
            // Having this list is what marks the team as taken for later arrivals; the player
            // itself is added at the end.
            team->Players = f.Heap.AllocateList<PlayerSlot>();
            // Either switch, the global one or the one in the runtime config, leaves the team's
            // existing SlottableSpecs untouched.
            if (!f.Global->GameFeatures.DisableUserCustomLoadout && !f.RuntimeConfig.DisableUserCustomLoadout)
            {
                team->SlottableSpecs = f.Heap.AllocateList<AssetRefSlottableSpec>();
                var loadout = f.Heap.Resolve(team->SlottableSpecs);
                foreach (var card in JoiningLoadout.Repair(f, record.SlottableSpecs, player))
                {
                    loadout.Add(card);
                }
            }
            // An existing list is kept, so the record's attachments are added to those already on
            // the team.
            if (team->AssetRefStatueAttachmentSpecs.IsNone)
            {
                team->AssetRefStatueAttachmentSpecs = f.Heap.AllocateList<AssetRefStatueAttachmentSpec>();
            }
            if (f.FindAsset(record.StatuePersonalizationSpec) is { } look)
            {
                team->AssetRefStatuePrototype = look.StatuePrototype;
            }
            // Runs after the player's own look is applied so that the level's look can replace it;
            // if the level gives none, the current value comes back unchanged.
            team->AssetRefStatuePrototype = GrabStatueFromLevelData(f, *team, team->AssetRefStatuePrototype);
            if (record.SkinSpecs is { } skinSpecs)
            {
                var skins = f.Heap.AllocateDictionary<AssetRefSlottableSpec, AssetRefSkinSpec>();
                var byCard = f.Heap.Resolve(skins);
                foreach (var skin in skinSpecs)
                {
                    // One skin per card: a second skin for the same card is ignored.
                    if (f.FindAsset(skin) is { } asset)
                    {
                        byCard.TryAdd(asset.AssetRefSlottableSpec, skin);
                    }
                }
                f.Set(entity, new TeamSkins { skins = skins });
            }
            var attachments = f.Heap.Resolve(team->AssetRefStatueAttachmentSpecs);
            foreach (var attachment in record.StatueAttachmentsSpecs ?? [])
            {
                attachments.Add(attachment);
            }
            f.Set(entity, new TeamTimeout { SecondsMissingFor = Fixed.Zero });
            f.Heap.Resolve(team->Players).Add(player);
            return;
        }
    }

    /// <summary>
    /// Left ids come first, then right ones; an id in both lists is only checked twice.
    /// </summary>
    private static string[] ListedIds(Frame f)
    {
        var sides = f.RuntimeConfig.PlayerSides;
        return [.. sides.LeftSide, .. sides.RightSide];
    }

    private static bool IsSeated(Frame f, string id)
    {
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            if (f.Heap.TryResolve(team->Players, out var players) && HoldsPlayerWithId(f, players, id))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether one of <paramref name="players"/> has a record with the account id <paramref name="id"/>.</summary>
    private static bool HoldsPlayerWithId(Frame f, HeapListRef<PlayerSlot> players, string id)
    {
        foreach (var player in players)
        {
            // A player whose record is missing yields null here and so cannot match a listed id.
            if (f.GetPlayerData(player.Index)?.BackendId == id)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Tests only that a list was allocated, which SeatPlayer does when it takes a team.
    /// </summary>
    private static bool AnyTeamHasPlayersList(Frame f)
    {
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out _, out Team* team))
        {
            if (!team->Players.IsNone)
            {
                return true;
            }
        }
        return false;
    }
}
