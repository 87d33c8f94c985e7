/*
 * Checks how colour and style markup is cut into coloured spans. The tests go through one helper,
 * which runs the parser with a shared base colour and turns the resulting spans back into pieces
 * of text, so that expectations read as text and colour pairs.
 */
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Rendering;

public class RichTextSpansTests
{
    /// <summary>
    /// Half transparent, so a colour tag that lost the label's alpha would show up in the results.
    /// </summary>
    static readonly Color Base = new(0.2f, 0.4f, 0.6f, 0.5f);

    static List<(string Text, Color Color)> Parse(string text, bool rich = true)
    {
        var spans = new List<TextSpan>();
        RichTextSpans.Parse(text, Base, rich, spans);
        // Start and Length index the source text with its tags still in it, not the visible text.
        return spans.ConvertAll(s => (text.Substring(s.Start, s.Length), s.Color));
    }

    [Fact]
    public void ColourTagReplacesTheColourAndKeepsTheLabelsAlpha()
    {
        Assert.Equal([("12", new Color(1f, 1f, 1f, 0.5f))], Parse("<color=white>12</color>"));
    }

    [Fact]
    public void TagsNestAndCloseBackToTheOuterColour()
    {
        var parts = Parse("a<color=#FF0000>b<color=\"green\">c</color>d</color>e");
        Assert.Equal(["a", "b", "c", "d", "e"], parts.ConvertAll(p => p.Text));
        Assert.Equal([Base, new Color(1f, 0f, 0f, 0.5f), new Color(0f, 1f, 0f, 0.5f), new Color(1f, 0f, 0f, 0.5f), Base], parts.ConvertAll(p => p.Color));
    }

    [Theory]
    [InlineData("<b>bold</b> text", "bold| text")]
    [InlineData("5 <3 7", "5 <3 7")]
    [InlineData("x <unknown>y", "x <unknown>y")]
    [InlineData("<color=nope>z", "<color=nope>z")]
    [InlineData("<size=20>big</size>", "big")]
    [InlineData("", "")]
    public void DropsStyleTagsAndShowsAnythingElse(string text, string expected)
    {
        // The separator makes span borders visible: a dropped tag still splits the text, while an
        // unknown tag stays inside its span.
        Assert.Equal(expected, string.Join("|", Parse(text).ConvertAll(p => p.Text)));
    }

    [Fact]
    public void PlainTextIsOneSpan()
    {
        Assert.Equal([("<color=red>x</color>", Base)], Parse("<color=red>x</color>", rich: false));
    }

    [Fact]
    public void HexWithAlphaMultipliesIt()
    {
        // Hex 80 is 128/255, about 0.502; times the base alpha 0.5 that gives about 0.251, hence
        // the comparer's tolerance. The tag is never closed and colours the text to its end.
        Assert.Equal([("q", new Color(0f, 0f, 1f, 0.25f))], Parse("<color=#0000FF80>q"), new ColorComparer());
    }

    sealed class ColorComparer : IEqualityComparer<(string, Color)>
    {
        public bool Equals((string, Color) a, (string, Color) b) =>
            a.Item1 == b.Item1 && MathF.Abs(a.Item2.A - b.Item2.A) < 0.01f && a.Item2 with { A = 0 } == b.Item2 with { A = 0 };

        /// <summary>
        /// Hashes the text alone, because two colours that count as equal may differ slightly in
        /// alpha.
        /// </summary>
        public int GetHashCode((string, Color) obj) => obj.Item1.GetHashCode();
    }
}
