using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

/// <summary>The font texts are drawn with: a bold sans-serif TrueType font of the system when
/// one is found, rasterised once at <see cref="BaseSize"/> pixels and scaled smoothly, else
/// raylib's built-in pixel font.</summary>
internal sealed class FontSource : IDisposable
{
    const int BaseSize = 64;

    static readonly string[] candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    // Printable ASCII and Latin-1 (accents, ×, °).
    static readonly int[] latin1 = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];

    readonly bool owned;

    public FontSource()
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var font = LoadFontEx(path, BaseSize, latin1, latin1.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Font = font;
            owned = true;
            DrawShapesFromAtlas(font);
            return;
        }
        Font = GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>Shapes are drawn with the white corner of the font's atlas, so a run of shapes
    /// and texts is one draw call instead of one per change between them.</summary>
    public bool ShapesShareTheAtlas { get; private set; }

    // raylib leaves a 3 × 3 white square in the bottom-right corner of the atlases it makes for
    // drawing shapes from; its middle texel is white whatever the filtering. Checked, not assumed:
    // without it shapes keep raylib's own white texture.
    void DrawShapesFromAtlas(Font font)
    {
        var atlas = LoadImageFromTexture(font.Texture);
        try
        {
            int w = atlas.Width, h = atlas.Height;
            if (w < 4 || h < 4) return;
            for (int y = h - 3; y < h; y++)
                for (int x = w - 3; x < w; x++)
                {
                    var c = GetImageColor(atlas, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return;
                }
            SetShapesTexture(font.Texture, new Rectangle(w - 2, h - 2, 1, 1));
            ShapesShareTheAtlas = true;
        }
        finally
        {
            UnloadImage(atlas);
        }
    }

    /// <summary>Gap between letters for a font size, pixels.</summary>
    public float Spacing(float fontSize) => owned ? 0f : fontSize / 10f;

    public void Dispose()
    {
        if (!owned) return;
        // Shapes must not go on drawing from a texture that is gone.
        if (ShapesShareTheAtlas)
            SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        UnloadFont(Font);
    }
}
