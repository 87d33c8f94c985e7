namespace BerryBrute.Engine.UI;

/// <summary>
/// A text in its element's rectangle. With <see cref="richText"/> set, colour tags colour parts
/// of it (see <see cref="RichText"/>). The text is split into runs only when the text or the
/// rich-text switch changes; a new colour recolours the runs in place. No allocation otherwise.
/// </summary>
public sealed class Label : UiGraphic
{
    public string text = "";

    /// <summary>Height of a line in pixels (before the transform's scale).</summary>
    public float fontSize = 24f;

    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>When set, colour tags such as "&lt;color=white&gt;12&lt;/color&gt;" colour parts of the text.</summary>
    public bool richText = true;

    [NonSerialized] readonly List<TextRun> runs = new(2);
    [NonSerialized] readonly List<bool> runUsesBase = new(2);
    [NonSerialized] string? parsedText;
    [NonSerialized] bool parsedRich;
    [NonSerialized] Color parsedColor;

    /// <summary>The coloured runs of the current text, in order, before any group opacity.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Refresh();
            return runs;
        }
    }

    void Refresh()
    {
        var current = text ?? "";
        if (parsedText is not null && parsedRich == richText
            && (ReferenceEquals(parsedText, current) || string.Equals(parsedText, current, StringComparison.Ordinal)))
        {
            if (parsedColor == color) return;
            // At alpha 0 the tags' own alpha is gone from the runs: parse again.
            if (parsedColor.A != 0f)
            {
                Recolor();
                return;
            }
        }
        runs.Clear();
        runUsesBase.Clear();
        if (richText) RichText.Parse(current, color, runs, runUsesBase);
        else if (current.Length > 0)
        {
            runs.Add(new TextRun(current, color));
            runUsesBase.Add(true);
        }
        parsedText = current;
        parsedRich = richText;
        parsedColor = color;
    }

    // Tagged runs keep their own colour but follow the label's alpha, as parsing would give.
    void Recolor()
    {
        float oldAlpha = parsedColor.A;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (runUsesBase[i]) runs[i] = run with { Color = color };
            else
            {
                runs[i] = run with { Color = run.Color with { A = run.Color.A / oldAlpha * color.A } };
            }
        }
        parsedColor = color;
    }
}
