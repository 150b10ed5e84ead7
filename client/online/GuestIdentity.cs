using Vallorin.Engine;

namespace Vallorin.Online;

/// <summary>
/// Who the player is before any backend login: a random id made once per profile and kept in the profile's
/// preferences, with the name "Guest". The backend login replaces it by writing its own id and name into the same
/// logged-in player record.
/// </summary>
public static class GuestIdentity
{
    public const string PreferenceKey = "guest_id";
    public const string DisplayName = "Guest";

    /// <summary>The profile's guest id, made and saved on first use.</summary>
    public static string IdOf(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var id = engine.Preferences.GetString(PreferenceKey, "");
        if (IsWellFormed(id)) return id;
        id = "guest-" + Guid.NewGuid().ToString("N");
        engine.Preferences.SetString(PreferenceKey, id);
        engine.Preferences.Save();
        return id;
    }

    /// <summary>Writes the guest id and name into <paramref name="info"/> unless a login has already written an id.</summary>
    public static void WriteInto(Engine.Engine engine, LoggedInPlayerBackendInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!string.IsNullOrEmpty(info.id.Value)) return;
        info.id.Value = IdOf(engine);
        info.displayName.Value = DisplayName;
    }

    // A hand-edited or damaged preference is replaced rather than sent to a match.
    private static bool IsWellFormed(string id) =>
        id.Length is > 6 and <= 64 && id.StartsWith("guest-", StringComparison.Ordinal) && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');
}
