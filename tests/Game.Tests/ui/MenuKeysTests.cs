/*
 * Plays the menus by key taps alone and checks which button has the focus, what a press does and
 * when the game is paused. Each test makes its own MenuScene, taps keys through its host and reads
 * the result from the UI system, the pause panel, the stored settings and the count of scene
 * loads. The win and lose tests first set a show delay, load the scene and change the menu, then
 * step until the panel takes the focus.
 */
namespace BerryBrute.Game.Tests.UI;

using BerryBrute.Engine.Input;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.UI;

/// <summary>The panels work from the keyboard and from a gamepad, with the focus in sight.</summary>
public class MenuKeysTests
{
    /// <summary>The keyboard's keys, or the pad's buttons that do the same.</summary>
    sealed record Keys(Key Up, Key Down, Key Left, Key Right, Key Press)
    {
        /// <summary>
        /// Both sets keep the same order of roles, so one test body can run with either device.
        /// </summary>
        public static readonly Keys Keyboard = new(Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter);
        public static readonly Keys Pad = new(Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadA);
        public static Keys Of(bool pad) => pad ? Pad : Keyboard;
    }

    static UiSystem Ui(MenuScene s) => s.world.GetSystem<UiSystem>()!;

    static string? Focused(MenuScene s) => Ui(s).FocusedButton?.Name;

    /// <summary>
    /// Looked up afresh on each call. The panel is found while closed too, which lets tests assert
    /// that IsOpen is false.
    /// </summary>
    static PausePanel Pause(MenuScene s) => s.world.FindObjectOfType<PausePanel>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePauseMenuIsWalkedFromTopToBottomAndItsVolumeSetByKeys(bool pad)
    {
        var k = Keys.Of(pad);
        var s = new MenuScene();
        Assert.Null(Ui(s).FocusedButton);   // in play the arrows steer, no button has the focus

        s.host.TapKey(pad ? Key.PadStart : Key.Escape);
        Assert.True(Pause(s).IsOpen);
        Assert.Equal("Resume Button", Focused(s));
        // The focus ring is an object of its own, named after its button. It is kept here to check
        // that it disappears when the focus moves on.
        var ring = Pause(s).Transform.FindDeep("Resume Button Focus")!.SceneObject;
        Assert.True(ring.ActiveSelf);

        s.host.TapKey(k.Down);
        Assert.Equal("Restart Button", Focused(s));
        Assert.False(ring.ActiveSelf);
        s.host.TapKey(k.Down);
        Assert.Equal("Volume Down Button", Focused(s));
        // The two volume buttons share a row: Left and Right move between them, while Up and Down
        // leave the row.
        s.host.TapKey(k.Right);
        Assert.Equal("Volume Up Button", Focused(s));
        s.host.TapKey(k.Press);
        // The default is 80 and the step 10, so one press up gives 90, and the two presses down
        // that follow give 70.
        Assert.Equal(GameSounds.DefaultVolume + GameSounds.VolumeStep, s.world.Settings.GetInt(GameSounds.VolumeKey));
        Assert.Equal("VOLUME 90%", Pause(s).Transform.FindDeep("Volume")!.SceneObject.GetComponent<Label>()!.text);
        s.host.TapKey(k.Left);
        s.host.TapKey(k.Press);
        s.host.TapKey(k.Press);
        Assert.Equal(70, s.world.Settings.GetInt(GameSounds.VolumeKey));
        s.host.TapKey(k.Down);
        Assert.Equal("Quit Button", Focused(s));
        // Down on the last button leaves the focus where it is; it does not wrap round to the top.
        s.host.TapKey(k.Down);
        Assert.Equal("Quit Button", Focused(s));
        // Three steps up from Quit pass the volume row and Restart and end on Resume.
        s.host.TapKey(k.Up);
        s.host.TapKey(k.Up);
        s.host.TapKey(k.Up);
        Assert.Equal("Resume Button", Focused(s));

        // The panel opens again with the focus on Resume and shows the stored volume.
        s.host.TapKey(k.Press);
        Assert.False(Pause(s).IsOpen);
        Assert.False(s.world.Paused);
        Assert.Null(Ui(s).FocusedButton);
        s.host.TapKey(Key.Escape);
        Assert.Equal("Resume Button", Focused(s));
        Assert.Equal("VOLUME 70%", Pause(s).Transform.FindDeep("Volume")!.SceneObject.GetComponent<Label>()!.text);
        Assert.Empty(s.world.Errors.Lines);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    [InlineData(Key.PadStart)]
    public void BackOrStartClosesThePausePanelOnce(Key key)
    {
        var s = new MenuScene();
        s.host.TapKey(Key.Escape);
        // Moves the focus off Resume, so the key has to close the panel itself whichever button is
        // focused.
        s.host.TapKey(Key.Down);
        s.host.TapKey(key);
        Assert.False(Pause(s).IsOpen);
        Assert.False(s.world.Paused);
        // Escape and Start also open the panel, so a few more frames check that the same tap does
        // not open it again.
        s.host.Step(3);
        Assert.False(Pause(s).IsOpen);
    }

    [Fact]
    public void TheBButtonDoesNotOpenThePausePanel()
    {
        // B only goes back: it closes an open panel, but in play it must not pause.
        var s = new MenuScene();
        s.host.TapKey(Key.PadB);
        Assert.False(Pause(s).IsOpen);
        Assert.False(s.world.Paused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.PadA)]
    public void PressOnTheWinPanelContinuesToTheNextLevel(Key press)
    {
        var s = new MenuScene();
        // The delay is set before the load, so that the panel of the loaded scene waits for it.
        s.delays[MenuType.GameWin] = 0.25f;
        s.world.Scenes.LoadScene(0);
        s.host.Step();
        s.Menus.ChangeMenu(MenuType.GameWin);
        // Before the panel shows, a press does nothing.
        s.host.TapKey(press);
        // The fallback of 1 stands for a number not stored yet, so this shows that the early press
        // did not continue.
        Assert.Equal(1, s.world.Settings.GetInt(ScenesManager.LevelNumberKey, 1));
        s.host.Step(3);
        Assert.Equal("Continue Button", Focused(s));
        Assert.True(Ui(s).FocusedButton!.IsFocused);

        // The count is taken just before the press, so the check below allows exactly one load.
        int loads = s.world.Scenes.LoadCount;
        s.host.TapKey(press);
        Assert.Equal(2, s.world.Settings.GetInt(ScenesManager.LevelNumberKey, 1));
        Assert.Equal(loads + 1, s.world.Scenes.LoadCount);
    }

    [Fact]
    public void EnterOnTheLosePanelTriesAgain()
    {
        var s = new MenuScene();
        s.delays[MenuType.GameOver] = 0f;
        s.world.Scenes.LoadScene(0);
        s.host.Step();
        s.Menus.ChangeMenu(MenuType.GameOver);
        s.host.Step(2);
        Assert.Equal("Restart Button", Focused(s));
        int loads = s.world.Scenes.LoadCount;
        s.host.TapKey(Key.Enter);
        Assert.Equal(loads + 1, s.world.Scenes.LoadCount);
        // Trying again loads the scene once more but leaves the level number at 1, unlike
        // Continue.
        Assert.Equal(1, s.world.Settings.GetInt(ScenesManager.LevelNumberKey, 1));
    }

    [Fact]
    public void APressInPlayClicksNoButtonOfTheGamePanel()
    {
        var s = new MenuScene();
        // The game panel has a restart button of its own; an unchanged count shows that none of
        // the three keys pressed it.
        int loads = s.world.Scenes.LoadCount;
        s.host.TapKey(Key.Enter);
        s.host.TapKey(Key.PadA);
        s.host.TapKey(Key.Space);
        Assert.Equal(loads, s.world.Scenes.LoadCount);
        Assert.False(Pause(s).IsOpen);
    }
}
