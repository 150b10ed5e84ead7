/*
 * Registers the four login calls and turns a proof of identity into a session. Each handler finds
 * or creates an account through the store, then hands it to Issue, which stores the new session
 * and builds the answer. The calls run without a session, so Handle limits them by the caller's
 * address before the body is read. Device, custom and games-service ids reach the store only as
 * hashes.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Vallorin.Server.Security;
using Vallorin.Server.Storage;

namespace Vallorin.Server.Api;

/// <summary>Logins: each answers a new session ticket. The ticket and the key it was bought with are never logged.</summary>
internal sealed partial class BackendApi
{
    private void MapAuth(WebApplication app)
    {
        Post(app, "/api/auth/device", needsSession: false, async call =>
        {
            var b = call.Body;
            var deviceId = b.Text("deviceId", Limits.SignInId);
            var os = b.OptionalText("os", Limits.DeviceText);
            var model = b.OptionalText("model", Limits.DeviceText);
            // A null login means no account came of it and is answered 404. createAccount counts
            // as true when the body leaves it out, so a first login needs no separate sign-up
            // call.
            var login = await store.LoginByIdentityAsync(IdentityKind.Device, Secrets.Hash(deviceId), os, model, b.Flag("createAccount", true), call.NowMs);
            return await Issue(call, login ?? throw ApiException.AccountNotFound("no account has this device"), "device");
        });

        Post(app, "/api/auth/custom", needsSession: false, async call =>
        {
            var customId = call.Body.Text("customId", Limits.SignInId);
            var login = await store.LoginByIdentityAsync(IdentityKind.Custom, Secrets.Hash(customId), null, null, call.Body.Flag("createAccount", true), call.NowMs);
            return await Issue(call, login ?? throw ApiException.AccountNotFound("no account has this custom id"), "custom id");
        });

        Post(app, "/api/auth/email", needsSession: false, async call =>
        {
            var email = Limits.NormaliseEmail(call.Body.Text("email", Limits.Email));
            var password = call.Body.Text("password", Limits.Password);
            var found = await store.FindPasswordLoginAsync(email);
            // Verify stands first, so it also runs when no account has the address. An unknown
            // address and a wrong password then give the same 401, which does not tell the caller
            // which one was wrong.
            if (!PasswordHasher.Verify(password, found?.PasswordHash, options.PasswordIterations) || found is null)
            {
                throw new ApiException(401, ErrorCodes.InvalidCredentials, "InvalidCredentials", "the e-mail address or the password is wrong");
            }
            await store.TouchLastLoginAsync(found.AccountId, call.NowMs);
            return await Issue(call, new IdentityLogin(found.AccountId, found.EntityId, false), "e-mail");
        });

        Post(app, "/api/auth/games-service", needsSession: false, async call =>
        {
            var gamesServiceId = RedeemGamesServiceCode(call.Body.Text("serverAuthCode", Limits.AuthCode));
            // Unlike the device and custom logins, createAccount is false here when absent: an
            // unlinked games-service id gets a 404 unless the body asks for an account.
            var login = await store.LoginByIdentityAsync(IdentityKind.GamesService, Secrets.Hash(gamesServiceId), null, null, call.Body.Flag("createAccount", false), call.NowMs);
            return await Issue(call, login ?? throw ApiException.AccountNotFound("no account is linked to this games-service account"), "games service");
        });
    }

    private async Task<object?> Issue(Call call, IdentityLogin login, string how)
    {
        var ticket = Secrets.NewToken();
        // The store gets only the ticket's hash, and CheckSession hashes the header the same way
        // to find the session, so both must keep using Secrets.Hash. The last argument is the
        // expiry: a lifetime of one hour adds 3,600,000 ms to the call's start.
        await store.CreateSessionAsync(Secrets.Hash(ticket), login.AccountId, call.NowMs, call.NowMs + (long)options.SessionLifetime.TotalMilliseconds);
        if (login.NewlyCreated) log.LogInformation("account {Player} created by a {How} login", login.AccountId, how);
        else log.LogInformation("player {Player} logged in by {How}", login.AccountId, how);
        return new
        {
            playerId = login.AccountId,
            entity = Entity(login.EntityId),
            sessionTicket = ticket,
            newlyCreated = login.NewlyCreated,
        };
    }

    /// <summary>The games-service player behind a sign-in code; refused when this server has no games service or the code is not good.</summary>
    private string RedeemGamesServiceCode(string code)
    {
        if (options.GamesService is not { } service)
        {
            throw new ApiException(403, ErrorCodes.GamesServiceRefused, "GamesServiceRefused", "games-service sign-in is not available on this server");
        }
        return service.Redeem(code) ?? throw new ApiException(403, ErrorCodes.GamesServiceRefused, "GamesServiceRefused", "the games service refused the sign-in code");
    }
}
