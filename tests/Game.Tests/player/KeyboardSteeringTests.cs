/*
 * Feeds keys, a platform axis and a pointer drag into the level's input and reads the direction
 * the agent ends up with after a step. The order of the steps matters, since each check builds on
 * the input still held from the one before.
 */
namespace BerryBrute.Game.Tests.Player;

using System.Numerics;
using BerryBrute.Engine.Input;

public class KeyboardSteeringTests
{
    [Fact]
    public void KeysAndStickSteerLikeTheJoystickAndStopOnceWhenReleased()
    {
        var level = CreatureLevel.WithCreatureTemplate();
        var host = level.host;
        var input = level.world.Input;
        host.Step();

        input.SetKey(Key.D, true);
        host.Step();
        Assert.Equal(new Vector2(1f, 0f), level.agent.MoveDirection);
        Assert.Equal(new Vector3(2f, 0f, 0f), level.rig.additionalOffset);

        input.SetKey(Key.Up, true);
        host.Step();
        var diagonal = level.agent.MoveDirection;
        // Two keys give (1, 1), which is cut to length 1, about 0.707 on each axis, so diagonals
        // are no faster.
        Assert.Equal(1f, diagonal.Length(), 5);
        Assert.Equal(diagonal.X, diagonal.Y, 5);

        input.SetKey(Key.D, false);
        input.SetKey(Key.Up, false);
        // The half deflection must arrive as -0.5: shorter directions are not stretched to full
        // length.
        input.SetPlatformAxis("Horizontal", -0.5f);
        host.Step();
        Assert.Equal(new Vector2(-0.5f, 0f), level.agent.MoveDirection);

        input.SetPlatformAxis("Horizontal", 0f);
        host.Step();
        Assert.Equal(Vector2.Zero, level.agent.MoveDirection);
        Assert.Equal(Vector3.Zero, level.rig.additionalOffset);

        // At rest the keys leave the stick alone: its direction is not overwritten.
        level.agent.ApplyMovementDirection(new Vector2(0f, 1f));
        host.Step(3);
        Assert.Equal(new Vector2(0f, 1f), level.agent.MoveDirection);
    }

    [Fact]
    public void WhileATouchIsHeldTheJoystickHasTheCreature()
    {
        var level = CreatureLevel.WithCreatureTemplate();
        var host = level.host;
        host.Step();

        host.PointerDown(new Vector2(300f, 300f));
        host.PointerMove(new Vector2(300f, 400f));
        level.world.Input.SetKey(Key.A, true);
        host.Step(2);
        // The upward drag alone gives (0, 1); any share from the held A key would make X negative.
        Assert.Equal(new Vector2(0f, 1f), level.agent.MoveDirection);
    }
}
