using System.Numerics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.UI;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// Draws one world into the raylib window in the frame's render phase: the main camera's view
/// of every active, enabled mesh renderer (instanced by mesh, small things first, flat-shaded
/// with one directional light and ambient light), then particles and trails, then world texts
/// and sprites — all of them under the vignette of the first active post-processing volume —
/// then the UI draw lists of every <see cref="IUiDrawSource"/>, then the latest warning of the
/// error log for a few seconds, then the frame-time overlay when asked, then screen captures
/// asked for this frame. Counts every draw call it makes (<see cref="DrawCalls"/>). Owns GPU
/// resources: make it after the window is open and dispose it before the window closes. A frame
/// allocates nothing once buffers have grown.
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
    readonly DrawCallCounter calls;
    bool disposed;
    Vector2 Screen => new(GetScreenWidth(), GetScreenHeight());
    bool presentPending;

    /// <summary>Loads the shaders and the font and joins <paramref name="world"/>'s systems;
    /// call with the window open.</summary>
    public RaylibRenderer(World world)
    {
        this.world = world;
        registry = RenderRegistry.Of(world);
        calls = new DrawCallCounter();
        fonts = new FontSource();
        LoadSceneShader();
        LoadPresentShader();
        LoadWorldShader();
        // From here on the world reports new world texts and sprites.
        TrackExistingOverlays();
        world.AddSystem(this);
    }

    /// <summary>
    /// Hands each frame's drawing to OpenGL at once and shows it (swaps buffers) only when the next
    /// frame starts drawing, after that frame's game update: OpenGL drawing in software then fills
    /// the picture on its own threads while the game updates, instead of after it. A frame shows
    /// one update later. Off: each frame is shown as soon as it is drawn.
    /// </summary>
    public bool PresentLate { get; set; }

    /// <summary>Draws the frame-time overlay in the bottom-left corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Share of the screen's width and height the 3D scene is drawn at (0.5 … 1); below 1
    /// it is drawn into a smaller picture stretched to the screen, under the full-size UI.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>What the screen is cleared to when there is no camera.</summary>
    public Color EmptyColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Draw calls of scene geometry in the last frame.</summary>
    public int SceneDrawCalls { get; private set; }

    /// <summary>OpenGL draw calls of the last frame, everything counted: the scene's instanced
    /// draws and every draw of raylib's vertex batch (particles, world texts, UI, overlays).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Wall time of the last <see cref="DrawFrame"/>, milliseconds: the drawing, the
    /// buffer swap and any wait for the frame-rate cap.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Draw calls per frame of every frame drawn so far.</summary>
    public DrawCallStats DrawCallHistory { get; } = new();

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
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        ShowPending();
        int w = GetScreenWidth(), h = GetScreenHeight();
        var camera = registry.MainCamera;
        SceneDrawCalls = 0;
        calls.BeginFrame();
        TakeVignette();
        bool scaled = camera is not null && w > 0 && h > 0 && DrawsScaled(w, h);
        if (scaled) DrawSceneScaled(camera!, w, h);
        BeginDrawing();
        try
        {
            if (w > 0 && h > 0)
            {
                if (scaled)
                {
                    PresentScaled(w, h);
                    DrawWorldOverlays(camera!, h);
                }
                else
                {
                    ClearBackground((camera is not null ? camera.backgroundColor : EmptyColor).ToRaylib());
                    if (camera is not null)
                    {
                        DrawScene(camera, w, h);
                        DrawParticles(camera, w, h);
                        DrawWorldOverlays(camera, h);
                    }
                }
                // Like a camera effect, the vignette has darkened the world as it was drawn (the
                // scene's and the world shader's pixels), not the UI over it.
                DrawUi(h);
                DrawNotice(w, h);
                if (ShowFps) DrawFrameTimes();
            }
            else ClearBackground(EmptyColor.ToRaylib());
            TakeCaptures();
        }
        finally
        {
            calls.Flush();
            if (PresentLate)
            {
                GlFlush.Now();
                presentPending = true;
            }
            else Present();
        }
        DrawCalls = calls.Calls;
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        DrawCallHistory.Record(DrawCalls);
    }

    void TakeCaptures()
    {
        if (pendingCaptures.Count == 0) return;
        calls.Flush();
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

    /// <summary>Shows the frame drawn last if it waits to be shown (see <see cref="PresentLate"/>).</summary>
    public void ShowPending()
    {
        if (!presentPending) return;
        presentPending = false;
        Present();
    }

    // Handing the picture over and waiting for the frame cap is not the game's work.
    void Present()
    {
        long presenting = System.Diagnostics.Stopwatch.GetTimestamp();
        EndDrawing();
        world.ExcludeFromFrameTime(System.Diagnostics.Stopwatch.GetTimestamp() - presenting);
    }

    public void Dispose()
    {
        if (disposed) return;
        ShowPending();
        disposed = true;
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
        UnloadSceneShader();
        UnloadShader(presentShader);
        UnloadShader(worldShader);
        if (softParticle.Id != 0) UnloadTexture(softParticle);
        UnloadScaledTarget();
        calls.Dispose();
    }
}
