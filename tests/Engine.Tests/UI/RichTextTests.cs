/*
 * Checks how RichText.Parse cuts a string with colour tags into coloured runs, and how Label keeps
 * those runs when its text or colour changes. Describe flattens a run list into one string, so
 * text, order and colour are compared together.
 */
using BerryBrute.Engine.UI;

namespace BerryBrute.Engine.Tests.UI;

public class RichTextTests
{
    static readonly Color Base = new(0f, 0f, 1f);

    /// <summary>
    /// Rounds each channel to the nearest byte, so alpha 0.5 gives 127.5, which becomes 128 and
    /// prints as 80.
    /// </summary>
    static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";

    static string Describe(List<TextRun> runs) => string.Join("|", runs.Select(r => $"{r.Text}@{Hex(r.Color)}"));

    // The base colour is blue (0000FFFF); each run is written "text@RRGGBBAA".
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain@0000FFFF")]
    [InlineData("<color=white>12</color>", "12@FFFFFFFF")]
    [InlineData("a<color=red>b<color=#00FF00>c</color>d</color>e", "a@0000FFFF|b@FF0000FF|c@00FF00FF|d@FF0000FF|e@0000FFFF")]
    [InlineData("<color=#FF000080>half</color>", "half@FF000080")]
    [InlineData("<color=\"yellow\">y</color><COLOR=Grey>g</COLOR>", "y@FFFF00FF|g@808080FF")]
    [InlineData("<b>bold</b> <size=3>x", "<b>bold</b> <size=3>x@0000FFFF")]
    [InlineData("<color=red>never closed", "never closed@FF0000FF")]
    [InlineData("a</color>b", "a</color>b@0000FFFF")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>@0000FFFF")]
    [InlineData("<color=#12345>x", "<color=#12345>x@0000FFFF")]
    [InlineData("1 < 2 <color=orange>x</color>", "1 < 2 @0000FFFF|x@FFA500FF")]
    [InlineData("a<color=red></color>b", "a@0000FFFF|b@0000FFFF")]
    [InlineData("<color=red", "<color=red@0000FFFF")]
    public void ParsesColourTags(string text, string expected)
    {
        var runs = new List<TextRun>();
        // A closing tag returns to the colour around it, and a tag that is not understood stays in
        // the text as written. An empty coloured stretch yields no run but still separates its
        // neighbours, which stay two runs of the same colour.
        RichText.Parse(text, Base, runs);
        Assert.Equal(expected, Describe(runs));
    }

    [Fact]
    public void TagAlphaIsMultipliedByTheBaseAlpha()
    {
        var runs = new List<TextRun>();
        RichText.Parse("a<color=white>b</color><color=#FF000080>c</color>", Base with { A = 0.5f }, runs);
        // White brings alpha 1, so b gets 0.5, printed 80. Tag alpha 80 is 128 of 255, and half of
        // that is 64, printed 40.
        Assert.Equal("a@0000FF80|b@FFFFFF80|c@FF000040", Describe(runs));
    }

    [Fact]
    public void LabelRecoloursWithoutParsingAgainAndKeepsTagColours()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var label = world.CreateObject("l").AddComponent<Label>();
        label.text = "x<color=red>12</color>";
        label.color = Color.White;
        // Kept to compare by reference later: parsing again would cut a new "12" string, equal but
        // not the same object.
        var first = label.Runs[1].Text;

        label.color = new Color(0f, 1f, 0f, 0.5f);
        var runs = label.Runs;

        Assert.Same(first, runs[1].Text);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), runs[0].Color);
        // The tagged run keeps its red and takes only the alpha of the new label colour.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), runs[1].Color);

        label.text = "y";
        Assert.Equal("y", Assert.Single(label.Runs).Text);
        // With richText off the tags are shown as plain text, in a single run.
        label.richText = false;
        label.text = "<color=red>z</color>";
        Assert.Equal("<color=red>z</color>", Assert.Single(label.Runs).Text);
    }
}
