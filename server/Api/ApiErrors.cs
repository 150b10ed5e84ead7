namespace Vallorin.Server.Api;

/// <summary>
/// The error codes the backend answers with. The client branches on some of them, so their numbers never change:
/// 1012, 1088, 2017, 2054 and 2055 are fixed by the client; the rest are this server's own.
/// </summary>
public static class ErrorCodes
{
    public const int InvalidRequest = 1000;
    public const int NotAuthenticated = 1001;
    public const int AccountNotFound = 1002;
    public const int InvalidCredentials = 1003;
    public const int NameNotAvailable = 1004;
    public const int NoRenamesLeft = 1006;
    public const int EmailNotAvailable = 1007;
    public const int UsernameNotAvailable = 1008;
    public const int CredentialsAlreadySet = 1009;
    public const int NotLinked = 1010;
    public const int GamesServiceRefused = 1011;
    public const int LinkedToAnotherAccount = 1012;
    public const int BodyTooLarge = 1013;
    public const int TooManyRequests = 1014;
    public const int UnknownCall = 1015;
    public const int KeyKeptByServer = 1016;
    public const int AlreadyFriends = 1017;
    public const int TooManyFriends = 1018;
    public const int TooManyKeys = 1019;
    public const int SharedGroupExists = 1088;
    public const int InternalError = 1099;
    public const int MatchNotFound = 2017;
    public const int MatchmakingRateLimit = 2054;
    public const int TooManyTickets = 2055;
}

/// <summary>A refused call: HTTP status, code, the code's name and a message for the player or the log. Messages never repeat what the caller sent.</summary>
public sealed class ApiException(int status, int code, string name, string message) : Exception(message)
{
    public int Status { get; } = status;
    public int Code { get; } = code;
    public string Name { get; } = name;

    public static ApiException Invalid(string message) => new(400, ErrorCodes.InvalidRequest, "InvalidRequest", message);
    public static ApiException NotAuthenticated(string message) => new(401, ErrorCodes.NotAuthenticated, "NotAuthenticated", message);
    public static ApiException AccountNotFound(string message) => new(404, ErrorCodes.AccountNotFound, "AccountNotFound", message);
    public static ApiException TooLarge(int max) => new(413, ErrorCodes.BodyTooLarge, "BodyTooLarge", $"the request body is over the limit of {max} bytes");
    public static ApiException TooManyRequests() => new(429, ErrorCodes.TooManyRequests, "TooManyRequests", "too many requests; wait a moment and try again");
}
