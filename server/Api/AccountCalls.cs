/*
 * Registers the HTTP routes through which a player with a session looks up accounts, changes the
 * display name, links or unlinks identities, adds credentials, asks for recovery and gets a
 * realtime token. Each handler reads its fields from the call's body, passes them to the store,
 * and turns the store's result into a reply object, null or an ApiException. Changes apply to the
 * account of the call itself, never to one named in the body. Device ids, games-service ids and
 * realtime tokens are hashed before they reach the store. Both link routes finish in Linked, and
 * the lookup finishes in AccountInfo.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Vallorin.Server.Security;
using Vallorin.Server.Storage;

namespace Vallorin.Server.Api;

/// <summary>The account: its information, display name, links, credentials and realtime token.</summary>
internal sealed partial class BackendApi
{
    /// <summary>
    /// Candidates offered to the store in one rename. More of them make a NameTaken answer rarer
    /// for a crowded name, at the cost of a longer list per call.
    /// </summary>
    private const int TagsToTry = 40;

    private void MapAccount(WebApplication app)
    {
        Post(app, "/api/account/info", needsSession: true, async call =>
        {
            // A display name wins over a player id when both are sent; with neither, the caller's
            // own account is looked up.
            var byName = call.Body.OptionalText("displayName", Limits.StoredDisplayName);
            var playerId = call.Body.OptionalText("playerId", Limits.PlayerId) ?? call.AccountId;
            var account = byName != null ? await store.FindAccountByDisplayNameAsync(byName) : await store.GetAccountAsync(playerId);
            if (account is null) throw ApiException.AccountNotFound(byName != null ? "no player has that display name" : "there is no such player");
            // Ownership is judged by the account found, not by how it was asked for, so a player
            // who looks up their own display name still gets the owner's view.
            return await AccountInfo(account, own: account.Id == call.AccountId);
        });

        Post(app, "/api/account/display-name", needsSession: true, async call =>
        {
            var baseName = call.Body.Text("displayName", Limits.DisplayName);
            // The tags are drawn before the call, so the store can pick a free one itself without
            // coming back for more.
            var result = await store.RenameAsync(call.AccountId, baseName, RandomTags(), call.NowMs);
            switch (result.Status)
            {
                case RenameStatus.Renamed:
                    log.LogInformation("player {Player} took the display name {Name}", call.AccountId, result.DisplayName);
                    return new { displayName = result.DisplayName };
                case RenameStatus.NoneLeft:
                    throw new ApiException(403, ErrorCodes.NoRenamesLeft, "NoRenamesLeft", "no display name changes remain");
                case RenameStatus.NameTaken:
                    throw new ApiException(409, ErrorCodes.NameNotAvailable, "NameNotAvailable", "that name has no free tag left; choose another name");
                // Every other status ends here, so a new RenameStatus value would be reported as a
                // missing player until it gets its own case.
                default:
                    throw ApiException.AccountNotFound("there is no such player");
            }
        });

        Post(app, "/api/account/link/games-service", needsSession: true, async call =>
        {
            // The code is exchanged for the games-service id first, and the link is kept under
            // that id's hash, not under the code.
            var gamesServiceId = RedeemGamesServiceCode(call.Body.Text("serverAuthCode", Limits.AuthCode));
            var linked = await store.LinkIdentityAsync(call.AccountId, IdentityKind.GamesService, Secrets.Hash(gamesServiceId), null, null, call.Body.Flag("force", false), call.NowMs);
            return Linked(call, linked, "games-service account");
        });

        Post(app, "/api/account/unlink/games-service", needsSession: true, async call =>
        {
            // False means there was nothing to unlink, so a repeated unlink answers 404, whereas a
            // repeated link succeeds.
            if (!await store.UnlinkIdentityAsync(call.AccountId, IdentityKind.GamesService))
            {
                throw new ApiException(404, ErrorCodes.NotLinked, "NotLinked", "no games-service account is linked");
            }
            log.LogInformation("games-service account unlinked from player {Player}", call.AccountId);
            return null;
        });

        Post(app, "/api/account/link/device", needsSession: true, async call =>
        {
            var b = call.Body;
            var deviceId = b.Text("deviceId", Limits.SignInId);
            var os = b.OptionalText("os", Limits.DeviceText);
            var model = b.OptionalText("model", Limits.DeviceText);
            // Read from the body but not kept: only os and model are stored with the link.
            b.OptionalText("kind", Limits.DeviceKind);
            var linked = await store.LinkIdentityAsync(call.AccountId, IdentityKind.Device, Secrets.Hash(deviceId), os, model, b.Flag("force", false), call.NowMs);
            return Linked(call, linked, "device");
        });

        Post(app, "/api/account/credentials", needsSession: true, async call =>
        {
            var username = call.Body.Text("username", Limits.Username);
            var email = Limits.NormaliseEmail(call.Body.Text("email", Limits.Email));
            // Hashing runs before the store is asked, so its cost is paid even when the
            // credentials are then refused.
            var hash = PasswordHasher.Hash(call.Body.Text("password", Limits.Password), options.PasswordIterations);
            switch (await store.AddCredentialsAsync(call.AccountId, username, email, hash))
            {
                case CredentialsResult.Added:
                    log.LogInformation("player {Player} added e-mail credentials", call.AccountId);
                    return null;
                case CredentialsResult.AlreadySet:
                    throw new ApiException(409, ErrorCodes.CredentialsAlreadySet, "CredentialsAlreadySet", "this account already has credentials");
                case CredentialsResult.EmailTaken:
                    throw new ApiException(409, ErrorCodes.EmailNotAvailable, "EmailNotAvailable", "that e-mail address belongs to another account");
                // Any result not named above is reported as a taken user name; a new
                // CredentialsResult value needs its own case.
                default:
                    throw new ApiException(409, ErrorCodes.UsernameNotAvailable, "UsernameNotAvailable", "that user name belongs to another account");
            }
        });

        Post(app, "/api/account/recovery", needsSession: true, async call =>
        {
            var email = Limits.NormaliseEmail(call.Body.Text("email", Limits.Email));
            call.Body.OptionalText("titleId", Limits.AppId);
            // The answer is the same whether an account has that address, so it tells nobody which addresses exist.
            await store.RecordRecoveryRequestAsync(email, call.NowMs);
            // Logs who asked, but not the address asked about.
            log.LogInformation("player {Player} asked for account recovery; no mail is sent", call.AccountId);
            return null;
        });

        Post(app, "/api/realtime/token", needsSession: true, async call =>
        {
            call.Body.OptionalText("appId", Limits.AppId);
            var token = Secrets.NewToken();
            // The store receives only the token's hash, tied to the session's ticket hash; the
            // plain token appears only in the reply below.
            await store.CreateRealtimeTokenAsync(Secrets.Hash(token), call.TicketHash!, call.NowMs);
            return new { token };
        });
    }

    private object? Linked(Call call, LinkResult linked, string what)
    {
        if (linked == LinkResult.LinkedToOtherAccount)
        {
            throw new ApiException(409, ErrorCodes.LinkedToAnotherAccount, "LinkedToAnotherAccount", $"this {what} is already linked to another account");
        }
        // Linking what this account already holds succeeds with the same null reply, but writes no
        // log line.
        if (linked != LinkResult.AlreadyLinked)
        {
            log.LogInformation("{What} linked to player {Player}{Moved}", what, call.AccountId, linked == LinkResult.MovedFromOtherAccount ? ", moved from another account" : "");
        }
        return null;
    }

    /// <summary>The account as its owner sees it, or only its public fields for anyone else.</summary>
    private async Task<object> AccountInfo(AccountRecord account, bool own)
    {
        var statistics = Statistics(await store.GetStatisticsAsync(account.Id, null));
        var common = new Dictionary<string, object?>
        {
            ["playerId"] = account.Id,
            ["entity"] = Entity(account.EntityId),
            ["titleDisplayName"] = account.DisplayName,
            ["avatarUrl"] = account.AvatarUrl,
            ["statistics"] = statistics,
            ["lastLogin"] = Time(account.LastLoginMs),
        };
        // Fields meant only for the owner belong in this block; whatever goes into the dictionary
        // above is shown to any player who looks the account up.
        if (own)
        {
            common["username"] = account.Username;
            common["email"] = account.Email;
            common["gamesServiceLinked"] = account.GamesServiceLinked;
            common["created"] = Time(account.CreatedMs);
        }
        return common;
    }

    /// <summary>
    /// Draws four-digit tags from 0000 to 9999: the upper bound is exclusive and D4 pads with
    /// zeros, so 7 becomes "0007". Draws are independent, so the array may hold the same tag twice.
    /// </summary>
    private static string[] RandomTags()
    {
        var tags = new string[TagsToTry];
        for (var i = 0; i < tags.Length; i++) tags[i] = RandomNumberGenerator.GetInt32(10_000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
        return tags;
    }
}
