using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Online;

namespace Vallorin.Menu;

/// <summary>Keeps the friend count of the social layer equal to the friend list, when it starts and after every update of the list.</summary>
public sealed class FriendCountUpdater : Behaviour
{
    public BackendFriendsSet? friends;
    public VoidEventChannel? onFriendsUpdated;
    public IntVariable? count;
    [NonSerialized] private bool _registered;

    protected override void Start()
    {
        Refresh();
        if (onFriendsUpdated is null) return;
        onFriendsUpdated.Register(Refresh);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) onFriendsUpdated?.UnRegister(Refresh);
    }

    private void Refresh()
    {
        if (friends != null && count != null) count.Value = friends.Items.Count;
    }
}
