using System.Text;

namespace Vallorin.Deterministic;

/// <summary>Text with indented scopes, for frame dumps.</summary>
public sealed class FrameDumpWriter
{
    private readonly StringBuilder _text = new();
    private int _depth;

    public void Line(string text = "")
    {
        if (text.Length > 0)
        {
            _text.Append(' ', _depth * 2);
        }
        _text.Append(text).Append('\n');
    }

    /// <summary>Indents the lines written until the returned scope is disposed.</summary>
    public Scope BeginScope()
    {
        _depth++;
        return new Scope(this);
    }

    /// <summary>Writes <paramref name="bytes"/> in hexadecimal, 32 bytes per line.</summary>
    public void Hex(ReadOnlySpan<byte> bytes)
    {
        for (var start = 0; start < bytes.Length; start += 32)
        {
            var end = start + 32 < bytes.Length ? start + 32 : bytes.Length;
            Line(Convert.ToHexString(bytes[start..end]));
        }
    }

    public override string ToString() => _text.ToString();

    public readonly struct Scope : IDisposable
    {
        private readonly FrameDumpWriter _writer;

        internal Scope(FrameDumpWriter writer) => _writer = writer;

        public void Dispose() => _writer._depth--;
    }
}
