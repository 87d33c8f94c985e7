namespace BerryBrute.App;

using System.Numerics;

/// <summary>
/// The game's icon, drawn by code: an angry purple berry with a leaf, on a rounded orange tile.
/// The window shows it, and the release writes it as berry-brute.png for the desktop entry
/// (<c>--write-icon</c>). Shapes are distance functions sampled 4 × 4 times per pixel, so edges
/// are smooth at any size.
/// </summary>
public static class GameIcon
{
    /// <summary>Size of the window's icon, pixels.</summary>
    public const int Size = 64;

    /// <summary>Size of the icon file of the release (for the desktop entry), pixels.</summary>
    public const int FileSize = 128;

    readonly record struct Rgba(float R, float G, float B, float A);

    /// <summary>The icon as <paramref name="size"/> × <paramref name="size"/> pixels, 8-bit
    /// RGBA, rows from the top, not premultiplied.</summary>
    public static byte[] Draw(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        const int Samples = 4;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // The art is laid out on a 64-unit square.
                        var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples) * (64f / size);
                        var c = Shade(p);
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                if (sum.W > 0)
                {
                    pixels[i] = ToByte(sum.X / sum.W);
                    pixels[i + 1] = ToByte(sum.Y / sum.W);
                    pixels[i + 2] = ToByte(sum.Z / sum.W);
                }
                pixels[i + 3] = ToByte(sum.W);
            }
        }
        return pixels;
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    static Rgba Shade(Vector2 p)
    {
        var tile = Mix(new Rgba(0.98f, 0.72f, 0.30f, 1f), new Rgba(0.90f, 0.44f, 0.16f, 1f), p.Y / 64f);
        var c = RoundedSquare(p, new Vector2(32f), 30f, 11f) <= 0 ? tile : new Rgba(0, 0, 0, 0);
        if (c.A == 0) return c;
        // A shadow under the berry, the berry, its shine.
        if (Circle(p, new Vector2(33.5f, 39.5f), 20f) <= 0) c = Over(c, new Rgba(0.35f, 0.15f, 0.05f, 0.35f));
        if (Circle(p, new Vector2(32f, 37f), 20f) <= 0) c = Mix(new Rgba(0.50f, 0.24f, 0.72f, 1f), new Rgba(0.26f, 0.10f, 0.42f, 1f), (p.Y - 17f) / 40f);
        if (Circle(p, new Vector2(23.5f, 27f), 4.5f) <= 0) c = Over(c, new Rgba(1f, 1f, 1f, 0.35f));
        // The leaf and its stalk.
        if (Ellipse(p, new Vector2(38f, 14.5f), new Vector2(8f, 4f), -0.45f) <= 0) c = new Rgba(0.30f, 0.68f, 0.22f, 1f);
        if (Segment(p, new Vector2(32f, 19f), new Vector2(33f, 12f)) <= 1.4f) c = new Rgba(0.22f, 0.42f, 0.12f, 1f);
        // Eyes, pupils looking at the viewer's right, and a frown.
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var eye = new Vector2(32f + side * 7f, 35f);
            if (Circle(p, eye, 4.2f) <= 0) c = new Rgba(1f, 1f, 1f, 1f);
            if (Circle(p, eye + new Vector2(1.2f, 0.8f), 2.1f) <= 0) c = new Rgba(0.08f, 0.04f, 0.06f, 1f);
            if (Segment(p, new Vector2(32f + side * 3f, 30.5f), new Vector2(32f + side * 11.5f, 27f)) <= 1.5f) c = new Rgba(0.12f, 0.05f, 0.12f, 1f);
        }
        // A mouth of clenched teeth.
        if (RoundedSquare(p, new Vector2(32f, 46f), new Vector2(7.5f, 3.2f), 1.5f) <= 0)
        {
            c = new Rgba(0.97f, 0.95f, 0.88f, 1f);
            if (MathF.Abs(p.Y - 46f) < 0.45f || MathF.Abs(p.X - 29.5f) < 0.4f || MathF.Abs(p.X - 34.5f) < 0.4f) c = new Rgba(0.45f, 0.38f, 0.40f, 1f);
        }
        return c;
    }

    static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    static float RoundedSquare(Vector2 p, Vector2 centre, float half, float radius) => RoundedSquare(p, centre, new Vector2(half), radius);

    static float RoundedSquare(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii, float angle)
    {
        var d = p - centre;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos) / radii;
        return local.Length() - 1f;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static Rgba Mix(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    static Rgba Over(Rgba under, Rgba over) => Mix(under, over with { A = under.A }, over.A);
}
