using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Sounds;

/// <summary>
/// Plays the sounds the simulation names itself, through their <see cref="SFXSpecAsset"/>. It keeps no memory of
/// events: a re-simulated tick that raises the sound again plays it again.
/// </summary>
public sealed class SFXSpecEventListener : MatchSoundListener
{
    protected override void Subscribe(EventDispatcher events) => events.Subscribe<EventPlaySound>(this, PlaySound);

    public void PlaySound(EventPlaySound e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!e.AssetRefAudioSpec.IsValid) return;
        SFXSpecAsset.Find(e.AssetRefAudioSpec.Id)?.Play(ToWorld(e.Position));
    }
}
