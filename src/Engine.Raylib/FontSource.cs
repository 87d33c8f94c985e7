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
            return;
        }
        Font = GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>Gap between letters for a font size, pixels.</summary>
    public float Spacing(float fontSize) => owned ? 0f : fontSize / 10f;

    public void Dispose()
    {
        if (owned) UnloadFont(Font);
    }
}
