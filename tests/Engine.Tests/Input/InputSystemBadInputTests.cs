/*
 * Feeds NaN, infinities and huge floats into the input system's platform-side calls and checks
 * what a frame then reads. A test builds its own world and host through Create, reports input on
 * world.Input and calls host.Step before it asserts, since the step turns reports into that
 * frame's events and state. Focus changes take the same path in the last test.
 */
using System.Numerics;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Input;

namespace BerryBrute.Engine.Tests.Input;

/// <summary>What a platform reports reaches the game as numbers it can use.</summary>
public class InputSystemBadInputTests
{
    const float NaN = float.NaN;
    const float Inf = float.PositiveInfinity;

    static (World World, SimulationHost Host) Create()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        return (world, new SimulationHost(world));
    }

    [Theory]
    [InlineData(NaN, 0f)]
    [InlineData(0f, -Inf)]
    [InlineData(Inf, Inf)]
    [InlineData(1e30f, -1e30f)]
    [InlineData(float.MaxValue, float.MinValue)]
    public void NumbersNoPlatformShouldReportReachTheGameUsable(float x, float y)
    {
        var (world, host) = Create();
        var input = world.Input;
        // A good press gets a frame of its own first, so the unusable lift below has a held press
        // to end.
        input.PushPointerDown(new Vector2(10f, 20f));
        host.Step();

        input.PushPointerMove(new Vector2(x, y));
        input.PushPointerUp(new Vector2(x, y));
        input.SetPointerPosition(new Vector2(x, y));
        // Added twice on purpose: float.MaxValue is finite, but two of them sum to infinity, so
        // the accumulated total must be bounded as well as each report.
        input.AddMouseDelta(new Vector2(x, y));
        input.AddMouseDelta(new Vector2(x, y));
        input.SetPlatformAxis("Horizontal", x);
        input.SetPlatformAxis("Vertical", y);
        host.Step();

        var limit = new Vector2(InputSystem.MaxPointerCoordinate);
        Assert.True(Within(input.PointerPosition, limit), $"pointer at {input.PointerPosition}");
        Assert.True(Within(input.MouseDelta, limit), $"mouse moved {input.MouseDelta}");
        Assert.All(input.PointerEvents, e => Assert.True(Within(e.Position, limit), $"{e.Phase} at {e.Position}"));
        // The press ends whatever the lift's position said.
        Assert.Equal(PointerPhase.Up, input.PointerEvents[^1].Phase);
        Assert.False(input.PointerHeld);
        // The mouse axes need only be finite here; the two platform axes are also held to -1 to 1
        // below.
        foreach (var axis in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y" })
            Assert.True(float.IsFinite(input.GetAxis(axis)), $"{axis} is {input.GetAxis(axis)}");
        Assert.InRange(input.GetAxis("Horizontal"), -1f, 1f);
        Assert.InRange(input.GetAxis("Vertical"), -1f, 1f);
    }

    [Fact]
    public void APressAtNoUsablePositionIsDroppedAndALiftThereEndsThePressWhereThePointerWas()
    {
        var (world, host) = Create();
        var input = world.Input;
        // One NaN coordinate is enough to drop the press, although Y is a usable 5.
        input.PushPointerDown(new Vector2(NaN, 5f));
        host.Step();
        Assert.Empty(input.PointerEvents);
        Assert.False(input.PointerHeld);

        input.PushPointerDown(new Vector2(30f, 40f));
        // The unusable move adds no event, so the frame holds just the press and a lift at the
        // same 30, 40.
        input.PushPointerMove(new Vector2(Inf, 40f));
        input.PushPointerUp(new Vector2(NaN, NaN));
        host.Step();
        Assert.Equal([new PointerEvent(PointerPhase.Down, new Vector2(30f, 40f)), new PointerEvent(PointerPhase.Up, new Vector2(30f, 40f))], input.PointerEvents);
    }

    [Fact]
    public void LosingTheFocusIsOneFrameOfNews()
    {
        var (world, host) = Create();
        var input = world.Input;
        host.Step();
        Assert.True(input.HasFocus);

        input.SetFocused(false);
        host.Step();
        Assert.True(input.FocusLost);
        Assert.False(input.HasFocus);
        // No new focus report comes before this step: FocusLost clears by itself, while HasFocus
        // stays false until SetFocused(true).
        host.Step();
        Assert.False(input.FocusLost);
        Assert.False(input.HasFocus);

        input.SetFocused(true);
        host.Step();
        Assert.False(input.FocusLost);
        Assert.True(input.HasFocus);
    }

    /// <summary>
    /// A comparison with NaN is false, so a NaN coordinate fails this check without a test of its
    /// own.
    /// </summary>
    static bool Within(Vector2 v, Vector2 limit) => MathF.Abs(v.X) <= limit.X && MathF.Abs(v.Y) <= limit.Y;
}
