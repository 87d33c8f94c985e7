namespace BerryBrute.Engine.Rendering;

/// <summary>
/// The rendering components of one world that are active and enabled now, kept up to date by
/// their enable and disable hooks, so a renderer or <see cref="Camera.main"/> never searches the
/// scene. Renderers are kept unordered (swap-remove, O(1)); the rest in the order they were enabled.
/// </summary>
internal sealed class RenderRegistry
{
    readonly ComponentSet<MeshRenderer> renderers = new(256);
    internal readonly List<Camera> cameras = new();
    internal readonly List<DirectionalLight> lights = new();
    internal readonly List<RenderSettings> settings = new();
    internal readonly List<PostProcessVolume> volumes = new();
    internal readonly List<Silhouette> silhouettes = new();
    internal readonly List<BlobShadow> shadows = new();

    /// <summary>The registry of <paramref name="world"/>, kept on the world. O(1).</summary>
    public static RenderRegistry Of(World world) => world.Local<RenderRegistry>();

    public IReadOnlyList<MeshRenderer> Renderers => renderers.AsList();

    public void Add(MeshRenderer renderer) => renderers.Add(renderer);

    public void Remove(MeshRenderer renderer) => renderers.Remove(renderer);

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.isMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    public DirectionalLight? Light => lights.Count > 0 ? lights[0] : null;

    public Color AmbientColor => settings.Count > 0 ? settings[0].ambientColor : RenderSettings.DefaultAmbientColor;

    public PostProcessVolume? Volume => volumes.Count > 0 ? volumes[0] : null;
}
