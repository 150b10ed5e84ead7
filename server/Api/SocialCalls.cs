using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Vallorin.Server.Storage;

namespace Vallorin.Server.Api;

/// <summary>Statistics, leaderboards, profiles, avatars, friends, player events and the inventory. Other players appear only by their public fields.</summary>
internal sealed partial class BackendApi
{
    private void MapSocial(WebApplication app)
    {
        Post(app, "/api/statistics/get", needsSession: true, async call =>
        {
            var names = call.Body.TextList("names", Limits.StatisticName, Limits.MaxKeysPerRequest);
            return new { statistics = Statistics(await store.GetStatisticsAsync(call.AccountId, names)) };
        });

        Post(app, "/api/leaderboard/top", needsSession: true, async call =>
        {
            var statistic = call.Body.Text("statistic", Limits.StatisticName);
            var start = call.Body.Number("start", 0, 0, 1_000_000);
            var max = call.Body.Number("max", Limits.MaxLeaderboardEntries, 1, Limits.MaxLeaderboardEntries);
            return Leaderboard(await store.GetLeaderboardAsync(statistic, start, max));
        });

        Post(app, "/api/leaderboard/around", needsSession: true, async call =>
        {
            var statistic = call.Body.Text("statistic", Limits.StatisticName);
            var max = call.Body.Number("max", Limits.MaxLeaderboardEntries, 1, Limits.MaxLeaderboardEntries);
            // A player without the statistic has no place on the board, so the board's top is shown instead.
            var position = await store.GetLeaderboardPositionAsync(statistic, call.AccountId) ?? 0;
            return Leaderboard(await store.GetLeaderboardAsync(statistic, Math.Max(0, position - max / 2), max));
        });

        Post(app, "/api/profile/get", needsSession: true, async call =>
        {
            var account = await store.GetAccountAsync(call.Body.Text("playerId", Limits.PlayerId)) ?? throw ApiException.AccountNotFound("there is no such player");
            return new
            {
                playerId = account.Id,
                entity = Entity(account.EntityId),
                displayName = account.DisplayName,
                avatarUrl = account.AvatarUrl,
                statistics = Statistics(await store.GetStatisticsAsync(account.Id, null)),
                lastLogin = Time(account.LastLoginMs),
            };
        });

        Post(app, "/api/profile/avatar", needsSession: true, async call =>
        {
            await store.SetAvatarUrlAsync(call.AccountId, call.Body.Text("url", Limits.AvatarUrl));
            return null;
        });

        Post(app, "/api/friends/list", needsSession: true, async call => new
        {
            friends = (await store.GetFriendsAsync(call.AccountId)).Select(f => new
            {
                friendPlayerId = f.Id,
                titleDisplayName = f.DisplayName,
                lastLogin = Time(f.LastLoginMs),
                avatarUrl = f.AvatarUrl,
            }).ToArray(),
        });

        Post(app, "/api/friends/add", needsSession: true, async call =>
        {
            var friend = call.Body.Text("playerId", Limits.PlayerId);
            if (friend == call.AccountId) throw ApiException.Invalid("a player cannot be their own friend");
            switch (await store.AddFriendAsync(call.AccountId, friend, Limits.MaxFriends, call.NowMs))
            {
                case FriendAddResult.Added:
                    return null;
                case FriendAddResult.NoSuchPlayer:
                    throw ApiException.AccountNotFound("there is no such player");
                case FriendAddResult.AlreadyFriends:
                    throw new ApiException(409, ErrorCodes.AlreadyFriends, "AlreadyFriends", "that player is already in the friend list");
                default:
                    throw new ApiException(409, ErrorCodes.TooManyFriends, "TooManyFriends", $"a friend list holds at most {Limits.MaxFriends} players");
            }
        });

        Post(app, "/api/friends/remove", needsSession: true, async call =>
        {
            await store.RemoveFriendAsync(call.AccountId, call.Body.Text("playerId", Limits.PlayerId));
            return null;
        });

        Post(app, "/api/events/player", needsSession: true, async call =>
        {
            var name = call.Body.Text("name", Limits.EventName);
            await store.AddPlayerEventAsync(call.AccountId, name, call.Body.RawObject("body", Limits.MaxEventBodyBytes), call.NowMs);
            return null;
        });

        Post(app, "/api/inventory/get", needsSession: true, async call =>
        {
            var inventory = await store.GetInventoryAsync(call.AccountId);
            return new
            {
                // A 64-bit GUID goes as decimal text: a JSON number would pass through a double on the way.
                items = inventory.Items.Select(i => new { itemId = i.ItemId.ToString(CultureInfo.InvariantCulture), instanceId = i.InstanceId }).ToArray(),
                currencies = inventory.Currencies,
            };
        });
    }

    private static object Leaderboard(IReadOnlyList<LeaderboardRow> rows) => new
    {
        entries = rows.Select(r => new { playerId = r.AccountId, displayName = r.DisplayName, position = r.Position, value = r.Value, avatarUrl = r.AvatarUrl }).ToArray(),
    };
}
