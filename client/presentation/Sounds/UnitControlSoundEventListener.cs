/*
 * Plays one cue when the local player selects a unit and another when the selection becomes empty,
 * once per event and never for a spectator.
 */
using Vallorin.Audio;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Sounds;

/// <summary>Sounds for the local player taking over a unit and letting it go.</summary>
public sealed class UnitControlSoundEventListener : MatchSoundListener
{
    public AudioCue? startControllingCue;
    public AudioCue? endControllingCue;

    protected override void Subscribe(EventDispatcher events) => events.Subscribe<EventUnitSelected>(this, UnitSelected);

    /// <summary>
    /// A unit of EntityHandle.None means letting go, so it picks the end cue.
    /// </summary>
    public void UnitSelected(EventUnitSelected e)
    {
        if (SeenBefore(e)) return;
        if (!IsLocalPlayer(e.Player) || PlayersTeamData.Side == Side.Spectator) return;
        (e.Unit == EntityHandle.None ? endControllingCue : startControllingCue)?.Play();
    }
}
