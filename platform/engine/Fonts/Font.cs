namespace Vallorin.Engine.Fonts;

/// <summary>A stack of faces: each character is drawn with the first face that has it (Latin first, then CJK).</summary>
public sealed class Font
{
    public Font(string name, params FontFace[] faces)
    {
        if (faces.Length == 0) throw new ArgumentException("a font needs at least one face", nameof(faces));
        this.name = name;
        Faces = faces;
    }

    public string name { get; }

    public IReadOnlyList<FontFace> Faces { get; }

    public FontFace Primary => Faces[0];

    /// <summary>The index of the face that draws <paramref name="codepoint"/> (the primary face when none has it).</summary>
    public int FaceFor(int codepoint)
    {
        for (var i = 0; i < Faces.Count; i++)
            if (Faces[i].HasGlyph(codepoint)) return i;
        return 0;
    }
}
