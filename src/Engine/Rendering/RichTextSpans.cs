namespace BerryBrute.Engine.Rendering;

/// <summary>
/// Splits a text with colour tags ("&lt;color=white&gt;12&lt;/color&gt;", "&lt;color=#FF8800&gt;",
/// nested up to 8 deep) into coloured spans without allocating. A tag's colour replaces the red,
/// green and blue of the text's own colour; its alpha multiplies the text's alpha, so a fading
/// label fades its tagged parts too. Tags b, i, u, s and size are dropped; anything else in angle
/// brackets is shown as it is.
/// </summary>
public static class RichTextSpans
{
    const int MaxDepth = 8;

    /// <summary>Appends the spans of <paramref name="text"/> to <paramref name="spans"/> (empty
    /// spans are left out). Without <paramref name="rich"/> the whole text is one span. O(length).</summary>
    public static void Parse(string text, Color baseColor, bool rich, List<TextSpan> spans)
    {
        if (!rich)
        {
            if (text.Length > 0) spans.Add(new TextSpan(0, text.Length, baseColor));
            return;
        }
        Span<Color> stack = stackalloc Color[MaxDepth];
        int depth = 0;
        var current = baseColor;
        int spanStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            var tag = text.AsSpan(i + 1, close - i - 1);
            bool known = true;
            Color next = current;
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                if (TryColor(Unquote(tag[6..]), out var c))
                {
                    if (depth < MaxDepth) stack[depth++] = current;
                    next = new Color(c.R, c.G, c.B, c.A * baseColor.A);
                }
                else known = false;
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                next = depth > 0 ? stack[--depth] : baseColor;
            }
            else if (!IsIgnoredTag(tag)) known = false;

            if (!known) { i = close + 1; continue; }
            if (i > spanStart) spans.Add(new TextSpan(spanStart, i - spanStart, current));
            current = next;
            i = close + 1;
            spanStart = i;
        }
        if (text.Length > spanStart) spans.Add(new TextSpan(spanStart, text.Length - spanStart, current));
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) return value[1..^1];
        return value;
    }

    static bool IsIgnoredTag(ReadOnlySpan<char> tag)
    {
        if (tag.Length > 0 && tag[0] == '/') tag = tag[1..];
        return tag.Equals("b", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("i", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("u", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("s", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("size", StringComparison.OrdinalIgnoreCase)
            || tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A colour name (black, blue, green, orange, purple, red, white, yellow) or
    /// "#RRGGBB" / "#RRGGBBAA".</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            if (value.Length is not (7 or 9)) return false;
            if (!uint.TryParse(value[1..], System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
            if (value.Length == 7) v = (v << 8) | 0xFF;
            color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        if (value.Equals("white", StringComparison.OrdinalIgnoreCase)) color = Color.White;
        else if (value.Equals("black", StringComparison.OrdinalIgnoreCase)) color = Color.Black;
        else if (value.Equals("red", StringComparison.OrdinalIgnoreCase)) color = Color.Red;
        else if (value.Equals("green", StringComparison.OrdinalIgnoreCase)) color = Color.Green;
        else if (value.Equals("blue", StringComparison.OrdinalIgnoreCase)) color = Color.Blue;
        else if (value.Equals("yellow", StringComparison.OrdinalIgnoreCase)) color = Color.Yellow;
        else if (value.Equals("orange", StringComparison.OrdinalIgnoreCase)) color = new Color(1f, 0.5f, 0f);
        else if (value.Equals("purple", StringComparison.OrdinalIgnoreCase)) color = new Color(0.63f, 0.13f, 0.94f);
        else return false;
        return true;
    }
}
