using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Draws one world into the raylib window in the frame's render phase: the main camera's view
/// of every active, enabled mesh renderer (instanced by mesh, flat-shaded with one directional
/// light and ambient light), then world texts and sprites, then the vignette of the first
/// active post-processing volume, then the UI draw lists of every <see cref="IUiDrawSource"/>,
/// then the latest warning of the error log for a few seconds, then screen captures asked for
/// this frame. Owns GPU resources: make it after the window is
/// open and dispose it before the window closes. A frame allocates nothing once buffers have grown.
/// </summary>
public sealed partial class RaylibRenderer : IScreenCapture, IDisposable
{
    readonly World world;
    readonly RenderRegistry registry;
    readonly MeshBatcher batcher = new();
    readonly GpuMeshCache meshes = new();
    readonly TextureCache textures = new();
    readonly FontSource fonts;
    readonly Utf8Text utf8 = new();
    readonly List<string> pendingCaptures = new();
    bool disposed;

    /// <summary>Loads the shaders and the font and joins <paramref name="world"/>'s systems;
    /// call with the window open.</summary>
    public RaylibRenderer(World world)
    {
        this.world = world;
        registry = RenderRegistry.Of(world);
        fonts = new FontSource();
        LoadSceneShader();
        LoadVignetteShader();
        // From here on the world reports new world texts and sprites.
        TrackExistingOverlays();
        world.AddSystem(this);
    }

    /// <summary>Draws the frames-per-second counter in the top-left corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>What the screen is cleared to when there is no camera.</summary>
    public Color EmptyColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Draw calls of scene geometry in the last frame.</summary>
    public int SceneDrawCalls { get; private set; }

    /// <summary>Screen captures written since the renderer was made.</summary>
    public int CapturesSaved { get; private set; }

    /// <summary>The batching of the last frame (visible and culled counts).</summary>
    public MeshBatcher Batcher => batcher;

    /// <inheritdoc />
    public bool Capture(string path)
    {
        if (disposed || string.IsNullOrWhiteSpace(path)) return false;
        pendingCaptures.Add(path);
        return true;
    }

    void IWorldSystem.Render(World world) => DrawFrame();

    /// <summary>Draws the world as it is now (also outside a frame, to redraw it for a final
    /// screenshot), then shows it. Reads window input for the next frame as raylib does when a
    /// frame ends.</summary>
    public void DrawFrame()
    {
        if (disposed) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        var camera = registry.MainCamera;
        BeginDrawing();
        try
        {
            ClearBackground((camera is not null ? camera.backgroundColor : EmptyColor).ToRaylib());
            SceneDrawCalls = 0;
            if (w > 0 && h > 0)
            {
                if (camera is not null)
                {
                    DrawScene(camera, w, h);
                    DrawParticles(camera, w, h);
                    DrawWorldOverlays(camera, h);
                }
                // Like a camera effect, the vignette darkens the world but not the UI over it.
                DrawVignette(w, h);
                DrawUi(h);
                DrawNotice(w, h);
                if (ShowFps) DrawFPS(10, 10);
            }
            TakeCaptures();
        }
        finally
        {
            // Handing the picture over and waiting for the frame cap is not the game's work.
            long presenting = System.Diagnostics.Stopwatch.GetTimestamp();
            EndDrawing();
            world.ExcludeFromFrameTime(System.Diagnostics.Stopwatch.GetTimestamp() - presenting);
        }
    }

    void TakeCaptures()
    {
        if (pendingCaptures.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            foreach (var path in pendingCaptures)
            {
                try
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    if (ExportImage(image, path)) CapturesSaved++;
                    else world.Errors.Warn($"Could not save the screenshot {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    world.Errors.Warn($"Could not save the screenshot {path}: {e.Message}");
                }
            }
        }
        finally
        {
            UnloadImage(image);
            pendingCaptures.Clear();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
        UnloadSceneShader();
        UnloadShader(vignetteShader);
    }
}
