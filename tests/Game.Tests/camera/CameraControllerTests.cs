/*
 * Checks how the camera rig follows its target: the share of the gap it closes in a frame, the
 * lead and turn given by the stick, the offset added by growth, and its stop when the target is
 * gone. Most tests build a small Rig world, set the camera's speeds, call one of its Apply methods
 * and step the host, since those calls only set offsets and targets and the rig itself moves
 * during a frame. The first test uses a whole CreatureLevel to check how the parts are connected.
 */
namespace BerryBrute.Game.Tests.Camera;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Player;
using BerryBrute.Game.Tests.Util;

public class CameraControllerTests
{
    /// <summary>
    /// A world with only a manager, a target at (10, 0, 20) and the camera rig, which starts at the
    /// origin. That start is why expected positions can be written as a share of the desired point.
    /// </summary>
    sealed class Rig
    {
        public readonly World world = new(new WorldOptions { EchoErrors = false });
        public readonly SimulationHost host;
        public readonly SceneObject target;
        public readonly CameraController camera;

        public Rig()
        {
            // Frames of a second: at a speed of 1 one frame closes the whole gap, so each frame
            // lands the rig where it is headed and the test can say where that is.
            world.Clock.MaximumDeltaTime = 2f;
            host = new SimulationHost(world, frameTime: 1f);
            world.CreateObject("Gameplay").AddComponent<GameplayManager>();
            target = world.CreateObject("Target");
            target.Transform.Position = new Vector3(10f, 0f, 20f);
            camera = CreatureLevel.AddCameraRig(world, target.Transform);
        }
    }

    [Fact]
    public void CreationFindsTheBodyHandsOverTheVolumeAndFollowsTheCreature()
    {
        var level = new CreatureLevel();
        Assert.Same(level.rig, CameraController.instance);
        Assert.Same(level.player.Transform, level.rig.target);
        Assert.Equal("Camera Body", level.rig.cameraBody.Name);
        Assert.Same(level.rig.Transform, level.rig.cameraBody.Parent);

        level.manager.currentVignette = 0.5f;
        level.host.StepSeconds(0.1f);
        // The value is set on the manager but read from the rig's volume, so it passes only if the
        // two are connected. It is 0.49 and not 0.5 because the vignette fades during the 0.1 s.
        Assert.Equal(0.49f, level.rig.volume.profile!.vignette!.intensity, 5);
    }

    /// <summary>
    /// The share is speed × frame time, held at 1: 0.125 × 0.25 gives 0.03125, while 4 × 0.3 = 1.2
    /// counts as 1, so a long frame does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.25f, 0.03125f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 1.5f, 1f)]
    [InlineData(4f, 0.3f, 1f)]
    public void RigClosesItsShareOfTheGapEachFrameAndLandsOnALongFrame(float moveSpeed, float frameTime, float share)
    {
        var rig = new Rig();
        rig.camera.moveSpeed = moveSpeed;
        rig.camera.offset = new Vector3(0f, 5f, -8f);

        // One frame of the length under test: the rig closes moveSpeed × its time of the gap.
        rig.host.FrameTime = frameTime;
        rig.host.Step();

        // Target (10, 0, 20) plus offset (0, 5, -8). A full share must land on it exactly; partial
        // shares are compared with a tolerance.
        var desired = new Vector3(10f, 5f, 12f);
        if (share == 1f) Assert.Equal(desired, rig.camera.Transform.Position);
        else Approx.Near(desired * share, rig.camera.Transform.Position);
    }

    /// <summary>
    /// The lead is twice the stick on both axes, and the turn is an eighth of its x alone: (0.6,
    /// -0.8) leads by (1.2, -1.6) and turns by 0.075.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 2f, 0f, 0.125f)]
    [InlineData(0f, 1f, 0f, 2f, 0f)]
    [InlineData(-1f, 0f, -2f, 0f, -0.125f)]
    [InlineData(0.6f, -0.8f, 1.2f, -1.6f, 0.075f)]
    public void StickLeadsAndTurnsTheRig(float x, float y, float leadX, float leadZ, float turn)
    {
        var rig = new Rig();
        rig.camera.moveSpeed = 1f;
        rig.camera.rotationSpeed = 1f;

        rig.camera.ApplyOffset(new Vector2(x, y));
        rig.host.Step();

        Assert.Equal(new Vector3(leadX, 0f, leadZ), rig.camera.additionalOffset);
        // The turn target is not of unit length. With y = 0.125 and w = 1 it stands for a turn of
        // 2 atan(0.125), about 14.25 degrees.
        Assert.Equal(new Quaternion(0f, turn, 0f, 1f), rig.camera.rotationTarget);
        Approx.Near(new Vector3(10f + leadX, 0f, 20f + leadZ), rig.camera.Transform.Position);
        // A positive turn target turns the rig toward +x, by 2 atan(y).
        Approx.Near(Rotation3.Euler(0f, 2f * MathF.Atan(turn) * Rotation3.Rad2Deg, 0f), rig.camera.Transform.Rotation);

        // A centred stick must clear the lead and the turn, which shows that ApplyOffset replaces
        // the earlier value and does not add to it.
        rig.camera.ApplyOffset(Vector2.Zero);
        rig.host.Step();
        Approx.Near(new Vector3(10f, 0f, 20f), rig.camera.Transform.Position);
        Approx.Near(Quaternion.Identity, rig.camera.Transform.Rotation);
    }

    /// <summary>
    /// An angle of 0.4 gives 0.1, a quarter of it; 2 and -4 stop at the bounds of ±0.25.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.25f)]
    [InlineData(-4f, -0.25f)]
    [InlineData(0.4f, 0.1f)]
    public void TurnTargetStaysWithinItsBounds(float angle, float y)
    {
        var rig = new Rig();
        rig.camera.ApplyRotate(angle);
        Assert.Equal(y, rig.camera.rotationTarget.Y, 6);
    }

    [Theory]
    [InlineData(5f, 600f)]
    [InlineData(4f, 600f, -100f)]
    [InlineData(0f, 50f, -100f)]
    [InlineData(0.7f, 50f, -100f, 70f)]
    public void GrowthLiftsAndPullsBackWithinItsLimit(float lift, params float[] growths)
    {
        var rig = new Rig();
        // Each call adds a hundredth of the growth and is held between 0 and 5 at once, not at the
        // end: 600 gives 5, then -100 gives 4. Likewise 50, -100, 70 goes 0.5, 0, 0.7; limiting
        // only the sum would give 0.2.
        foreach (float g in growths) rig.camera.ApplyGrowthOffset(g);

        Approx.Near(new Vector3(0f, lift, -lift), rig.camera.growthOffset);
        rig.camera.moveSpeed = 1f;
        rig.host.Step();
        Approx.Near(new Vector3(10f, lift, 20f - lift), rig.camera.Transform.Position);
    }

    [Fact]
    public void RigStopsWhenItsTargetIsGone()
    {
        var rig = new Rig();
        rig.host.Step();
        var stopped = rig.camera.Transform.Position;
        // Destroyed between two frames, so the next step already meets a missing target.
        rig.world.DestroyImmediate(rig.target);

        rig.host.Step();

        Assert.Equal(stopped, rig.camera.Transform.Position);
    }
}
