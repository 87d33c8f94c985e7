/*
 * Checks the free-flying camera: flight speed under Shift and Control, climbing, mouse look and
 * the End key's hold on the cursor. Make builds a world with one camera and steps once, so the
 * camera has started before a test sets input; the test then steps again and reads the result of
 * that single frame. The camera begins at the origin looking along +z.
 */
namespace BerryBrute.Game.Tests.Camera;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Input;
using BerryBrute.Game.Camera;

public class FlycamTests
{
    // Frames of 1/8 s: speeds × the frame time are exact in binary, so positions compare exactly.
    const float FrameTime = 0.125f;

    static (SimulationHost Host, Flycam Cam) Make()
    {
        var host = new SimulationHost(new World(new WorldOptions { EchoErrors = false }), FrameTime);
        var cam = host.World.CreateObject("Camera").AddComponent<Flycam>();
        host.Step();
        return (host, cam);
    }

    [Theory]
    [InlineData(new Key[0], 1f)]
    [InlineData(new[] { Key.LeftShift }, 3f)]
    [InlineData(new[] { Key.RightShift }, 3f)]
    [InlineData(new[] { Key.LeftControl }, 0.25f)]
    [InlineData(new[] { Key.RightControl }, 0.25f)]
    [InlineData(new[] { Key.LeftShift, Key.LeftControl }, 3f)]
    [InlineData(new[] { Key.RightControl, Key.RightShift }, 3f)]
    public void FlightSpeedFollowsShiftAndControlAndShiftWins(Key[] held, float factor)
    {
        var (host, cam) = Make();
        var world = host.World;
        foreach (var key in held) world.Input.SetKey(key, true);
        world.Input.SetKey(Key.W, true);
        world.Input.SetKey(Key.D, true);

        host.Step();

        // With Shift the step is 10 × 3 × 0.125 = 3.75, with Control 0.3125. W and D each move the
        // full step, so a diagonal flight is not shortened to the same length.
        float step = 10f * factor * FrameTime;
        Assert.Equal(new Vector3(step, 0f, step), cam.Transform.Position);
    }

    /// <summary>
    /// Climbing runs at 4 units a second, 4 × 0.125 = 0.5. Shift is held to show that its factor of
    /// 3 is not applied.
    /// </summary>
    [Theory]
    [InlineData(Key.Q, 0.5f)]
    [InlineData(Key.E, -0.5f)]
    public void ClimbIgnoresTheSpeedFactor(Key key, float height)
    {
        var (host, cam) = Make();
        var world = host.World;
        world.Input.SetKey(Key.LeftShift, true);
        world.Input.SetKey(key, true);

        host.Step();

        Assert.Equal(new Vector3(0f, height, 0f), cam.Transform.Position);
    }

    /// <summary>
    /// A move of 4 pixels gives 0.4 × 90 × 0.125 = 4.5 degrees. A move of 100 would give 112.5 and
    /// is held at 90, so the view cannot tip over backwards.
    /// </summary>
    [Theory]
    [InlineData(100f, 90f)]
    [InlineData(-100f, -90f)]
    [InlineData(4f, 4.5f)]
    public void PitchStopsAtStraightUpAndDown(float mouseY, float expected)
    {
        var (host, cam) = Make();
        var world = host.World;
        // Mouse Y is 0.1 a pixel: axis × 90 °/s × 1/8 s.
        world.Input.AddMouseDelta(new Vector2(0f, mouseY));
        host.Step();

        Assert.Equal(expected, cam.rotationY, 4);
        // Looking up means a forward axis that points up.
        Assert.Equal(MathF.Sin(expected * MathF.PI / 180f), cam.Transform.Forward.Y, 4);
        Assert.True(MathF.Abs(cam.Transform.Forward.X) < 1e-4f);
    }

    [Fact]
    public void MouseXTurnsTowardsPlusX()
    {
        var (host, cam) = Make();
        var world = host.World;
        // 80 pixels give 8 × 90 × 0.125 = 90 degrees, a quarter turn from +z to +x.
        world.Input.AddMouseDelta(new Vector2(80f, 0f));
        host.Step();

        Assert.Equal(90f, cam.rotationX, 4);
        Assert.True(Vector3.Distance(Vector3.UnitX, cam.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void CursorLocksBeforeTheFirstFrameAndEndShowsItWhileLocked()
    {
        var (host, _) = Make();
        var world = host.World;
        Assert.True(world.Input.CursorLocked);
        // Hidden first, so that the key press has something to show.
        world.Input.CursorVisible = false;

        world.Input.SetKey(Key.End, true);
        host.Step();
        Assert.True(world.Input.CursorVisible);
        Assert.True(world.Input.CursorLocked);

        // End is still held from the frame before, so this step must change nothing: the key acts
        // when it goes down, not while it is held.
        world.Input.CursorLocked = false;
        host.Step();
        Assert.True(world.Input.CursorVisible);
        // The key needs a frame in which it is up before it counts as pressed again. With the
        // cursor unlocked, that new press hides it.
        world.Input.SetKey(Key.End, false);
        host.Step();
        world.Input.SetKey(Key.End, true);
        host.Step();
        Assert.False(world.Input.CursorVisible);
    }
}
