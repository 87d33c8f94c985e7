using System.Globalization;

namespace BerryBrute.Engine.UI;

/// <summary>
/// Colour tags in label texts: <c>&lt;color=white&gt;12&lt;/color&gt;</c>, <c>&lt;color=#FF0000&gt;</c>,
/// <c>&lt;color=#FF000080&gt;</c> (the value may be quoted), nested to any depth; a closing tag
/// ends the innermost open one and an unclosed tag colours the rest of the text. Named colours:
/// white, black, red, green, blue, yellow, orange, cyan, magenta, grey and gray (the usual web
/// values, green being #008000). A tag's alpha is multiplied by the base colour's alpha, so
/// fading a label fades its tagged parts too. Anything else between angle brackets (another
/// tag, a colour that does not parse, a closing tag with nothing open) is shown as it is
/// written; parsing never fails.
/// </summary>
public static class RichText
{
    [ThreadStatic] static List<(Color Color, bool IsBase)>? stack;

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="into"/>, in order;
    /// empty parts give no run. Allocates the runs' strings (call it when the text changes).</summary>
    public static void Parse(string text, Color baseColor, List<TextRun> into) => Parse(text, baseColor, into, null);

    /// <summary>As <see cref="Parse(string, Color, List{TextRun})"/>; <paramref name="usesBase"/>
    /// gets one flag per run: true when the run has the base colour (no tag), so a new base colour
    /// can be applied without parsing again.</summary>
    public static void Parse(string text, Color baseColor, List<TextRun> into, List<bool>? usesBase)
    {
        var open = stack ??= new List<(Color, bool)>(4);
        open.Clear();
        var current = baseColor;
        bool currentIsBase = true;
        int runStart = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<') continue;
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..], out var tagColor))
            {
                Emit(text, runStart, i, current, currentIsBase, into, usesBase);
                open.Add((current, currentIsBase));
                current = tagColor with { A = tagColor.A * baseColor.A };
                currentIsBase = false;
                runStart = close + 1;
                i = close;
            }
            else if (open.Count > 0 && tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Emit(text, runStart, i, current, currentIsBase, into, usesBase);
                (current, currentIsBase) = open[^1];
                open.RemoveAt(open.Count - 1);
                runStart = close + 1;
                i = close;
            }
            // Anything else stays part of the text; scanning goes on after this '<', so a
            // real tag right behind a stray bracket is still found.
        }
        Emit(text, runStart, text.Length, current, currentIsBase, into, usesBase);
        open.Clear();
    }

    /// <summary>A colour tag's value: a name from the list above or #RRGGBB / #RRGGBBAA,
    /// optionally in quotes.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return TryParseHex(value[1..], out color);
        color = default;
        if (value.Equals("white", StringComparison.OrdinalIgnoreCase)) color = new Color(1f, 1f, 1f);
        else if (value.Equals("black", StringComparison.OrdinalIgnoreCase)) color = new Color(0f, 0f, 0f);
        else if (value.Equals("red", StringComparison.OrdinalIgnoreCase)) color = new Color(1f, 0f, 0f);
        else if (value.Equals("green", StringComparison.OrdinalIgnoreCase)) color = new Color(0f, 128 / 255f, 0f);
        else if (value.Equals("blue", StringComparison.OrdinalIgnoreCase)) color = new Color(0f, 0f, 1f);
        else if (value.Equals("yellow", StringComparison.OrdinalIgnoreCase)) color = new Color(1f, 1f, 0f);
        else if (value.Equals("orange", StringComparison.OrdinalIgnoreCase)) color = new Color(1f, 165 / 255f, 0f);
        else if (value.Equals("cyan", StringComparison.OrdinalIgnoreCase)) color = new Color(0f, 1f, 1f);
        else if (value.Equals("magenta", StringComparison.OrdinalIgnoreCase)) color = new Color(1f, 0f, 1f);
        else if (value.Equals("grey", StringComparison.OrdinalIgnoreCase) || value.Equals("gray", StringComparison.OrdinalIgnoreCase))
            color = new Color(128 / 255f, 128 / 255f, 128 / 255f);
        else return false;
        return true;
    }

    static bool TryParseHex(ReadOnlySpan<char> digits, out Color color)
    {
        color = default;
        if (digits.Length is not (6 or 8)) return false;
        foreach (char c in digits)
            if (!char.IsAsciiHexDigit(c)) return false;
        uint v = uint.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (digits.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    static void Emit(string text, int start, int end, Color color, bool isBase, List<TextRun> into, List<bool>? usesBase)
    {
        if (end <= start) return;
        into.Add(new TextRun(start == 0 && end == text.Length ? text : text[start..end], color));
        usesBase?.Add(isBase);
    }
}
