using System.Numerics;

namespace BerryBrute.Engine.Hosting;

/// <summary>
/// Runs a world in-process at a fixed frame time (1/120 s unless told), for tests and the
/// headless program: the same seed and the same input give the same game, frame for frame.
/// Pointer helpers drive the input system the way the window backend does.
/// </summary>
public sealed class SimulationHost
{
    public SimulationHost(World world, float frameTime = 1f / 120f)
    {
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Presses the pointer at a screen point (pixels, y from the bottom) and runs a frame.</summary>
    public void PointerDown(Vector2 screen)
    {
        World.Input.PushPointerDown(screen);
        Step();
    }

    /// <summary>Moves the held pointer and runs a frame.</summary>
    public void PointerMove(Vector2 screen)
    {
        World.Input.PushPointerMove(screen);
        Step();
    }

    /// <summary>Lifts the pointer and runs a frame.</summary>
    public void PointerUp(Vector2 screen)
    {
        World.Input.PushPointerUp(screen);
        Step();
    }
}
