/*
 * Turns slot events of the simulation into interface sounds. Subscribe ties each event type to a
 * cue and to one of two routes: the acting player's own events go through
 * PlayLocalSoundWithEventChannel, a finished research through OnResearchFinished and then
 * PlayTeamSoundWithEventChannel. Both routes ask SeenBefore first, so an event raised again by a
 * re-simulated tick does not sound twice.
 */
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Sounds;

/// <summary>
/// Feedback sounds of building, casting and research. Most reach only the player who acted (never a spectator); a
/// finished research sounds for every player of its team, once the game has started.
/// </summary>
public sealed class SlotEventsListener : MatchSoundListener
{
    public AudioCue? unitAddedToBuildQueueCue;
    public AudioCue? failedSlotActionCue;
    public AudioCue? cancelBuildActionCue;
    public AudioCue? upgradeStartSuccessCue;
    public AudioCue? spellActivatedSuccessCue;
    public AudioCue? researchCompletedCue;

    protected override void Subscribe(EventDispatcher events)
    {
        // The lambdas read the cue field when the event arrives, so cues assigned after
        // subscribing still play.
        events.Subscribe<EventUnitAddedToBuildQueue>(this, e => PlayLocalSoundWithEventChannel(e, e.PlayerRef, unitAddedToBuildQueueCue));
        events.Subscribe<EventCancelBuildingUnit>(this, e => PlayLocalSoundWithEventChannel(e, e.PlayerRef, cancelBuildActionCue));
        events.Subscribe<EventFailedSpellActivated>(this, e => PlayLocalSoundWithEventChannel(e, e.PlayerRef, failedSlotActionCue));
        events.Subscribe<EventFailedUnitAddedToBuildQueue>(this, e => PlayLocalSoundWithEventChannel(e, e.PlayerRef, failedSlotActionCue));
        events.Subscribe<EventFailedUpgradeStartResearch>(this, e => PlayLocalSoundWithEventChannel(e, e.PlayerRef, failedSlotActionCue));
        events.Subscribe<EventUpgradeStartResearch>(this, e => PlayLocalSoundWithEventChannel(e, e.PlayerRef, upgradeStartSuccessCue));
        events.Subscribe<EventSpellActivated>(this, e => PlayLocalSoundWithEventChannel(e, e.PlayerRef, spellActivatedSuccessCue));
        events.Subscribe<EventResearchFinished>(this, OnResearchFinished);
    }

    public void OnResearchFinished(EventResearchFinished e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // Research settled before the start (a loadout's own upgrades) is silent, and not remembered.
        if (PredictedFrame is not { } frame || !HasGameStarted) return;
        // A spec that is not found fails this pattern just as one with the flag off does, so both
        // stay silent.
        if (frame.FindAsset<ResearchSpec>(e.ResearchSpecRef.Id) is not { makesSoundOnResearched: true }) return;
        PlayTeamSoundWithEventChannel(e, e.TeamEntityRef, researchCompletedCue);
    }

    public void PlayLocalSoundWithEventChannel(EventBase e, PlayerSlot player, AudioCue? cue)
    {
        // Asked before the player check, so another player's event is also passed to SeenBefore.
        if (SeenBefore(e)) return;
        if (IsLocalPlayer(player) && PlayersTeamData.Side != Side.Spectator) cue?.Play();
    }

    public void PlayTeamSoundWithEventChannel(EventBase e, EntityHandle team, AudioCue? cue)
    {
        if (SeenBefore(e)) return;
        // Without a predicted frame, or when the entity has no Team, nothing plays.
        if (PredictedFrame is { } frame && frame.TryGet<Team>(team, out var t) && IsLocalTeam(t.Side)) cue?.Play();
    }
}
