/*
 * Checks how the menu manager swaps the panels of a level: which one is current, when it becomes
 * visible, and what its buttons do to the stored level number. Each test builds its own MenuScene,
 * whose constructor already loads the level once and runs a frame. Delays and the panel list are
 * read only while a level is built, so the tests that set them load scene 0 again before
 * asserting. Time moves in whole frames of 0.125 s, which lets a test look at the frame before a
 * delay ends and at the one that ends it.
 */
namespace BerryBrute.Game.Tests.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.UI;

public class MenuManagerTests
{
    /// <summary>
    /// The three group values are checked together, because a panel with alpha 0 that still blocked
    /// raycasts would swallow presses meant for the one below.
    /// </summary>
    static void AssertHidden(MenuPanel panel)
    {
        var group = panel.GetComponent<UiGroup>()!;
        Assert.Equal(0f, group.alpha);
        Assert.False(group.interactable);
        Assert.False(group.blocksRaycasts);
    }

    static void AssertShown(MenuPanel panel)
    {
        var group = panel.GetComponent<UiGroup>()!;
        Assert.Equal(1f, group.alpha);
        Assert.True(group.interactable);
        Assert.True(group.blocksRaycasts);
    }

    [Fact]
    public void LevelStartHidesEveryPanelAndShowsTheGamePanelAfterItsDelay()
    {
        var s = new MenuScene();
        s.delays[MenuType.Game] = 0.5f;
        s.world.Scenes.LoadScene(0);

        Assert.Equal(MenuType.Game, s.Menus.CurrentMenuType);
        AssertHidden(s.Panel<GamePanel>());
        AssertHidden(s.Panel<GameOverPanel>());
        AssertHidden(s.Panel<GameWinPanel>());
        // 0.5 s is four frames: three pass here with the panel still hidden, and the single step
        // below is the fourth.
        s.host.StepSeconds(0.5f - MenuScene.FrameTime);
        AssertHidden(s.Panel<GamePanel>());
        s.host.Step();
        AssertShown(s.Panel<GamePanel>());
        AssertHidden(s.Panel<GameWinPanel>());
    }

    [Fact]
    public void ChangeHidesTheOldPanelAtOnceAndShowsTheNewOneAfterItsDelay()
    {
        var s = new MenuScene();
        s.delays[MenuType.GameWin] = 2f;
        s.world.Scenes.LoadScene(0);
        s.host.Step();
        AssertShown(s.Panel<GamePanel>());

        s.Menus.ChangeMenu(MenuType.GameWin);

        Assert.Equal(MenuType.GameWin, s.Menus.CurrentMenuType);
        AssertHidden(s.Panel<GamePanel>());
        // 2 s is 16 frames, so after 15 the panel must still be hidden and the creature must not
        // have started to cheer.
        s.host.StepSeconds(2f - MenuScene.FrameTime);
        AssertHidden(s.Panel<GameWinPanel>());
        var animator = s.Creature.GetComponent<Animator>()!;
        Assert.False(animator.IsTriggerSet("winTrigger"));
        s.host.Step();
        AssertShown(s.Panel<GameWinPanel>());
        AssertHidden(s.Panel<GamePanel>());
        // Once shown, the creature turns round and cheers.
        Assert.True(animator.IsTriggerSet("winTrigger"));
        // Compared by angle because a quaternion and its negation are the same rotation but differ
        // in every component.
        Assert.True(Rotation3.Angle(Rotation3.Euler(0f, -180f, 0f), s.Creature.Transform.Rotation) < 0.01f);
        Assert.Empty(s.world.Errors.Lines);
    }

    [Fact]
    public void ChangeToTheCurrentTypeDoesNotRestartTheShow()
    {
        var s = new MenuScene();
        s.delays[MenuType.Game] = 1f;
        s.world.Scenes.LoadScene(0);
        s.host.StepSeconds(0.5f);

        // The show is halfway, at 4 of 8 frames. If this call restarted the delay, the panel would
        // appear only at 1.5 s and the check at 1 s would fail.
        s.Menus.ChangeMenu(MenuType.Game);
        s.host.StepSeconds(0.5f);

        AssertShown(s.Panel<GamePanel>());
    }

    [Fact]
    public void PanelHiddenDuringItsDelayStillShowsWhenTheDelayEnds()
    {
        var s = new MenuScene();
        s.delays[MenuType.GameOver] = 1f;
        s.world.Scenes.LoadScene(0);
        s.Menus.ChangeMenu(MenuType.GameOver);
        s.host.StepSeconds(0.5f);

        // Hide does not cancel the pending show, so the panel still appears 1 s after the change
        // of menu.
        s.Panel<GameOverPanel>().Hide();
        s.host.StepSeconds(0.5f);

        AssertShown(s.Panel<GameOverPanel>());
    }

    [Theory]
    [InlineData(MenuType.Game, typeof(GamePanel))]
    [InlineData(MenuType.GameOver, typeof(GameOverPanel))]
    [InlineData(MenuType.GameWin, typeof(GameWinPanel))]
    [InlineData(MenuType.None, null)]
    public void GetPanelByTypeGivesTheRegisteredPanel(MenuType type, Type? expected)
    {
        var s = new MenuScene();
        // The exact runtime type is compared, and ?. turns a null panel into a null type, which is
        // what the None row expects.
        Assert.Equal(expected, s.Menus.GetPanel(type)?.GetType());
    }

    [Fact]
    public void GetPanelByClassGivesTheFirstListedPanelOfThatClassOrNone()
    {
        // The initialiser runs after the constructor has built a level with the default list, so
        // it takes the load below to get a manager with these two panels.
        var s = new MenuScene { listed = [MenuType.GameWin, MenuType.GameOver] };
        s.world.Scenes.LoadScene(0);

        // The game panel still exists in the canvas; it is only absent from the manager's list.
        Assert.Null(s.Menus.GetPanel<GamePanel>());
        Assert.Same(s.Panel<GameOverPanel>(), s.Menus.GetPanel<GameOverPanel>());
        // Both listed panels match the base class, so the order of the list decides, and GameWin
        // comes first.
        Assert.Same(s.Panel<GameWinPanel>(), s.Menus.GetPanel<MenuPanel>());
        Assert.Null(s.Menus.GetPanel(MenuType.Game));
    }

    [Fact]
    public void WinPanelShowsTheStoredLevelAtOnceAndContinueRaisesIt()
    {
        var s = new MenuScene();
        s.world.Settings.SetInt(ScenesManager.LevelNumberKey, 4);
        var win = s.Panel<GameWinPanel>();
        var levelText = win.Transform.FindDeep("Level")!.SceneObject.GetComponent<Label>()!;

        s.Menus.ChangeMenu(MenuType.GameWin);
        // No frame has run since the change, so the text is filled in while the panel still waits
        // for its delay.
        Assert.Equal("Level 4", levelText.text);
        AssertHidden(win);

        // Pressed while the panel is still invisible: the click goes nowhere.
        s.Press(win, "Continue Button");
        Assert.Equal(4, s.world.Settings.GetInt(ScenesManager.LevelNumberKey));

        // This scene was given no delay, so the template's own value is read from the panel by
        // field name.
        s.host.StepSeconds((float)win.Get("showDelay")!);
        AssertShown(win);
        s.Press(win, "Continue Button");
        Assert.Equal(5, s.world.Settings.GetInt(ScenesManager.LevelNumberKey));

        // The next level's win panel shows the new number.
        var next = s.Panel<GameWinPanel>();
        Assert.NotSame(win, next);
        s.Menus.ChangeMenu(MenuType.GameWin);
        Assert.Equal("Level 5", next.Transform.FindDeep("Level")!.SceneObject.GetComponent<Label>()!.text);
        Assert.Empty(s.world.Errors.Lines);
    }

    [Theory]
    [InlineData(MenuType.Game)]
    [InlineData(MenuType.GameOver)]
    public void RestartButtonsReloadTheLevelAndKeepTheStoredNumber(MenuType type)
    {
        var s = new MenuScene();
        s.world.Settings.SetInt(ScenesManager.LevelNumberKey, 3);
        // For Game this changes nothing, as a loaded level already has that type current and its
        // show has been counting since the load.
        s.Menus.ChangeMenu(type);
        var panel = s.Menus.GetPanel(type)!;
        // The extra frame is a margin: a press on a panel that is not yet shown would be ignored.
        s.host.StepSeconds((float)panel.Get("showDelay")! + MenuScene.FrameTime);
        // Read after the set-up, since the load in the constructor is counted too.
        int loads = s.world.Scenes.LoadCount;

        s.Press(panel, "Restart Button");

        Assert.Equal(loads + 1, s.world.Scenes.LoadCount);
        Assert.Equal(3, s.world.Settings.GetInt(ScenesManager.LevelNumberKey));
        // The panel object itself is gone, so the level was rebuilt and not reset in place.
        Assert.True(panel.IsDestroyed);
        Assert.Empty(s.world.Errors.Lines);
    }
}
