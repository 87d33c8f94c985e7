using System.Numerics;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>How often the frame-time overlay takes new figures, seconds.</summary>
    const double FrameTimesPeriod = 0.5;

    double frameTimesSeconds;
    int frameTimesFrames, frameTimesMostCalls;
    float shownFps, shownFrameMs;
    int shownCalls;

    /// <summary>The frame-time overlay in the bottom-left corner, clear of the HUD: frames per second and the mean
    /// frame time over the last half second, and the most draw calls a frame made in it. Formatted
    /// on the stack; allocates nothing.</summary>
    unsafe void DrawFrameTimes()
    {
        frameTimesSeconds += GetFrameTime();
        frameTimesFrames++;
        frameTimesMostCalls = Math.Max(frameTimesMostCalls, DrawCalls);
        if (frameTimesSeconds >= FrameTimesPeriod)
        {
            shownFps = (float)(frameTimesFrames / frameTimesSeconds);
            shownFrameMs = (float)(frameTimesSeconds * 1000.0 / frameTimesFrames);
            shownCalls = frameTimesMostCalls;
            frameTimesSeconds = 0;
            frameTimesFrames = 0;
            frameTimesMostCalls = 0;
        }
        Span<char> text = stackalloc char[64];
        FrameTimesText(text, shownFps, shownFrameMs, shownCalls, out int length);

        const float size = 18f;
        var font = fonts.Font;
        float spacing = fonts.Spacing(size);
        fixed (byte* bytes = utf8.Encode(text[..length]))
        {
            var extent = MeasureTextEx(font, (sbyte*)bytes, size, spacing);
            int boxHeight = (int)MathF.Ceiling(extent.Y) + 8, top = GetScreenHeight() - boxHeight - 6;
            DrawRectangle(6, top, (int)MathF.Ceiling(extent.X) + 12, boxHeight, new Raylib_cs.Color(0, 0, 0, 160));
            DrawTextEx(font, (sbyte*)bytes, new Vector2(12f, top + 4f), size, spacing, Raylib_cs.Color.White);
        }
    }

    /// <summary>Writes "120 fps  8.3 ms  27 draw calls" into <paramref name="into"/> (at least
    /// 64 characters).</summary>
    public static void FrameTimesText(Span<char> into, float fps, float frameMs, int drawCalls, out int length)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        into.TryWrite(invariant, $"{fps:0} fps  {frameMs:0.0} ms  {drawCalls} draw calls", out length);
    }
}
