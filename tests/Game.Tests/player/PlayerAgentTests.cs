namespace BerryBrute.Game.Tests.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Tests.Util;

public class PlayerAgentTests
{
    static readonly Vector2 ScreenCentre = new(640f, 360f);

    /// <summary>A started level without hunger; the stick's first press is at the screen's centre.</summary>
    static (CreatureLevel Level, SimulationHost Host) Started(float cameraPitch = 0f, float cameraYaw = 0f)
    {
        var level = new CreatureLevel();
        level.growth.Set("starveTime", 1e6f);
        level.camera.Transform.Rotation = Rotation3.Euler(cameraPitch, cameraYaw, 0f);
        var host = level.host;
        host.Step();
        return (level, host);
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The speed of one physics step: the walking speed × 30 × the step length.</summary>
    static float FullSpeed(CreatureLevel level) => level.agent.moveSpeed * 30f * level.world.Clock.FixedDeltaTime;

    [Theory]
    [InlineData(0f, 0f, 8f, 0f, 1f, 0f, 0f)]     // a nudge to the right
    [InlineData(0f, 0f, 300f, 0f, 1f, 0f, 0f)]   // far past full deflection
    [InlineData(0f, 0f, 0f, 40f, 0f, 0f, 1f)]    // up the screen is ahead of the camera
    [InlineData(0f, 90f, 8f, 0f, 0f, 0f, -1f)]   // the camera turned right: right is -Z
    [InlineData(0f, 90f, 0f, 40f, 1f, 0f, 0f)]
    [InlineData(45f, 90f, 0f, 10f, 1f, 0f, 0f)]  // a tilted camera steers along the ground
    public void DragMovesAtFullSpeedInTheCamerasFrame(float cameraPitch, float cameraYaw, float dx, float dy, float x, float y, float z)
    {
        var (level, host) = Started(cameraPitch, cameraYaw);
        host.PointerDown(ScreenCentre);
        host.PointerMove(ScreenCentre + new Vector2(dx, dy));
        host.Step(3);

        var expected = new Vector3(x, y, z);
        Approx.Near(expected * FullSpeed(level), Horizontal(level.body.Velocity));
        Approx.Near(Rotation3.LookRotation(expected), level.player.Transform.Rotation);
    }

    [Fact]
    public void LiftStopsTheCreatureInTheNextPhysicsStepAndKeepsItsFacing()
    {
        var (level, host) = Started();
        host.PointerDown(ScreenCentre);
        host.PointerMove(ScreenCentre + new Vector2(-60f, 0f));
        host.Step(3);
        var facing = level.player.Transform.Rotation;
        Assert.True(Horizontal(level.body.Velocity).X < 0f);

        level.world.Input.PushPointerUp(ScreenCentre);
        host.StepPhysics();

        Assert.Equal(Vector3.Zero, Horizontal(level.body.Velocity));
        Assert.Equal(facing, level.player.Transform.Rotation);
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 100f)]
    public void HitsCostFeedUnlessImmuneButAlwaysShakeAndDarken(bool immune, float feedAfter)
    {
        var (level, host) = Started();
        if (immune) level.growth.SetImmune();

        level.agent.TakeDamage(new DamageInfo(10f, null));
        Assert.Equal(feedAfter, level.Feed);
        Assert.Equal(0.1f, level.manager.currentVignette, 5);
        level.agent.TakeDamage(new DamageInfo(0f, null));
        Assert.Equal(0.181f, level.manager.currentVignette, 5);

        host.Step(2);
        Assert.NotEqual(Vector3.Zero, level.shake.Transform.LocalPosition);
    }

    [Fact]
    public void VignetteFillsByLessEachHitAndNeverPassesOne()
    {
        var (level, _) = Started();
        float previous = 0f;
        for (int i = 0; i < 10; i++)
        {
            level.agent.TakeDamage(new DamageInfo(1f, null));
            float v = level.manager.currentVignette;
            Assert.InRange(v, previous, 1f);
            Assert.True(v - previous <= (1f - previous) * (1f - previous) * 0.1f + 1e-6f);
            previous = v;
        }
        level.manager.currentVignette = 0.999f;
        level.agent.TakeDamage(new DamageInfo(1f, null));
        Assert.InRange(level.manager.currentVignette, 0.999f, 1f);
    }

    [Fact]
    public void AfterTheLevelStopsTheStickLeansTheCameraButMovesNothing()
    {
        var (level, host) = Started();
        level.manager.gameState = GameplayManager.GameState.Stop;
        var facing = level.player.Transform.Rotation;

        level.agent.ApplyMovementDirection(new Vector2(1f, 0f));
        host.Step(4);

        Assert.Equal(Vector2.Zero, level.agent.MoveDirection);
        Assert.Equal(Vector3.Zero, Horizontal(level.body.Velocity));
        Assert.Equal(facing, level.player.Transform.Rotation);
        Assert.Equal(new Vector3(2f, 0f, 0f), level.rig.additionalOffset);
        Assert.Equal(0.125f, level.rig.rotationTarget.Y);
    }
}
