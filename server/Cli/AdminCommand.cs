using System.Globalization;
using Vallorin.Server.Api;
using Vallorin.Server.Security;
using Vallorin.Server.Storage;

namespace Vallorin.Server.Cli;

/// <summary>
/// <c>vallorin server admin</c>: what only an operator may change (title data, read-only data such as "isAdmin",
/// statistics and grants), written straight into the store. No call of the API can do any of it.
/// </summary>
public static class AdminCommand
{
    public const string Name = "admin";

    public const string Usage =
        "       vallorin server admin [--data DIR] [--database URL] COMMAND\n" +
        "  title-data set KEY VALUE | title-data remove KEY | title-data list\n" +
        "  readonly-data set PLAYER KEY VALUE | readonly-data remove PLAYER KEY   (\"isAdmin\" marks an administrator)\n" +
        "  statistic set PLAYER NAME VALUE\n" +
        "  grant item PLAYER GUID | grant currency PLAYER CODE AMOUNT\n" +
        "  player show PLAYER | player find DISPLAYNAME\n";

    public static int Run(string[] args, string defaultDataFolder)
    {
        string data = defaultDataFolder;
        string? database = null;
        var i = 0;
        for (; i + 1 < args.Length && args[i].StartsWith("--", StringComparison.Ordinal); i += 2)
        {
            if (args[i] == "--data") data = args[i + 1];
            else if (args[i] == "--database" && DatabaseUrl.IsPostgres(args[i + 1])) database = args[i + 1];
            else return Fail($"unknown or incomplete option '{args[i]}'");
        }
        try
        {
            return RunAsync(args[i..], data, database).GetAwaiter().GetResult();
        }
        catch (ApiException refused)
        {
            return Fail(refused.Message);
        }
        catch (Exception failure) when (failure is FormatException or IOException or System.Data.Common.DbException)
        {
            return Fail(failure.Message);
        }
    }

    private static async Task<int> RunAsync(string[] command, string data, string? database)
    {
        await using var store = BackendStores.Open(database, data);
        await store.MigrateAsync();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        switch (command)
        {
            case ["title-data", "set", var key, var value]:
                await store.SetTitleDataAsync(Limits.Key.Check("KEY", key), Limits.DataValue.Check("VALUE", value), now);
                return Done($"title data {key} set");
            case ["title-data", "remove", var key]:
                await store.SetTitleDataAsync(key, null, now);
                return Done($"title data {key} removed");
            case ["title-data", "list"]:
                foreach (var record in await store.GetTitleDataAsync(null)) Console.Out.WriteLine($"{record.Key}\t{record.Value}");
                return 0;
            case ["readonly-data", "set", var player, var key, var value]:
                await RequirePlayer(store, player);
                await store.UpdateDataAsync(DataScope.ReadOnly, player, [KeyValuePair.Create(Limits.Key.Check("KEY", key), (string?)Limits.DataValue.Check("VALUE", value))], int.MaxValue, now);
                return Done($"read-only data {key} of {player} set");
            case ["readonly-data", "remove", var player, var key]:
                await RequirePlayer(store, player);
                await store.UpdateDataAsync(DataScope.ReadOnly, player, [KeyValuePair.Create(key, (string?)null)], int.MaxValue, now);
                return Done($"read-only data {key} of {player} removed");
            case ["statistic", "set", var player, var name, var value]:
                await RequirePlayer(store, player);
                await store.SetStatisticAsync(player, Limits.StatisticName.Check("NAME", name), ParseInt(value, "VALUE"), now);
                return Done($"statistic {name} of {player} set");
            case ["grant", "item", var player, var guid]:
                await RequirePlayer(store, player);
                if (!long.TryParse(guid, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var itemId)) throw ApiException.Invalid("GUID must be a signed 64-bit decimal number");
                var instance = Secrets.NewId();
                await store.GrantItemAsync(player, itemId, instance, now);
                return Done($"item {itemId.ToString(CultureInfo.InvariantCulture)} granted to {player} as {instance}");
            case ["grant", "currency", var player, var code, var amount]:
                await RequirePlayer(store, player);
                await store.GrantCurrencyAsync(player, Limits.CurrencyCode.Check("CODE", code), ParseInt(amount, "AMOUNT"));
                return Done($"{amount} {code} granted to {player}");
            case ["player", "show", var player]:
                var account = await RequirePlayer(store, player);
                Console.Out.WriteLine($"{account.Id}\t{account.DisplayName ?? "(no display name)"}\tentity {account.EntityId}");
                return 0;
            case ["player", "find", var name]:
                var found = await store.FindAccountByDisplayNameAsync(name);
                if (found is null) return Fail("no player has that display name");
                Console.Out.WriteLine(found.Id);
                return 0;
            default:
                return Fail("unknown admin command");
        }
    }

    private static async Task<AccountRecord> RequirePlayer(IBackendStore store, string player) =>
        await store.GetAccountAsync(player) ?? throw ApiException.AccountNotFound("there is no such player");

    private static int ParseInt(string text, string what) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : throw ApiException.Invalid($"{what} must be a whole number");

    private static int Done(string what)
    {
        Console.Out.WriteLine(what);
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"vallorin server admin: {message}");
        Console.Error.Write(Usage);
        return 2;
    }
}
