using System.Numerics;
using BerryBrute.Engine.Input;

namespace BerryBrute.Engine.Hosting;

/// <summary>
/// Runs a world in-process at a fixed frame time, for the headless program, the tests and the
/// benchmarks: the same seed and the same input give the same game, frame for frame. Pointer
/// helpers drive the input system the way the window backend does.
/// </summary>
public sealed class SimulationHost
{
    /// <summary>Seconds of one frame unless a host is told otherwise: the 120 frames a second the
    /// game asks the window for. Every headless run, test and benchmark steps at this.</summary>
    public const float DefaultFrameTime = 1f / 120f;

    public SimulationHost(World world, float frameTime = DefaultFrameTime)
    {
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }

    /// <summary>Seconds of each frame this host runs (the world clamps it to its maximum).</summary>
    public float FrameTime { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    /// <summary>Frames this host runs for <paramref name="seconds"/> of game time: enough to
    /// cover them, none for none.</summary>
    public int FramesIn(float seconds) => Math.Max((int)MathF.Ceiling(seconds / FrameTime - 1e-4f), 0);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds) => Step(FramesIn(seconds));

    /// <summary>Runs frames until the world has taken <paramref name="steps"/> more physics steps
    /// (a frame of 1/120 s takes none or one of 0.02 s); returns the frames run. Throws when the
    /// frames cannot get there (a paused world, a zero frame time).</summary>
    public int StepPhysics(int steps = 1)
    {
        var clock = World.Clock;
        long target = clock.FixedStepCount + steps;
        int limit = FrameTime > 0f ? (int)MathF.Ceiling(steps * clock.FixedDeltaTime / MathF.Min(FrameTime, clock.MaximumDeltaTime)) + 2 : 0;
        int frames = 0;
        while (clock.FixedStepCount < target)
        {
            if (frames >= limit || World.Paused)
                throw new InvalidOperationException($"{steps} physics steps not taken in {frames} frames of {FrameTime} s");
            World.Frame(FrameTime);
            frames++;
        }
        return frames;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (asked before each frame) or
    /// <paramref name="maxSeconds"/> of frames have run; true when it held.</summary>
    public bool StepUntil(Func<bool> done, float maxSeconds)
    {
        int limit = FramesIn(maxSeconds);
        for (int frames = 0; !done(); frames++)
        {
            if (frames >= limit) return false;
            World.Frame(FrameTime);
        }
        return true;
    }

    /// <summary>Taps <paramref name="key"/> (pressed and let go again before the frame, so it is
    /// never seen held) and runs a frame.</summary>
    public void TapKey(Key key)
    {
        World.Input.PushKeyDown(key);
        Step();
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
