using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

/// <summary>PNG textures of texture sprites, loaded on first use (relative paths from the
/// program's folder) and kept until the renderer closes. A file that cannot be loaded is
/// reported once to the error log and drawn as a plain rectangle.</summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D> textures = new();

    public bool TryGet(string path, ErrorLog errors, out Texture2D texture)
    {
        if (!textures.TryGetValue(path, out texture))
        {
            string full = Path.IsPathRooted(path) ? path : Path.Combine(AppContext.BaseDirectory, path);
            texture = File.Exists(full) ? LoadTexture(full) : default;
            if (texture.Id != 0)
            {
                GenTextureMipmaps(ref texture);
                SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else errors.Log($"Texture not found or unreadable: {path}");
            textures.Add(path, texture);
        }
        return texture.Id != 0;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t.Id != 0) UnloadTexture(t);
        textures.Clear();
    }
}
