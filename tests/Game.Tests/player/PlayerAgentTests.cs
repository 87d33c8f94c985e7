namespace BerryBrute.Game.Tests.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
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
    [Theory]
    // camera pitch (down), camera yaw, stick angle (degrees counter-clockwise from right on the screen)
    [InlineData(48f, 0f, 0f)]
    [InlineData(48f, 0f, 90f)]
    [InlineData(48f, 0f, 45f)]
    [InlineData(48f, 0f, 135f)]
    [InlineData(48f, 0f, 200f)]
    [InlineData(48f, 37f, 45f)]
    [InlineData(48f, -120f, 300f)]
    [InlineData(20f, 90f, 60f)]
    [InlineData(75f, 180f, 30f)]
    [InlineData(89f, 10f, 45f)]
    [InlineData(0f, 30f, 45f)]
    public void TheStickMovesTheCreatureWhereItPointsOnTheScreen(float pitch, float yaw, float stickDegrees)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        world.MakeCurrent();
        var camera = world.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
        var view = Rotation3.Euler(pitch, yaw, 0f);
        camera.Transform.Rotation = view;
        camera.Transform.Position = new Vector3(3f, 20f, -4f);
        // Where the creature stands: on the ground at the screen's centre (the follow camera keeps
        // it near there), or ahead of a level camera.
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        var at = forward.Y < -0.05f ? camera.Transform.Position + forward * (-20f / forward.Y) : camera.Transform.Position + forward * 20f;
        float a = stickDegrees * MathF.PI / 180f;
        var stick = new Vector2(MathF.Cos(a), MathF.Sin(a));

        var ground = PlayerAgent.GroundDirection(stick, view);

        Assert.Equal(0f, ground.Y);
        Assert.True(ground.LengthSquared() > 1e-6f);
        var step = Vector3.Normalize(ground) * 0.01f;
        var from = camera.WorldToScreenPoint(at);
        var to = camera.WorldToScreenPoint(at + step);
        var onScreen = Vector2.Normalize(new Vector2(to.X - from.X, to.Y - from.Y));
        if (pitch == 0f)
        {
            // A level camera sees ground ahead at the horizon: the stick's up is its flat forward.
            var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            var rightFlat = new Vector3(flat.Z, 0f, -flat.X);
            Approx.Near(Vector3.Normalize(rightFlat * stick.X + flat * stick.Y), Vector3.Normalize(ground));
            return;
        }
        Assert.True(Vector2.Dot(onScreen, stick) > 0.9995f, $"stick {stick} shows as {onScreen} on the screen");
    }

    [Fact]
    public void SteeringStraightSidewaysStaysSidewaysWhileTheRigLeans()
    {
        var level = new CreatureLevel();
        level.growth.Set("starveTime", 1e6f);
        // The level's own camera, tilted down under the rig as the shipped levels hold it.
        level.camera.Transform.SetParent(level.rig.cameraBody, worldPositionStays: false);
        level.rig.cameraBody.LocalPosition = new Vector3(0f, 17f, -15f);
        level.rig.cameraBody.LocalRotation = Rotation3.Euler(48f, 0f, 0f);
        var host = level.host;
        host.Step();

        level.agent.ApplyMovementDirection(new Vector2(1f, 0f));
        host.StepSeconds(3f);

        // The rig has turned toward the stick's side by now ...
        Assert.True(Rotation3.Angle(Quaternion.Identity, level.rig.Transform.Rotation) > 10f);
        // ... yet the creature walks straight along +X, the town's sideways.
        var v = Horizontal(level.body.Velocity);
        Approx.Near(new Vector3(1f, 0f, 0f) * FullSpeed(level), v);
    }
}
