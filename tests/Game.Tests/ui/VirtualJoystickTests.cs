/*
 * Checks the on-screen stick by moving the host's pointer and reading the creature's
 * MoveDirection, the knob's position and the stick's alpha. Started builds a new CreatureLevel and
 * runs one frame, so each test begins with an untouched stick of its own. A press puts the base
 * under the finger, later moves are measured from that point, and a lift resets direction and
 * knob. The fade runs over time beside the steering and stays partial when the lift comes early.
 */
namespace BerryBrute.Game.Tests.UI;

using System.Numerics;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Tests.Player;

/// <summary>The game's stick (its "Joystick" template: a base 200 wide with its pivot at the
/// centre, a knob, a range of 50) steering the creature of a level built in code.</summary>
public class VirtualJoystickTests
{
    static readonly Vector2 Press = new(300f, 200f);

    static (CreatureLevel Level, SimulationHost Host) Started()
    {
        var level = new CreatureLevel();
        var host = level.host;
        host.Step();
        return (level, host);
    }

    static float Alpha(CreatureLevel level) => level.joystick.canvasGroup.alpha;

    /// <summary>
    /// Here 80 units of drag give full deflection: 40 gives 40 / 80 = 0.5, and 200 is cut to 1. The
    /// limit applies to the length and not to each axis: (-300, 400) is 500 long and becomes (-0.6,
    /// 0.8), which keeps its direction.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 0.5f, 0f)]
    [InlineData(80f, 0f, 1f, 0f)]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(-20f, 0f, -0.25f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(600f, 600f, 0.70710677f, 0.70710677f)]
    [InlineData(-300f, 400f, -0.6f, 0.8f)]
    public void DragGivesTheOffsetInBaseSizesLimitedToTheUnitCircle(float dx, float dy, float x, float y)
    {
        var (level, host) = Started();
        host.PointerDown(Press);
        Assert.Equal(new Vector3(Press, 0f), level.joystick.containerRect.Transform.Position);
        // A press alone must not steer: the base has just been centred on the finger, so the
        // offset is zero.
        Assert.Equal(Vector2.Zero, level.agent.MoveDirection);

        host.PointerMove(Press + new Vector2(dx, dy));

        var expected = new Vector2(x, y);
        Assert.True(Vector2.Distance(expected, level.agent.MoveDirection) < 1e-5f, $"direction {level.agent.MoveDirection}");
        // The knob sits at the limited direction times its range, so a direction of 0.5 puts it at
        // 25 and a full one at 50. The tolerance is wider than above because these values are 50
        // times larger.
        Assert.True(Vector2.Distance(expected * 50f, level.joystick.handleRect!.anchoredPosition) < 1e-3f, $"knob {level.joystick.handleRect.anchoredPosition}");
        // The base stays where the finger came down.
        Assert.Equal(new Vector3(Press, 0f), level.joystick.containerRect.Transform.Position);
    }

    [Fact]
    public void LiftStopsTheCreatureAndCentresTheKnob()
    {
        var (level, host) = Started();
        host.PointerDown(Press);
        host.PointerMove(Press + new Vector2(30f, -30f));
        host.PointerUp(Press + new Vector2(30f, -30f));

        Assert.Equal(Vector2.Zero, level.agent.MoveDirection);
        Assert.Equal(Vector2.Zero, level.joystick.handleRect!.anchoredPosition);
        // The rig's extra offset has to return to zero as well, or it would outlast the steering.
        Assert.Equal(Vector3.Zero, level.rig.additionalOffset);
    }

    [Fact]
    public void AQuickTapFadesInPartlyThenOutAfterTheDelay()
    {
        var (level, host) = Started();
        Assert.Equal(0f, Alpha(level));

        host.PointerDown(Press);
        host.Step(3);
        host.PointerUp(Press);
        float reached = Alpha(level);
        // Three frames are too few to finish the fade in; how far it gets is left open, as long as
        // it is strictly between 0 and 1.
        Assert.InRange(reached, 0.001f, 0.999f);

        // Held for the delay (0.75 s), then fading out to nothing.
        float highest = reached;
        for (int i = 0; i < 80; i++)
        {
            host.Step();
            highest = MathF.Max(highest, Alpha(level));
            // Exact equality is meant, as nothing may touch the alpha during the delay. The 80
            // frames must fit inside that delay, so a longer frame time would break this loop.
            Assert.Equal(reached, Alpha(level));
        }
        // Long enough for the rest of the delay and the whole fade out.
        host.StepSeconds(1.5f);
        Assert.Equal(0f, Alpha(level));
        Assert.True(highest < 1f);
    }

    [Fact]
    public void APressHeldLongEnoughShowsTheStickFully()
    {
        var (level, host) = Started();
        host.PointerDown(Press);
        host.StepSeconds(1f);
        Assert.Equal(1f, Alpha(level));
    }

    [Fact]
    public void WithoutAKnobTheStickStillSteers()
    {
        var (level, host) = Started();
        // Steering is worked out without the knob, so a drag of 40 must still give 0.5.
        level.joystick.handleRect = null;
        host.PointerDown(Press);
        host.PointerMove(Press + new Vector2(0f, 40f));
        Assert.Equal(new Vector2(0f, 0.5f), level.agent.MoveDirection);
    }

    [Fact]
    public void HiddenStickTakesNoTouches()
    {
        var (level, host) = Started();
        level.joystick.Hide();
        host.PointerDown(Press);
        host.PointerMove(Press + new Vector2(80f, 0f));
        Assert.Equal(Vector2.Zero, level.agent.MoveDirection);
        // The UI holds no press at all, so the touch was not taken by the stick and then ignored.
        Assert.False(level.world.GetSystem<UiSystem>()!.IsPressing);
    }
}
