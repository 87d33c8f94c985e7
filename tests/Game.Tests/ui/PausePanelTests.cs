/*
 * Checks that the pause panel stops and releases game time, whether it is driven by Escape, by
 * buttons or by a level load. Each test takes a fresh MenuScene and watches its pause flag, frame
 * counter or clock. Host steps go on during a pause, so input and UI still work while game frames
 * and game time stand still. A load replaces the panel, so Pause looks it up anew on each call.
 */
namespace BerryBrute.Game.Tests.UI;

using BerryBrute.Engine.Input;
using BerryBrute.Engine.UI;
using BerryBrute.Game.UI;

public class PausePanelTests
{
    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that a second call is seen as a
    /// new press.
    /// </summary>
    static void Escape(MenuScene s)
    {
        s.world.Input.SetKey(Key.Escape, true);
        s.host.Step();
        s.world.Input.SetKey(Key.Escape, false);
        s.host.Step();
    }

    static PausePanel Pause(MenuScene s) => s.world.FindObjectOfType<PausePanel>()!;

    [Fact]
    public void EscapeStopsGameTimeAndEscapeAgainLetsItRun()
    {
        var s = new MenuScene();
        s.host.Step(3);
        int frames = s.GameFrames;
        double time = s.world.Clock.TimeAsDouble;

        Escape(s);
        Assert.True(Pause(s).IsOpen);
        Assert.True(s.world.Paused);
        Assert.Equal(1f, Pause(s).GetComponent<UiGroup>()!.alpha);
        int pausedFrames = s.GameFrames;
        double pausedTime = s.world.Clock.TimeAsDouble;
        s.host.Step(10);
        Assert.Equal(pausedFrames, s.GameFrames);
        Assert.Equal(pausedTime, s.world.Clock.TimeAsDouble);
        // Escape takes two host frames, of which at most one may advance the clock before the
        // pause takes hold; 1e-9 absorbs rounding.
        Assert.True(pausedTime - time <= MenuScene.FrameTime + 1e-9);

        Escape(s);
        Assert.False(Pause(s).IsOpen);
        Assert.False(s.world.Paused);
        Assert.Equal(0f, Pause(s).GetComponent<UiGroup>()!.alpha);
        s.host.Step(4);
        // At least four, because the frame that releases Escape may count as well.
        Assert.True(s.GameFrames >= pausedFrames + 4);
        Assert.True(s.world.Clock.TimeAsDouble > pausedTime);
        Assert.True(frames < s.GameFrames);
    }

    [Fact]
    public void QuickTapsOfEscapePauseAndResume()
    {
        var s = new MenuScene();
        s.host.Step();
        s.host.TapKey(Key.Escape);   // let go before the frame sampled it
        Assert.True(Pause(s).IsOpen);
        Assert.True(s.world.Paused);
        // One tap must not be read twice: three more frames leave the panel open.
        s.host.Step(3);
        Assert.True(Pause(s).IsOpen);
        s.host.TapKey(Key.Escape);
        Assert.False(Pause(s).IsOpen);
        Assert.False(s.world.Paused);
    }

    [Fact]
    public void ButtonsWorkWhileTheWorldIsPaused()
    {
        var s = new MenuScene();
        s.host.Step();
        s.Press(s.Panel<GamePanel>(), "Pause Button");
        Assert.True(s.world.Paused);

        s.Press(Pause(s), "Resume Button");
        Assert.False(s.world.Paused);
        Assert.False(Pause(s).IsOpen);

        Escape(s);
        s.Press(Pause(s), "Quit Button");
        Assert.True(s.world.QuitRequested);
        Assert.Empty(s.world.Errors.Lines);
    }

    [Fact]
    public void RestartReloadsTheLevelAndItRunsUnpaused()
    {
        var s = new MenuScene();
        Escape(s);
        // Kept before the press, as a later lookup finds the new level's panel.
        var old = Pause(s);
        int loads = s.world.Scenes.LoadCount;

        s.Press(old, "Restart Button");

        Assert.Equal(loads + 1, s.world.Scenes.LoadCount);
        Assert.True(old.IsDestroyed);
        Assert.False(s.world.Paused);
        Assert.False(Pause(s).IsOpen);
        int frames = s.GameFrames;
        s.host.Step(2);
        Assert.Equal(frames + 2, s.GameFrames);
    }

    [Fact]
    public void LevelReplacedWhilePausedRunsUnpaused()
    {
        var s = new MenuScene();
        Escape(s);
        s.world.Scenes.LoadScene(0);
        // Checked before another frame runs, so the load itself must lift the pause.
        Assert.False(s.world.Paused);
        // One press opens the new panel, which shows that it started closed and did not inherit
        // the old state.
        Escape(s);
        Assert.True(Pause(s).IsOpen);
    }
}
