using System.Text;

namespace Vallorin.Engine.Fonts;

/// <summary>A link span of a rich text: its id and the character range it covers in the shown text.</summary>
public readonly record struct TextLink(string Id, int Start, int End);

/// <summary>Rich text with link tags: &lt;link="id"&gt;shown text&lt;/link&gt;. Other text passes unchanged.</summary>
public static class RichText
{
    /// <summary>The shown text (tags removed) and its links, with character (rune) indices.</summary>
    public static (string Shown, List<TextLink> Links) Parse(string text)
    {
        var shown = new StringBuilder();
        var links = new List<TextLink>();
        var runeCount = 0;
        string? openId = null;
        var openStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var tagEnd, out var id, out var closing))
            {
                if (closing && openId != null)
                {
                    links.Add(new TextLink(openId, openStart, runeCount));
                    openId = null;
                }
                else if (!closing)
                {
                    openId = id;
                    openStart = runeCount;
                }
                i = tagEnd;
                continue;
            }
            var rune = Rune.GetRuneAt(text, i);
            shown.Append(rune.ToString());
            runeCount++;
            i += rune.Utf16SequenceLength;
        }
        if (openId != null) links.Add(new TextLink(openId, openStart, runeCount));
        return (shown.ToString(), links);
    }

    private static bool TryTag(string text, int at, out int end, out string id, out bool closing)
    {
        id = "";
        closing = text.AsSpan(at).StartsWith("</link>", StringComparison.Ordinal);
        if (closing)
        {
            end = at + "</link>".Length;
            return true;
        }
        end = at;
        const string open = "<link=\"";
        if (!text.AsSpan(at).StartsWith(open, StringComparison.Ordinal)) return false;
        var quote = text.IndexOf("\">", at + open.Length, StringComparison.Ordinal);
        if (quote < 0) return false;
        id = text[(at + open.Length)..quote];
        end = quote + 2;
        return true;
    }
}
