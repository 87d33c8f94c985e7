using BerryBrute.Engine.Audio;
using BerryBrute.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// The desktop window of one world: opens a resizable window, runs the world's frames at its
/// clock's target frame rate with the window's input, keeps <see cref="World.Screen"/> at the
/// window's size and draws each frame with a <see cref="RaylibRenderer"/> (which also serves
/// the world's screen captures), and plays the world's sounds on the sound card when there is
/// one. ESC is left to the game; F11 toggles full screen. One window per
/// process; dispose the host to close it.
/// </summary>
/// <remarks>raylib's prebuilt library saves a screenshot of its own (screenshotNNN.png in the
/// working folder) when F12 is pressed; that is compiled in and cannot be switched off from here.</remarks>
public sealed class WindowHost : IDisposable
{
    const string NoDisplayHint = "run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/App";

    int appliedFrameRate = int.MinValue;
    int playbackWidth, playbackHeight;
    bool closed;

    /// <summary>3D scale picked on software OpenGL when the options leave it to the host.</summary>
    public const float SoftwareRenderScale = 1f;

    WindowHost(World world, WindowHostOptions options, bool software, bool msaa)
    {
        World = world;
        SoftwareRendering = software;
        Msaa = msaa;
        Renderer = new RaylibRenderer(world)
        {
            ShowFps = options.ShowFps,
            RenderScale = PickRenderScale(options.RenderScale, software),
            // A graphics card works apart from the processor anyway (its driver queues frames);
            // software OpenGL only overlaps the game's update when the frame is shown late.
            PresentLate = software,
        };
        Input = new RaylibInput();
        // No sound card: the mixer keeps counting its voices and the game plays on in silence.
        Audio = RaylibAudio.Open();
        if (Audio is not null) AudioMixer.Of(world).Output = Audio;
        world.Rendering = true;
        SyncScreen();
    }

    public World World { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }

    /// <summary>The sound card's output of the world's mixer; none when there is no sound card.</summary>
    public RaylibAudio? Audio { get; }
    /// <summary>OpenGL draws in software on the processor (as under a virtual display).</summary>
    public bool SoftwareRendering { get; }

    /// <summary>The window was opened with four-sample anti-aliasing.</summary>
    public bool Msaa { get; }

    /// <summary>Whether a window on OpenGL that is <paramref name="accelerated"/> (true), in
    /// software (false) or unknown (null, taken for hardware) gets multisampling.</summary>
    public static bool PickMsaa(AntiAliasing choice, bool? accelerated) => choice switch
    {
        AntiAliasing.Off => false,
        AntiAliasing.Msaa4 => true,
        _ => accelerated != false,
    };

    /// <summary>The 3D scale for an asked scale (0 or less: pick; else clamped to 0.5 … 1).</summary>
    public static float PickRenderScale(float asked, bool software) =>
        asked > 0f && float.IsFinite(asked) ? Math.Clamp(asked, 0.5f, 1f) : software ? SoftwareRenderScale : 1f;

    /// <summary>
    /// Opens the window for <paramref name="world"/>. Throws
    /// <see cref="WindowUnavailableException"/> (one line, saying what to do instead) when there
    /// is no display or no OpenGL 3.3.
    /// </summary>
    public static WindowHost Open(World world, WindowHostOptions? options = null)
    {
        options ??= new WindowHostOptions();
        // Before the GL library first meets the display, where Mesa reads it.
        SoftwareGlThreads.Apply();
        // raylib's Linux build draws through X11 (XWayland under Wayland). The checking connection
        // stays open until raylib has connected too, so the X server never sees its last client
        // leave (and resets) in between.
        X11Display? display = null;
        bool? accelerated = null;
        if (OperatingSystem.IsLinux())
        {
            display = X11Display.Open(out var problem);
            if (display is not null) problem = GlxCheck.Problem(display);
            if (display is not null && problem is null) accelerated = GlxCheck.Accelerated(display);
            if (problem is not null)
            {
                display?.Dispose();
                throw new WindowUnavailableException($"{problem}: {NoDisplayHint}");
            }
        }

        using (display)
        {
            // raylib's own start-up lines would bury the one line that matters when this fails.
            SetTraceLogLevel(options.VerboseLog ? TraceLogLevel.Info : TraceLogLevel.None);
            var flags = ConfigFlags.ResizableWindow;
            if (PickMsaa(options.AntiAliasing, accelerated)) flags |= ConfigFlags.Msaa4xHint;
            SetConfigFlags(flags);
            InitWindow(options.Width, options.Height, options.Title);
        }
        if (!IsWindowReady())
            throw new WindowUnavailableException($"Could not open a window (no display or no OpenGL 3.3): {NoDisplayHint}");
        if (!options.VerboseLog) SetTraceLogLevel(TraceLogLevel.Error);
        SetExitKey(KeyboardKey.Null);
        if (options.Icon is { } icon && options.IconSize > 0 && icon.Length == options.IconSize * options.IconSize * 4) SetIcon(icon, options.IconSize);
        SetWindowMinSize(320, 180);
        try
        {
            return new WindowHost(world, options, accelerated == false, PickMsaa(options.AntiAliasing, accelerated));
        }
        catch (InvalidOperationException e)
        {
            CloseWindow();
            throw new WindowUnavailableException($"{e.Message}: {NoDisplayHint}");
        }
        catch
        {
            CloseWindow();
            throw;
        }
    }

    /// <summary>
    /// Runs frames until the window is closed or <paramref name="stop"/> says so after a frame.
    /// With <paramref name="screenshotPath"/> the world is drawn once more at the end and saved
    /// there as a PNG file. With <paramref name="playback"/> (a replay) the window's keys, mouse,
    /// gamepad and size are not reported to the world: before each frame the playback reports
    /// the recorded ones itself and gives the frame time to run.
    /// </summary>
    public WindowRunResult Run(Func<World, bool>? stop = null, string? screenshotPath = null, Func<World, float>? playback = null)
    {
        ObjectDisposedException.ThrowIf(closed, this);
        int frames = 0;
        bool closedByUser = false;
        while (true)
        {
            if (WindowShouldClose()) { closedByUser = true; break; }
            // Input first: F11 is read from the same queue of presses as the game's keys, so a
            // quick tap toggles once even when it was let go before this frame.
            SyncFrameRate();
            if (playback is not null)
            {
                float recordedFrame = playback(World);
                // The window takes the recorded size, so the picture is laid out as it was.
                if (World.Screen.Width != playbackWidth || World.Screen.Height != playbackHeight)
                {
                    playbackWidth = World.Screen.Width;
                    playbackHeight = World.Screen.Height;
                    SetWindowSize(playbackWidth, playbackHeight);
                }
                World.Frame(recordedFrame);
                frames++;
                if (stop is not null && stop(World)) break;
                continue;
            }
            Input.Update(World);
            if (Input.WasPressed(Key.F11)) ToggleBorderlessWindowed();
            SyncScreen();
            World.Frame(GetFrameTime());
            Input.ApplyCursor(World);
            frames++;
            if (stop is not null && stop(World)) break;
        }
        bool saved = false;
        if (screenshotPath is not null)
        {
            int before = Renderer.CapturesSaved;
            if (Renderer.Capture(screenshotPath))
            {
                World.MakeCurrent();
                Renderer.DrawFrame();
                saved = Renderer.CapturesSaved > before;
            }
        }
        return new WindowRunResult(frames, closedByUser, saved);
    }

    // The window system copies the pixels: they need to stay put for this call only.
    static unsafe void SetIcon(byte[] pixels, int size)
    {
        fixed (byte* data = pixels)
        {
            SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    void SyncFrameRate()
    {
        int target = World.Clock.TargetFrameRate;
        if (target == appliedFrameRate) return;
        SetTargetFPS(target > 0 ? target : 0);
        appliedFrameRate = target;
    }

    void SyncScreen()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w > 0) World.Screen.Width = w;
        if (h > 0) World.Screen.Height = h;
    }

    /// <summary>Releases the renderer's GPU resources and closes the window.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        World.Rendering = false;
        if (Audio is not null)
        {
            var mixer = AudioMixer.Of(World);
            if (ReferenceEquals(mixer.Output, Audio)) mixer.Output = null;
            Audio.Dispose();
        }
        Renderer.Dispose();
        CloseWindow();
    }
}
