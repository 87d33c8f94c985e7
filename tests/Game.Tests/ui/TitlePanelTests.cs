/*
 * Checks the title panel both over a MenuScene, where ShowOnFirstLaunch opens it, and in a whole
 * level started with or without the bot. While it is open the world is paused; closing it lets the
 * world run and stores 1 under TitlePanel.SAVE, and that key keeps later loads and launches from
 * showing it. The MenuScene tests begin with Opened. To tell an open title from a closed one they
 * use IsOpen or OpenIn, which gives null once the title is shut, while Title still finds the panel
 * object.
 */
namespace BerryBrute.Game.Tests.UI;

using System.Numerics;
using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Levels;
using BerryBrute.Game.UI;

/// <summary>The title of a first launch: shown once, over a held town, closed by any press.</summary>
public class TitlePanelTests
{
    static TitlePanel Title(MenuScene s) => s.world.FindObjectOfType<TitlePanel>()!;

    static UiGroup Group(Behaviour panel) => panel.GetComponent<UiGroup>()!;

    /// <summary>
    /// Relies on a new MenuScene starting without the TitlePanel.SAVE key: with the key set,
    /// ShowOnFirstLaunch returns false and no title opens.
    /// </summary>
    static MenuScene Opened()
    {
        var s = new MenuScene();
        Assert.True(TitlePanel.ShowOnFirstLaunch(s.world));
        s.host.Step();
        return s;
    }

    [Fact]
    public void TheTitleHoldsTheTownAndShowsTheNameTheGoalAndTheStartButtonInFocus()
    {
        var s = Opened();
        var title = Title(s);
        Assert.True(title.IsOpen);
        Assert.Same(title, TitlePanel.OpenIn(s.world));
        Assert.True(s.world.Paused);
        Assert.Equal(1f, Group(title).alpha);
        string Text(string name) => title.Transform.FindDeep(name)!.SceneObject.GetComponent<Label>()!.text;
        Assert.Equal("BERRY BRUTE", Text("Title"));
        // Only a fragment of the goal and steering texts is checked, so the wording around it can
        // change.
        Assert.Contains("building", Text("Goal"));
        Assert.Contains("Drag", Text("Steer"));
        var start = s.world.GetSystem<UiSystem>()!.FocusedButton!;
        Assert.Equal("Start Button", start.Name);
        // The ring must be active too, so that the focus can be seen and is not only recorded.
        Assert.True(start.focusRing!.ActiveSelf);

        // Drawn on top of every other panel.
        var canvas = title.Transform.Parent!;
        Assert.Same(title.Transform, canvas.Children[^1]);
        // Host steps pass but game frames do not: the unchanged count proves that the town is
        // held.
        int frames = s.GameFrames;
        s.host.Step(5);
        Assert.Equal(frames, s.GameFrames);
    }

    /// <summary>
    /// The first four are names of Key members, which the default branch hands to Enum.Parse, so
    /// they must match exactly, case included. The last two choose pointer gestures.
    /// </summary>
    public static TheoryData<string> Closers() => new() { "Enter", "PadA", "Escape", "PadB", "press", "drag" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void AnyPressClosesTheTitleForGoodAndTheTownRuns(string how)
    {
        var s = Opened();
        // A fixed point near a corner of the screen, not looked up from the Start Button, since
        // the press need not be aimed at it.
        var corner = new Vector2(20f, 20f);
        switch (how)
        {
            case "press":
                s.host.PointerDown(corner);
                s.host.PointerUp(corner);
                break;
            case "drag":
                s.host.PointerDown(corner);
                s.host.PointerMove(corner + new Vector2(200f, 90f));
                s.host.PointerUp(corner + new Vector2(200f, 90f));
                break;
            default:
                s.host.TapKey(Enum.Parse<Key>(how));
                break;
        }
        var title = Title(s);
        Assert.False(title.IsOpen);
        Assert.Null(TitlePanel.OpenIn(s.world));
        Assert.False(s.world.Paused);
        Assert.Equal(0f, Group(title).alpha);
        // Being transparent is not enough: a closed title that blocked raycasts would take touches
        // meant for the game.
        Assert.False(Group(title).blocksRaycasts);
        Assert.Equal(1, s.world.Settings.GetInt(TitlePanel.SAVE));
        // Escape and B close the title only: the pause panel stays shut.
        Assert.False(s.world.FindObjectOfType<PausePanel>()!.IsOpen);
        int frames = s.GameFrames;
        s.host.Step(3);
        Assert.Equal(frames + 3, s.GameFrames);
        Assert.Empty(s.world.Errors.Lines);

        // Seen once: a reload does not show it again.
        s.world.Scenes.LoadScene(0);
        s.host.Step();
        // The level and its panel are new here, so the refusal can only come from the stored key.
        Assert.False(TitlePanel.ShowOnFirstLaunch(s.world));
        Assert.False(Title(s).IsOpen);
        Assert.Equal(0f, Group(Title(s)).alpha);
    }

    [Fact]
    public void TheFirstRunRuleStartsWhenTheTitleClosesAndKeepsItsOwnKey()
    {
        var s = Opened();
        // Added while the title holds the world, so the rule has to wait: three frames later
        // neither its flag nor its key has changed.
        var rule = s.world.CreateObject("Rule").AddComponent<GameRule>();
        s.host.Step(3);
        Assert.False(s.world.Settings.HasKey(GameRule.SAVE));
        Assert.False(rule.useGameRules);

        s.host.TapKey(Key.Enter);
        // The tap closes the title; this further frame gives the rule a running world to start in.
        s.host.Step();
        Assert.True(rule.useGameRules);
        Assert.Equal(1, s.world.Settings.GetInt(GameRule.SAVE));
        Assert.Equal(1, s.world.Settings.GetInt(TitlePanel.SAVE));
    }

    [Fact]
    public void ALevelReplacedUnderTheTitleRunsUnpausedAndTheTitleIsStillUnseen()
    {
        var s = Opened();
        // The load removes the title without anyone closing it, so the key is not written and the
        // title does not count as seen.
        s.world.Scenes.LoadScene(0);
        s.host.Step();
        Assert.False(s.world.Paused);
        Assert.Null(TitlePanel.OpenIn(s.world));
        Assert.False(s.world.Settings.HasKey(TitlePanel.SAVE));
    }

    [Fact]
    public void AWindowThatLosesTheFocusUnderTheTitleKeepsThePausePanelShut()
    {
        var s = Opened();
        s.world.Input.SetFocused(false);
        s.host.Step();
        // Losing the focus must not open a second panel over the title, which already holds the
        // world.
        Assert.False(s.world.FindObjectOfType<PausePanel>()!.IsOpen);
        Assert.True(Title(s).IsOpen);
    }

    [Theory]
    [InlineData(false, false, null, false)]  // headless, nobody to press it: no title
    [InlineData(false, true, null, true)]    // headless with the bot: the bot presses through it
    [InlineData(false, true, 5.0, true)]
    [InlineData(true, false, null, true)]    // a window: the player
    [InlineData(true, true, 5.0, true)]
    [InlineData(true, false, 5.0, false)]    // a window timed in game time, nobody to press: it would never end
    public void TheProgramShowsTheTitleOnTheFirstLaunchWhereSomeoneCanPressIt(bool window, bool autoplay, double? seconds, bool shown)
    {
        // Both starts share this new, empty folder: the first finds no stored key, and the second
        // reads what the first one saved.
        var data = Directory.CreateTempSubdirectory("bb-title-").FullName;
        try
        {
            var options = new RunOptions { Headless = !window, Level = 1, Autoplay = autoplay, Seconds = seconds, DataDirectory = data };
            var run = GameRun.Start(options, GameContent.DefaultLevelsFolder, data);
            Assert.Equal(shown, TitlePanel.OpenIn(run.World) is not null);
            Assert.Equal(shown, run.World.Paused);

            // The next launch, after the title was closed, starts straight away.
            if (shown) TitlePanel.OpenIn(run.World)!.Dismiss();
            // In the rows without a title nothing was dismissed, but the same options keep it away
            // again, so the checks below hold for every row.
            var again = GameRun.Start(options, GameContent.DefaultLevelsFolder, data);
            Assert.Null(TitlePanel.OpenIn(again.World));
            Assert.False(again.World.Paused);
        }
        finally
        {
            // Done in finally so that the folder goes even when an assertion throws.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void TheBotPressesThroughTheTitleAndTheFirstRunRuleTeachesAfterIt()
    {
        using var town = LevelFixture.Load(level: 1, autoplay: true);
        var world = town.World;
        Assert.NotNull(TitlePanel.OpenIn(world));
        // Ten frames are fewer than the bot needs to press, so the title still holds the town
        // during the checks below.
        town.Step(10);
        // The town waits: no game time passes, nothing is punched.
        Assert.Equal(0.0, world.Clock.ElapsedTime, 6);
        Assert.Equal(0, town.Report().PunchesLanded);

        // StepUntil reports whether the condition came true within its limit, so a bot that never
        // pressed would fail here and not hang the test.
        Assert.True(town.Host.StepUntil(() => TitlePanel.OpenIn(world) is null, 2f));
        Assert.Equal(1, world.Settings.GetInt(TitlePanel.SAVE));
        town.StepSeconds(15f);
        var report = town.Report();
        // A single landed punch is enough to prove that play goes on after the title; the summary
        // is printed if there is none.
        Assert.True(report.PunchesLanded > 0, report.Summary());
        Assert.Equal(0, report.Errors);
    }
}
