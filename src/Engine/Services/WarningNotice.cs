namespace BerryBrute.Engine;

/// <summary>
/// The latest warning of an error log as a short notice for the player: one line, at most
/// <see cref="MaxLength"/> characters, shown for <see cref="Seconds"/> after it was logged and
/// fading over the last second. The window draws it; a headless run has standard error only.
/// Asking costs O(1) and allocates nothing but the notice text, once per warning.
/// </summary>
public sealed class WarningNotice(ErrorLog log)
{
    /// <summary>How long a notice stays, seconds.</summary>
    public const double Seconds = 6;

    /// <summary>Longest notice, in characters; a longer warning is cut with "..." (the window font has Latin-1 only).</summary>
    public const int MaxLength = 140;

    int seen;
    double shownAt;
    string? text;

    /// <summary>The notice to show at <paramref name="now"/> (seconds on any clock that only
    /// goes forward), with its <paramref name="opacity"/> from 0 to 1; none when no warning is
    /// recent. A warning counts from the first call that sees it.</summary>
    public string? Current(double now, out float opacity)
    {
        if (log.WarningCount != seen)
        {
            seen = log.WarningCount;
            shownAt = now;
            text = OneLine(log.LastWarning ?? "");
        }
        double age = now - shownAt;
        if (text is null || age >= Seconds)
        {
            opacity = 0f;
            return null;
        }
        opacity = (float)Math.Clamp(Seconds - age, 0, 1);
        return text;
    }

    static string OneLine(string message)
    {
        var line = string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.Length <= MaxLength ? line : string.Concat(line.AsSpan(0, MaxLength - 3), "...");
    }
}
