using Vallorin.Deterministic;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Simulation;

namespace Vallorin.Presentation;

/// <summary>
/// Base of every listener that turns simulation events into effects, sounds or numbers. A predicted tick simulated
/// again raises its events again; the listener remembers each event it handled by tick and content, and forgets
/// them all once per match, so nothing plays twice and a new match starts afresh.
/// </summary>
public abstract class BaseEffectsListener : SideView
{
    private Action? _clear;

    /// <summary>Raised when a match initialises; the memory is emptied then.</summary>
    public VoidEventChannel? onGameInit;

    /// <summary>Keys of the events already handled in this match.</summary>
    public readonly HashSet<int> effectsSeenBefore = [];

    protected override void Awake()
    {
        onGameInit ??= MatchInitialisedChannel.Instance;
        _clear = OnGameInit;
        onGameInit.Register(_clear);
        base.Awake();
    }

    /// <summary>Most listeners do not depend on the side; those that do override this.</summary>
    public override void UpdateWithSideSet()
    {
    }

    /// <summary>Derived listeners that override this call it first, then end their own subscriptions.</summary>
    protected override void OnDestroy()
    {
        if (_clear != null) onGameInit?.UnRegister(_clear);
    }

    public void OnGameInit() => effectsSeenBefore.Clear();

    /// <summary>Tick and content hash folded into one key; two events that fold alike count as one.</summary>
    public static int GetUniqueEventKey(EventBase ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        return ev.RepeatKey;
    }

    /// <summary>True for an event handled before; otherwise remembers it. Ask first, before any filtering.</summary>
    public bool SeenBefore(EventBase ev) => !effectsSeenBefore.Add(GetUniqueEventKey(ev));

    public bool IsLocalTeam(Side side) => side == PlayersTeamData.Side;

    public bool IsLocalPlayer(PlayerSlot player) => MatchViewContext.Current.Game?.PlayerIsLocal(player) ?? false;
}
