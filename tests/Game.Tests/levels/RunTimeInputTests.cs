namespace BerryBrute.Game.Tests.Levels;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.UI;

/// <summary>
/// The first town played with input no player should be able to give: sticks, keys and pointers
/// reporting NaN, infinities and huge values, lifts without a press, a frame that took ten
/// seconds, the window squeezed to one pixel and back, and the window losing focus. Play goes on:
/// no transform holds a non-finite number, nothing falls through the ground, and the only errors
/// are of the kind the level already has.
/// </summary>
public sealed class RunTimeInputTests
{
    const float NaN = float.NaN;
    const float Inf = float.PositiveInfinity;

    /// <summary>Feeds <paramref name="v"/> to the game the way <paramref name="source"/> would, for
    /// one frame (the stick and the axes hold it; the pointer presses, drags there and lifts).</summary>
    static void Feed(LevelFixture town, string source, Vector2 v)
    {
        var input = town.World.Input;
        switch (source)
        {
            case "stick":
                town.Player.agent.ApplyMovementDirection(v);
                town.Step();
                break;
            case "axes":
                input.SetPlatformAxis("Horizontal", v.X);
                input.SetPlatformAxis("Vertical", v.Y);
                town.Step();
                break;
            case "pointer":
                town.Host.PointerDown(new Vector2(640f, 200f));
                town.Host.PointerMove(v);
                town.Host.PointerUp(v);
                break;
            case "pointer pressed there":
                town.Host.PointerDown(v);
                town.Host.PointerMove(v);
                town.Host.PointerUp(v);
                break;
            case "mouse":
                input.AddMouseDelta(v);
                input.SetPointerPosition(v);
                town.Step();
                break;
            default: throw new ArgumentException(source);
        }
    }

    [Theory]
    [InlineData("stick", NaN, 0f)]
    [InlineData("stick", 0f, NaN)]
    [InlineData("stick", Inf, 0f)]
    [InlineData("stick", -Inf, Inf)]
    [InlineData("stick", 1e30f, 0f)]
    [InlineData("stick", float.MaxValue, -float.MaxValue)]
    [InlineData("axes", NaN, NaN)]
    [InlineData("axes", -Inf, 0f)]
    [InlineData("axes", 1e30f, 1e30f)]
    [InlineData("pointer", NaN, NaN)]
    [InlineData("pointer", Inf, -Inf)]
    [InlineData("pointer", 1e30f, 1e30f)]
    [InlineData("pointer pressed there", NaN, 200f)]
    [InlineData("pointer pressed there", float.MaxValue, float.MaxValue)]
    [InlineData("mouse", NaN, Inf)]
    [InlineData("mouse", 1e30f, -1e30f)]
    public void ABadInputVectorNeverReachesTheWorld(string source, float x, float y)
    {
        using var town = LevelFixture.Load(level: 1);
        // The developer's free camera reads the mouse and the axes straight from the input.
        town.World.CreateObject("Flycam").AddComponent<Flycam>();
        town.StepSeconds(0.5f);

        for (int i = 0; i < 10; i++) Feed(town, source, new Vector2(x, y));
        var steering = town.Player.agent.MoveDirection;
        Assert.True(float.IsFinite(steering.X) && float.IsFinite(steering.Y) && steering.Length() <= 1f + 1e-5f, $"steering {steering}");
        town.StepSeconds(2f);

        AssertPlayGoesOn(town);
    }

    [Theory]
    [InlineData(1e30f, 0f, 1f, 0f)]
    [InlineData(0f, -3e38f, 0f, -1f)]
    [InlineData(float.MaxValue, float.MaxValue, 0.70710677f, 0.70710677f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(0.3f, -0.4f, 0.3f, -0.4f)]
    [InlineData(0.6f, 0.7f, 0.6f, 0.7f)]
    [InlineData(NaN, 1f, 0f, 0f)]
    [InlineData(-Inf, 0f, 0f, 0f)]
    public void TheStickTakesDirectionsOfLengthOneAtMost(float x, float y, float steeredX, float steeredY)
    {
        using var town = LevelFixture.Load(level: 1);
        town.Step();
        town.Player.agent.ApplyMovementDirection(new Vector2(x, y));

        var steering = town.Player.agent.MoveDirection;
        Assert.Equal(steeredX, steering.X, 1e-5f);
        Assert.Equal(steeredY, steering.Y, 1e-5f);
    }

    [Fact]
    public void LiftsWithoutAPressStallsAndASqueezedWindowLeavePlayGoingOn()
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        var host = town.Host;
        town.StepSeconds(0.5f);

        // Lifts and drags of a pointer that was never pressed.
        for (int i = 0; i < 3; i++) host.PointerUp(new Vector2(300f + i, 300f));
        host.PointerMove(new Vector2(640f, 360f));
        world.Input.PushPointerUp(new Vector2(1f, 1f));
        world.Input.PushPointerUp(new Vector2(2f, 2f));
        town.Step();

        // Walking, then one frame that took ten seconds (a debugger, a suspended laptop).
        world.Input.SetKey(Key.W, true);
        town.StepSeconds(1f);
        host.FrameTime = 10f;
        town.Step();
        host.FrameTime = Engine.Hosting.SimulationHost.DefaultFrameTime;
        Assert.Equal(world.Clock.MaximumDeltaTime, world.Clock.FrameDeltaTime);
        town.StepSeconds(1f);
        world.Input.SetKey(Key.W, false);

        // The window squeezed to one pixel, played and pressed in, and opened again.
        world.Screen.Width = 1;
        world.Screen.Height = 1;
        town.StepSeconds(0.5f);
        host.PointerDown(new Vector2(0.5f, 0.5f));
        host.PointerMove(new Vector2(1f, 1f));
        town.StepSeconds(0.5f);
        host.PointerUp(new Vector2(1f, 1f));
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        town.StepSeconds(0.5f);
        host.PointerDown(new Vector2(640f, 200f));
        host.PointerMove(new Vector2(640f, 320f));
        town.StepSeconds(1f);
        host.PointerUp(new Vector2(640f, 320f));
        town.StepSeconds(1f);

        AssertPlayGoesOn(town);
    }

    [Fact]
    public void LosingFocusPausesTheGameAndGettingItBackLeavesItPaused()
    {
        using var town = LevelFixture.Load(level: 1);
        var world = town.World;
        var pause = PausePanel(world);
        town.StepSeconds(0.5f);

        world.Input.SetFocused(false);
        town.Step();
        Assert.True(world.Paused);
        Assert.True(pause.IsOpen);
        // Game time stands still from the next frame on.
        town.Step();
        double pausedAt = world.Clock.TimeAsDouble;
        town.StepSeconds(1f);
        Assert.Equal(pausedAt, world.Clock.TimeAsDouble);

        // Back in the window: still paused until the player says so.
        world.Input.SetFocused(true);
        town.StepSeconds(0.5f);
        Assert.True(pause.IsOpen);

        // Losing focus again while paused does not toggle the pause off.
        world.Input.SetFocused(false);
        town.Step();
        world.Input.SetFocused(true);
        town.Step();
        Assert.True(pause.IsOpen);

        // Escape resumes, as it does after Escape paused.
        world.Input.SetKey(Key.Escape, true);
        town.Step();
        world.Input.SetKey(Key.Escape, false);
        town.StepSeconds(0.5f);
        Assert.False(world.Paused);
        Assert.False(pause.IsOpen);
        Assert.True(world.Clock.TimeAsDouble > pausedAt);
        AssertPlayGoesOn(town);
    }

    static PausePanel PausePanel(World world)
    {
        var panels = new List<PausePanel>();
        world.FindObjectsOfType(panels);
        return Assert.Single(panels, p => p.Name == UiTemplates.PausePanelName);
    }

    /// <summary>No object holds a non-finite pose or scale, no body is below the ground, frames
    /// and game time go on, and the errors are only the level's known missing footfall receiver.</summary>
    static void AssertPlayGoesOn(LevelFixture town)
    {
        var world = town.World;
        foreach (var obj in world.Objects)
        {
            var t = obj.Transform;
            Assert.True(Finite(t.Position) && Finite(t.LossyScale) && Finite(t.Rotation), $"'{obj.Name}' at {t.Position} turned {t.Rotation} scaled {t.LossyScale}");
        }
        var bodies = new List<RigidBody>();
        world.FindObjectsOfType(bodies);
        foreach (var body in bodies)
            if (body.IsActiveAndEnabled) Assert.True(body.Transform.Position.Y > -0.5f, $"'{body.Name}' fell through the ground to {body.Transform.Position}");
        Assert.Equal(0, world.Counters.GetValueOrDefault(OutOfWorld.FellOutCounter));

        int frames = world.Clock.FrameCount;
        double time = world.Clock.ElapsedTime;
        town.StepSeconds(0.5f);
        Assert.True(world.Clock.FrameCount > frames && world.Clock.ElapsedTime > time, "play stopped");
        Assert.Equal(GameplayManager.GameState.Play, town.Gameplay.gameState);
        Assert.All(world.Errors.Lines, line => Assert.Contains("'OnFootDown'", line));
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
