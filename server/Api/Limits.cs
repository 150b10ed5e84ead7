/*
 * Defines the rules that client input is checked against. A TextRule joins a length range to a
 * character test, and RequestBody calls its Check as it reads a field, so handlers receive text
 * that has already passed. The numeric limits are passed on by the callers that count things.
 */
using System.Globalization;
using System.Text;

namespace Vallorin.Server.Api;

/// <summary>What a text sent by a client may be: length in characters and which characters. A refusal names the field and the rule, never the text.</summary>
public sealed record TextRule(int Min, int Max, string Allowed, Func<string, bool> Accepts)
{
    /// <summary>
    /// Length counts UTF-16 units, so a letter outside the basic plane uses two of the allowed
    /// characters. Accepts runs only on text whose length is already in range.
    /// </summary>
    public string Check(string field, string value)
    {
        if (value.Length < Min || value.Length > Max || !Accepts(value))
        {
            // The wording follows the range: CurrencyCode (2, 2) gives "2", DeviceText (0, 200)
            // gives "at most 200" and Key (1, 64) gives "1 to 64".
            var length = Min == Max ? $"{Min}" : Min == 0 ? $"at most {Max}" : $"{Min} to {Max}";
            throw ApiException.Invalid($"'{field}' must be {length} characters of {Allowed}");
        }
        return value;
    }
}

/// <summary>The limits on everything a client sends.</summary>
public static class Limits
{
    public const int MaxKeysPerRequest = 100;
    public const int MaxChangesPerUpdate = 20;
    public const int MaxKeysPerPlayer = 300;
    public const int MaxFriends = 100;
    public const int MaxLeaderboardEntries = 100;
    public const int MaxEventBodyBytes = 4096;
    public const int DisplayNameTagDigits = 4;

    public static readonly TextRule Key = new(1, 64, "printable ASCII", text => text.All(IsPrintableAscii));
    public static readonly TextRule DataValue = new(0, 16_384, "text without control characters", NoControls);
    public static readonly TextRule StatisticName = new(1, 64, "letters, digits, '_', '-' and '.'", text => text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'));
    public static readonly TextRule SignInId = new(1, 100, "letters, digits and -_.:{}", text => text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':' or '{' or '}'));
    public static readonly TextRule DeviceText = new(0, 200, "text without control characters", NoControls);
    public static readonly TextRule DeviceKind = new(0, 32, "letters, digits, '_' and '-'", text => text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'));
    public static readonly TextRule PlayerId = new(1, 32, "letters and digits", text => text.All(char.IsAsciiLetterOrDigit));
    public static readonly TextRule DisplayName = new(1, 20, "letters, digits, marks, spaces (not at either end), '_', '-' and '.', without '#'", IsDisplayName);
    /// <summary>
    /// The maximum is 20 + 4 = 24, which leaves room for the tag digits after a full-length name.
    /// The character test is the same one, so '#' is refused here too.
    /// </summary>
    public static readonly TextRule StoredDisplayName = new(1, 20 + DisplayNameTagDigits, "letters, digits, marks, spaces, '_', '-' and '.'", IsDisplayName);
    public static readonly TextRule Email = new(3, 254, "an e-mail address (printable ASCII with one '@')", IsEmail);
    public static readonly TextRule Password = new(6, 100, "text without control characters", NoControls);
    public static readonly TextRule Username = new(3, 20, "letters, digits, '_', '-' and '.'", text => text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'));
    public static readonly TextRule AvatarUrl = new(1, 300, "an http or https URL", text => (text.StartsWith("https://", StringComparison.Ordinal) || text.StartsWith("http://", StringComparison.Ordinal)) && text.All(c => IsPrintableAscii(c) && c != ' '));
    public static readonly TextRule EventName = new(1, 64, "letters, digits and '_'", text => text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    public static readonly TextRule AppId = new(0, 100, "letters, digits, '-', '_' and '.'", text => text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'));
    public static readonly TextRule AuthCode = new(1, 200, "printable ASCII", text => text.All(c => IsPrintableAscii(c) && c != ' '));
    public static readonly TextRule CurrencyCode = new(2, 2, "capital letters", text => text.All(char.IsAsciiLetterUpper));

    private static bool IsPrintableAscii(char c) => c is >= ' ' and <= '~';

    /// <summary>
    /// Line breaks and tabs pass although they are control characters; the others, such as U+0000
    /// or U+007F, are refused.
    /// </summary>
    private static bool NoControls(string text) => !text.Any(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t'));

    private static bool IsEmail(string text)
    {
        var at = text.IndexOf('@');
        return at > 0 && at == text.LastIndexOf('@') && at < text.Length - 1 && text.All(c => IsPrintableAscii(c) && c != ' ');
    }

    private static bool IsDisplayName(string text)
    {
        // The length test must come first, because text[0] and text[^1] throw on an empty string.
        if (text.Length == 0 || text[0] == ' ' || text[^1] == ' ') return false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '_' or '-' or '.') continue;
            // Marks arrive as runes of their own, as in "e" followed by U+0301, and many scripts
            // need them to spell words. An unpaired surrogate is read as U+FFFD, which is neither
            // letter nor mark, so it is refused.
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark) continue;
            return false;
        }
        return true;
    }

    /// <summary>E-mail addresses are matched without regard to letter case.</summary>
    public static string NormaliseEmail(string email) => email.ToLowerInvariant();
}
