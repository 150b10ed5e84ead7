using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>
/// Display names as shown. Every stored name ends in the 4-digit tag the server gave it: the tagged form shows it after
/// a "#", the simple form leaves it out. A name too short to hold a tag is shown as it is by both.
/// </summary>
public static class BackendExtensions
{
    public const int TagLength = 4;

    public static string? BackendDisplayNamePresenter(string? name) =>
        string.IsNullOrEmpty(name) || name.Length < TagLength ? name : name[..^TagLength] + "#" + name[^TagLength..];

    public static string? BackendDisplayNamePresenter(FriendInfo friend) => BackendDisplayNamePresenter(friend.TitleDisplayName);

    public static string? BackendDisplayNameSimplePresenter(string? name) =>
        string.IsNullOrEmpty(name) || name.Length < TagLength ? name : name[..^TagLength];
}
