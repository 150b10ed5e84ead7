/*
 * Serves key-value data to the session's player. Both player scopes are read through GetData,
 * which differs only in the scope it passes to the store, while updates always go to the user
 * scope. Handlers that return null are answered by Handle with an empty object.
 */
using Microsoft.AspNetCore.Builder;
using Vallorin.Server.Storage;

namespace Vallorin.Server.Api;

/// <summary>User data (the player's own), read-only data (written by operators and the server) and title data (the same for everyone).</summary>
internal sealed partial class BackendApi
{
    private void MapData(WebApplication app)
    {
        Post(app, "/api/user-data/get", needsSession: true, call => GetData(call, DataScope.User));

        Post(app, "/api/readonly-data/get", needsSession: true, call => GetData(call, DataScope.ReadOnly));

        Post(app, "/api/user-data/update", needsSession: true, async call =>
        {
            var changes = call.Body.TextMap("data", Limits.Key, Limits.DataValue, Limits.MaxChangesPerUpdate);
            // One server-kept key refuses the whole update before the store is called, so the
            // other changes in the body are not applied either.
            if (changes.Any(change => change.Key == RenameCounter.Key))
            {
                throw new ApiException(403, ErrorCodes.KeyKeptByServer, "KeyKeptByServer", $"the key {RenameCounter.Key} is kept by the server");
            }
            if (await store.UpdateDataAsync(DataScope.User, call.AccountId, changes, Limits.MaxKeysPerPlayer, call.NowMs) == DataUpdateResult.TooManyKeys)
            {
                throw new ApiException(409, ErrorCodes.TooManyKeys, "TooManyKeys", $"a player keeps at most {Limits.MaxKeysPerPlayer} keys");
            }
            return null;
        });

        Post(app, "/api/title-data/get", needsSession: true, async call =>
        {
            var keys = call.Body.TextList("keys", Limits.Key, Limits.MaxKeysPerRequest);
            var records = await store.GetTitleDataAsync(keys);
            return new { data = records.ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal) };
        });
    }

    private async Task<object?> GetData(Call call, DataScope scope)
    {
        var keys = call.Body.TextList("keys", Limits.Key, Limits.MaxKeysPerRequest);
        var records = await store.GetDataAsync(scope, call.AccountId, keys);
        // ToDictionary throws on a repeated key, so the store must return each key once.
        // Dictionary keys keep their stored spelling, because the web JSON defaults camel-case
        // property names only.
        return new { data = records.ToDictionary(r => r.Key, r => (object)new { value = r.Value, lastUpdated = Time(r.UpdatedMs) }, StringComparer.Ordinal) };
    }
}
