using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vallorin.Services;

/// <summary>
/// The codes a backend error carries. The game branches on the fixed ones (1012, 1088, 2017, 2054, 2055); for the
/// rest it shows or logs the message. Codes below 1000 are this client's own, for answers that never came.
/// </summary>
public enum BackendErrorCode
{
    Unreachable = 1,
    TimedOut = 2,
    BadResponse = 3,
    InvalidRequest = 1000,
    NotAuthenticated = 1001,
    AccountNotFound = 1002,
    InvalidCredentials = 1003,
    NameNotAvailable = 1004,
    NoRenamesLeft = 1006,
    EmailNotAvailable = 1007,
    UsernameNotAvailable = 1008,
    CredentialsAlreadySet = 1009,
    NotLinked = 1010,
    GamesServiceRefused = 1011,
    LinkedToAnotherAccount = 1012,
    BodyTooLarge = 1013,
    TooManyRequests = 1014,
    UnknownCall = 1015,
    KeyKeptByServer = 1016,
    AlreadyFriends = 1017,
    TooManyFriends = 1018,
    TooManyKeys = 1019,
    SharedGroupExists = 1088,
    InternalError = 1099,
    MatchNotFound = 2017,
    MatchmakingRateLimit = 2054,
    TooManyTickets = 2055,
}

/// <summary>A refused or failed backend call.</summary>
public sealed class BackendError(BackendErrorCode code, string error, string message, int httpStatus = 0, IReadOnlyDictionary<string, string>? details = null)
{
    public BackendErrorCode Code { get; } = code;

    /// <summary>The code's name as the server gives it.</summary>
    public string Error { get; } = error;

    public string Message { get; } = message;

    /// <summary>0 when no answer came.</summary>
    public int HttpStatus { get; } = httpStatus;

    public IReadOnlyDictionary<string, string>? Details { get; } = details;

    /// <summary>The text the game logs for this error.</summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{Error} ({(int)Code}): {Message}");
        if (Details != null)
        {
            foreach (var (key, value) in Details) report.Append(CultureInfo.InvariantCulture, $"\n{key}: {value}");
        }
        return report.ToString();
    }

    public override string ToString() => GenerateErrorReport();

    /// <summary>Reads the server's error object; an answer that is not one becomes a bad-response error with the HTTP status.</summary>
    internal static BackendError FromResponse(int status, byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("code", out var code) && code.TryGetInt32(out var number)
                && root.TryGetProperty("message", out var message) && message.ValueKind == JsonValueKind.String)
            {
                var name = root.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String ? error.GetString()! : ((BackendErrorCode)number).ToString();
                Dictionary<string, string>? details = null;
                if (root.TryGetProperty("details", out var d) && d.ValueKind == JsonValueKind.Object)
                {
                    details = d.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString(), StringComparer.Ordinal);
                }
                return new BackendError((BackendErrorCode)number, name, message.GetString()!, status, details);
            }
        }
        catch (JsonException)
        {
        }
        return new BackendError(BackendErrorCode.BadResponse, nameof(BackendErrorCode.BadResponse), $"the server answered HTTP {status} without an error the client can read", status);
    }
}
