using System.Numerics;
using BerryBrute.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BerryBrute.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    const float LineAdvance = 1.15f;

    readonly List<Segment> segments = new();
    readonly List<Piece> pieces = new();
    readonly List<float> lineWidths = new();

    /// <summary>Part of a text in one colour, before it is broken into lines.</summary>
    readonly record struct Segment(string Source, int Start, int Length, Color Color);

    /// <summary>Part of one line in one colour, measured.</summary>
    readonly record struct Piece(string Source, int Start, int Length, Color Color, int Line, float X);

    /// <summary>
    /// Lays out <see cref="segments"/> inside <paramref name="rect"/> (raylib's top-down pixels;
    /// a zero-size rectangle anchors the text at a point) by <paramref name="alignment"/>, one line
    /// per "\n", and draws it, under a rim of <paramref name="outline"/> when its alpha is above 0.
    /// </summary>
    unsafe void DrawTextBlock(Rectangle rect, float fontSize, TextAlignment alignment, bool shadow, Color outline = default)
    {
        if (segments.Count == 0) return;
        var font = fonts.Font;
        float spacing = fonts.Spacing(fontSize);
        pieces.Clear();
        lineWidths.Clear();
        lineWidths.Add(0f);
        foreach (var seg in segments)
        {
            int pos = seg.Start, end = seg.Start + seg.Length;
            while (true)
            {
                int nl = pos < end ? seg.Source.IndexOf('\n', pos, end - pos) : -1;
                int stop = nl < 0 ? end : nl;
                if (stop > pos)
                {
                    int line = lineWidths.Count - 1;
                    float x = lineWidths[line];
                    if (x > 0f) x += spacing;
                    float w;
                    fixed (byte* text = utf8.Encode(seg.Source.AsSpan(pos, stop - pos)))
                        w = MeasureTextEx(font, (sbyte*)text, fontSize, spacing).X;
                    pieces.Add(new Piece(seg.Source, pos, stop - pos, seg.Color, line, x));
                    lineWidths[line] = x + w;
                }
                if (nl < 0) break;
                lineWidths.Add(0f);
                pos = nl + 1;
            }
        }

        int column = (int)alignment % 3, row = (int)alignment / 3;
        float height = fontSize + (lineWidths.Count - 1) * fontSize * LineAdvance;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - height) * 0.5f,
            _ => rect.Y + rect.Height - height,
        };
        float shadowOffset = MathF.Max(1f, fontSize * 0.06f);
        foreach (var piece in pieces)
        {
            float lineWidth = lineWidths[piece.Line];
            float left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - lineWidth) * 0.5f,
                _ => rect.X + rect.Width - lineWidth,
            };
            var at = new Vector2(MathF.Round(left + piece.X), MathF.Round(top + piece.Line * fontSize * LineAdvance));
            fixed (byte* text = utf8.Encode(piece.Source.AsSpan(piece.Start, piece.Length)))
            {
                if (outline.A > 0f)
                {
                    // Eight copies round the letter make its rim.
                    float r = MathF.Max(1.5f, fontSize * 0.07f);
                    var rim = (outline with { A = outline.A * piece.Color.A }).ToRaylib();
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        DrawTextEx(font, (sbyte*)text, at + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), fontSize, spacing, rim);
                    }
                }
                else if (shadow)
                    DrawTextEx(font, (sbyte*)text, at + new Vector2(shadowOffset), fontSize, spacing, new Color(0f, 0f, 0f, 0.45f * piece.Color.A).ToRaylib());
                DrawTextEx(font, (sbyte*)text, at, fontSize, spacing, piece.Color.ToRaylib());
            }
        }
    }

    /// <summary>
    /// Draws a sprite into <paramref name="rect"/> (raylib's top-down pixels) turned
    /// counter-clockwise by <paramref name="rotationDegrees"/> about its centre, with only the left
    /// <paramref name="fill"/> part (0 … 1) shown. No sprite draws a plain rectangle. Rounded
    /// rectangles, circles and rings ignore the rotation (they look the same or nearly so).
    /// </summary>
    void DrawImage(Sprite? sprite, Rectangle rect, float rotationDegrees, Color color, float fill)
    {
        fill = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 1f;
        if (fill <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var tint = color.ToRaylib();
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var half = new Vector2(rect.Width * 0.5f, rect.Height * 0.5f);
        var shape = sprite?.Shape ?? SpriteShape.Rect;
        switch (shape)
        {
            case SpriteShape.Rect:
                DrawRectanglePro(new Rectangle(centre.X, centre.Y, rect.Width * fill, rect.Height), half, -rotationDegrees, tint);
                return;
            case SpriteShape.Texture:
                if (sprite!.TexturePath is { } path && textures.TryGet(path, world.Errors, out var texture))
                {
                    var source = new Rectangle(0f, 0f, texture.Width * fill, texture.Height);
                    DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, rect.Width * fill, rect.Height), half, -rotationDegrees, tint);
                }
                else DrawRectanglePro(new Rectangle(centre.X, centre.Y, rect.Width * fill, rect.Height), half, -rotationDegrees, tint);
                return;
            case SpriteShape.RoundedRect:
                DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height), 0.5f, 8, tint);
                return;
        }

        bool clip = fill < 1f;
        if (clip)
        {
            calls.Flush();
            BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width * fill), (int)MathF.Ceiling(rect.Height));
        }
        switch (shape)
        {
            case SpriteShape.Circle:
                if (MathF.Abs(half.X - half.Y) < 0.5f) DrawCircleSector(centre, half.X, 0f, 360f, Segments(half.X), tint);
                else DrawEllipse((int)centre.X, (int)centre.Y, half.X, half.Y, tint);
                break;
            case SpriteShape.Ring:
                float outer = MathF.Min(half.X, half.Y);
                DrawRing(centre, outer * 0.78f, outer, 0f, 360f, Segments(outer), tint);
                break;
            case SpriteShape.Triangle:
                DrawTurnedTriangle(centre, half, rotationDegrees, tint);
                break;
            case SpriteShape.Star:
                DrawTurnedStar(centre, half, rotationDegrees, tint);
                break;
        }
        if (clip)
        {
            calls.Flush();
            EndScissorMode();
        }
    }

    static int Segments(float radius) => Math.Clamp((int)(radius * 0.75f), 16, 96);

    // A five-pointed star filling its rectangle, one point up, turned counter-clockwise on the
    // screen: a fan of ten triangles from the centre.
    static void DrawTurnedStar(Vector2 centre, Vector2 half, float rotationDegrees, RlColor tint)
    {
        Span<Vector2> corners = stackalloc Vector2[StarOutline.CornerCount];
        StarOutline.Corners(half, corners);
        float a = rotationDegrees * Rotation3.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        for (int i = 0; i < corners.Length; i++)
        {
            var c = corners[i];
            corners[i] = centre + new Vector2(c.X * cos - c.Y * sin, -(c.X * sin + c.Y * cos));
        }
        for (int i = 0; i < corners.Length; i++)
            DrawTriangleFacingUs(centre, corners[i], corners[(i + 1) % corners.Length], tint);
    }

    // raylib draws only triangles whose corners run counter-clockwise as seen on the screen.
    static void DrawTriangleFacingUs(Vector2 a, Vector2 b, Vector2 c, RlColor tint)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) DrawTriangle(a, b, c, tint);
        else DrawTriangle(a, c, b, tint);
    }

    // A triangle pointing up in its rectangle, turned counter-clockwise on the screen.
    static void DrawTurnedTriangle(Vector2 centre, Vector2 half, float rotationDegrees, RlColor tint)
    {
        float a = rotationDegrees * Rotation3.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Corners in y-up terms relative to the centre, then turned, then flipped to y-down.
        Vector2 Corner(float x, float y) => centre + new Vector2(x * cos - y * sin, -(x * sin + y * cos));
        var top = Corner(0f, half.Y);
        var left = Corner(-half.X, -half.Y);
        var right = Corner(half.X, -half.Y);
        // raylib wants the corners counter-clockwise as seen on the screen.
        float cross = (left.X - top.X) * (right.Y - top.Y) - (left.Y - top.Y) * (right.X - top.X);
        if (cross < 0f) DrawTriangle(top, left, right, tint);
        else DrawTriangle(top, right, left, tint);
    }
}
