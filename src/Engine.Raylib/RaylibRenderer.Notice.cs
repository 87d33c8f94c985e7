using System.Diagnostics;
using System.Numerics;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    WarningNotice? notice;

    // The notice as drawn: cut to the window's width, worked out when the text or the width changes.
    string? noticeSource;
    int noticeWidth;
    string noticeShown = "";

    /// <summary>Draws the latest warning of the error log along the bottom of the window for a few
    /// seconds (<see cref="WarningNotice"/>), over everything else: the player learns that, say,
    /// their progress could not be saved, which otherwise only standard error would say.</summary>
    unsafe void DrawNotice(int width, int height)
    {
        notice ??= new WarningNotice(world.Errors);
        if (notice.Current(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, out float opacity) is not string text) return;

        var font = fonts.Font;
        float size = MathF.Max(14f, height / 40f);
        float spacing = fonts.Spacing(size);
        float margin = size * 0.6f;
        if (!ReferenceEquals(text, noticeSource) || width != noticeWidth)
        {
            noticeSource = text;
            noticeWidth = width;
            noticeShown = Fit(text, width - 4f * margin, size, spacing);
        }
        float textWidth;
        fixed (byte* bytes = utf8.Encode(noticeShown))
            textWidth = MeasureTextEx(font, (sbyte*)bytes, size, spacing).X;
        var box = new Raylib_cs.Rectangle(margin, height - margin - size * 1.6f, textWidth + 2f * margin, size * 1.6f);
        DrawRectangleRounded(box, 0.3f, 6, new Color(0.1f, 0.05f, 0.02f, 0.75f * opacity).ToRaylib());
        fixed (byte* bytes = utf8.Encode(noticeShown))
            DrawTextEx(font, (sbyte*)bytes, new Vector2(MathF.Round(box.X + margin), MathF.Round(box.Y + size * 0.3f)), size, spacing,
                new Color(1f, 0.85f, 0.45f, opacity).ToRaylib());
    }

    // The longest start of the text, with "..." when cut, that fits in the width.
    unsafe string Fit(string text, float maxWidth, float size, float spacing)
    {
        bool Fits(string candidate)
        {
            fixed (byte* bytes = utf8.Encode(candidate))
                return MeasureTextEx(fonts.Font, (sbyte*)bytes, size, spacing).X <= maxWidth;
        }
        if (Fits(text)) return text;
        int low = 0, high = text.Length;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (Fits(string.Concat(text.AsSpan(0, mid), "..."))) low = mid;
            else high = mid - 1;
        }
        return string.Concat(text.AsSpan(0, low), "...");
    }
}
