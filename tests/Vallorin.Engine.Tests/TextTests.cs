/*
 * Checks face choice, line wrapping, alignment and parse errors against the shipped font files.
 * The layout tests pass one shared Font to TextLayout.Layout and compare the result with the box
 * and with the layout's own measured size, so they do not depend on exact glyph metrics. Heights
 * are measured upwards: the top of a box 100 high is at 100.
 */
using Vallorin.Engine.Fonts;

namespace Vallorin.Engine.Tests;

public class TextTests
{
    /// <summary>
    /// Static because xUnit creates a new TextTests for each test case; the fonts load once and are
    /// shared, so no test may alter them.
    /// </summary>
    private static readonly Font Shipped = FontLibrary.LoadDefault(ContentPaths.Find(), new EngineLog());

    [Fact]
    public void ShippedFontsCoverLatinWithNotoAndCjkWithTheFallback()
    {
        Assert.Equal(2, Shipped.Faces.Count);
        Assert.Equal(0, Shipped.FaceFor('A'));
        Assert.Equal(0, Shipped.FaceFor('é'));
        Assert.Equal(1, Shipped.FaceFor('名'));
        Assert.Equal(1, Shipped.FaceFor('の'));
        Assert.True(Shipped.Primary.Advance('W', 32) > Shipped.Primary.Advance('i', 32));
    }

    [Fact]
    public void LongTextWrapsAtSpacesAndCjkWrapsAnywhere()
    {
        var box = new Rect(0, 0, 200, 1000);
        var latin = TextLayout.Layout(Shipped, "the quick brown fox jumps over the lazy dog", 28, box, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap);
        Assert.True(latin.LineCount > 1);
        Assert.True(latin.Width <= 200);
        // The string has no spaces, so breaking at spaces alone would leave one line of 20
        // characters, far wider than 200.
        var cjk = TextLayout.Layout(Shipped, "天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往", 28, box, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap);
        Assert.True(cjk.LineCount > 1);
        Assert.True(cjk.Width <= 200);
        Assert.All(cjk.Glyphs, g => Assert.Equal(1, g.Face));
    }

    /// <summary>
    /// horizontal is the share of the spare width left of the text. vertical only selects a case:
    /// 100 puts the top at the box's top, 0.5 centres the text, and 0 rests it on the bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void AlignmentPlacesTheTextInsideTheBox(TextAnchor anchor, float horizontal, float vertical)
    {
        var box = new Rect(0, 0, 400, 100);
        var layout = TextLayout.Layout(Shipped, "Hi", 20, box, anchor, HorizontalWrapMode.Overflow);
        var first = layout.Glyphs[0];
        Assert.Equal(horizontal * (400 - layout.Width), first.X, 2);
        // For the centred case a layout 24 high has its top at 50 + 12 = 62; at the bottom its top
        // is simply its height.
        var expectedTop = vertical == 100f ? 100 : vertical == 0.5f ? 50 + layout.Height / 2 : layout.Height;
        Assert.Equal(expectedTop, first.Top, 2);
    }

    [Fact]
    public void TruncatedFontFileIsAClearError()
    {
        // Keeping the first 400 bytes gives the parser a genuine beginning whose remainder is
        // missing.
        var bytes = File.ReadAllBytes(Path.Combine(ContentPaths.Find()!, FontLibrary.LatinFile))[..400];
        var e = Assert.Throws<InvalidDataException>(() => FontFace.Parse("broken", "broken.ttf", bytes));
        Assert.Contains("broken.ttf", e.Message);
    }
}
