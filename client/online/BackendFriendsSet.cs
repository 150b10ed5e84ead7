using Vallorin.Framework.DataAssets.Sets;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>The backend friend list of the logged-in player, as its last fetch returned it.</summary>
public sealed class BackendFriendsSet : RuntimeSet<FriendInfo>
{
    /// <summary>Puts the fetched list in place of the old one; nothing of the old list is kept.</summary>
    public void Replace(IEnumerable<FriendInfo> friends)
    {
        Items.Clear();
        Items.AddRange(friends);
    }
}
