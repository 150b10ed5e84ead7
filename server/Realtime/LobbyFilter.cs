using System.Globalization;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Realtime;

/// <summary>
/// A room-list filter: comparisons <c>column op integer</c> joined by AND and OR (AND binds first), over the lobby-visible
/// columns only, evaluated in memory against each room's lobby properties. The text is never handed to a database; anything
/// outside this grammar is refused with the reason, so SQL in a filter is an error, not a query.
/// <code>
/// filter     := and ("OR" and)*
/// and        := comparison ("AND" comparison)*
/// comparison := column op integer
/// op         := "=" | "==" | "!=" | "&lt;&gt;" | "&lt;" | "&lt;=" | "&gt;" | "&gt;="
/// </code>
/// </summary>
internal sealed class LobbyFilter
{
    public const int MaxLength = 256;

    /// <summary>The columns a room shows its lobby.</summary>
    public static readonly IReadOnlySet<string> Columns = new HashSet<string>(StringComparer.Ordinal) { "C0", "N", "V", "P", "T" };

    private readonly List<List<Comparison>> _anyOf;

    private LobbyFilter(List<List<Comparison>> anyOf) => _anyOf = anyOf;

    private readonly record struct Comparison(string Column, string Op, long Value);

    /// <summary>An empty filter matches every room.</summary>
    public static LobbyFilter Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxLength)
        {
            throw new LobbyFilterException($"a filter is at most {MaxLength} characters");
        }
        var tokens = Tokenize(text);
        var anyOf = new List<List<Comparison>>();
        if (tokens.Count == 0)
        {
            return new LobbyFilter(anyOf);
        }
        var position = 0;
        var allOf = new List<Comparison>();
        while (true)
        {
            allOf.Add(ReadComparison(tokens, ref position));
            if (position == tokens.Count)
            {
                anyOf.Add(allOf);
                return new LobbyFilter(anyOf);
            }
            var join = tokens[position++].ToUpperInvariant();
            if (join == "OR")
            {
                anyOf.Add(allOf);
                allOf = [];
            }
            else if (join != "AND")
            {
                throw new LobbyFilterException($"expected AND or OR, found \"{tokens[position - 1]}\"");
            }
        }
    }

    public bool Matches(IReadOnlyDictionary<string, PropertyValue> row) =>
        _anyOf.Count == 0 || _anyOf.Any(allOf => allOf.All(c => Holds(c, row)));

    private static bool Holds(Comparison comparison, IReadOnlyDictionary<string, PropertyValue> row)
    {
        // Only numbers compare: a text column, or one the room lacks, matches no comparison.
        if (!row.TryGetValue(comparison.Column, out var value) || value.Type is not (PropertyType.Int or PropertyType.Long or PropertyType.Bool))
        {
            return false;
        }
        var order = value.Number.CompareTo(comparison.Value);
        return comparison.Op switch
        {
            "=" or "==" => order == 0,
            "!=" or "<>" => order != 0,
            "<" => order < 0,
            "<=" => order <= 0,
            ">" => order > 0,
            _ => order >= 0,
        };
    }

    private static Comparison ReadComparison(List<string> tokens, ref int position)
    {
        if (position + 3 > tokens.Count)
        {
            throw new LobbyFilterException("a comparison is column, operator, whole number");
        }
        var column = tokens[position];
        var op = tokens[position + 1];
        var number = tokens[position + 2];
        position += 3;
        if (!Columns.Contains(column))
        {
            throw new LobbyFilterException($"\"{column}\" is not a lobby column ({string.Join(", ", Columns)})");
        }
        if (op is not ("=" or "==" or "!=" or "<>" or "<" or "<=" or ">" or ">="))
        {
            throw new LobbyFilterException($"\"{op}\" is not a comparison");
        }
        if (!long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw new LobbyFilterException($"\"{number}\" is not a whole number");
        }
        return new Comparison(column, op, value);
    }

    /// <summary>Words (letters, digits, _), numbers with an optional leading minus, and runs of comparison signs; any other character is refused.</summary>
    private static List<string> Tokenize(string text)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == ' ')
            {
                i++;
                continue;
            }
            var start = i;
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '-')
            {
                i++;
                while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_')) i++;
            }
            else if (c is '=' or '!' or '<' or '>')
            {
                while (i < text.Length && text[i] is '=' or '!' or '<' or '>') i++;
            }
            else
            {
                throw new LobbyFilterException($"the character '{c}' has no place in a filter");
            }
            tokens.Add(text[start..i]);
        }
        return tokens;
    }
}

internal sealed class LobbyFilterException(string message) : Exception(message);
