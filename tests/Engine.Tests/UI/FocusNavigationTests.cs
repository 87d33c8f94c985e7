/*
 * Checks how keyboard and gamepad keys move the focus between buttons, which button they click,
 * and which panel holds the focus. Menu builds the scene that all but the last test use. A test
 * first sets up its buttons, group or scope, then calls Scene.Step() so that the UI picks a
 * focused button, and only then taps keys. The outcome is read from Focused, from the names
 * collected in Clicks, and from the ring and scale of the buttons.
 */
using System.Numerics;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.UI;

namespace BerryBrute.Engine.Tests.UI;

/// <summary>Keyboard and gamepad focus on the buttons of the open panel.</summary>
public class FocusNavigationTests
{
    /// <summary>A panel (group and focus scope) covering the screen with a column of three
    /// buttons, Top, Middle and Bottom, 150 px apart at x 500, and Side 300 px to the right of
    /// Middle; every click is noted by name.</summary>
    sealed class Menu
    {
        public readonly UiScene Scene = new();
        public readonly UiGroup Group;
        public readonly FocusScope Scope;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();

        public Menu(bool open = true)
        {
            // Centre (500, 250) and size (1000, 500) make the panel span x 0 to 1000 and y 0 to
            // 500. Y grows upward, so Top at y 400 is above Bottom at y 100.
            var panel = Scene.Element("Panel", new Vector2(500f, 250f), new Vector2(1000f, 500f), image: false);
            Group = panel.SceneObject.AddComponent<UiGroup>();
            Scope = panel.SceneObject.AddComponent<FocusScope>();
            Add("Top", new Vector2(500f, 400f), panel);
            Add("Middle", new Vector2(500f, 250f), panel);
            Add("Bottom", new Vector2(500f, 100f), panel);
            Add("Side", new Vector2(800f, 250f), panel);
            if (!open) Hide();
        }

        /// <summary>
        /// The ring is a sibling of its button, not a child, so the scale a focused button takes on
        /// does not reach the ring through the hierarchy. It starts inactive, which means that a
        /// ring found active was switched on by the focus.
        /// </summary>
        void Add(string name, Vector2 centre, UiRect panel)
        {
            var rect = Scene.Element(name, centre, new Vector2(200f, 60f), panel.Transform);
            var button = rect.SceneObject.AddComponent<Button>();
            var ring = Scene.Element(name + " Ring", centre, new Vector2(220f, 80f), panel.Transform);
            ring.SceneObject.SetActive(false);
            button.focusRing = ring.SceneObject;
            button.Clicked += () => Clicks.Add(name);
            Buttons[name] = button;
        }

        /// <summary>
        /// Only the group's values change and the panel object stays active. The focus reacts on
        /// the next Step, so callers step before they check it.
        /// </summary>
        public void Hide()
        {
            Group.alpha = 0f;
            Group.interactable = false;
        }

        public void Show()
        {
            Group.alpha = 1f;
            Group.interactable = true;
        }

        /// <summary>
        /// Null when no button has the focus.
        /// </summary>
        public string? Focused => Scene.Ui.FocusedButton?.Name;

        /// <summary>
        /// Tests read the focus and the clicks straight after a tap, with no Step between, so
        /// TapKey itself has to run the frame that handles the key.
        /// </summary>
        public void Tap(Key key) => Scene.Host.TapKey(key);
    }

    [Theory]
    [InlineData("", "Top")]
    [InlineData("Down", "Middle")]
    [InlineData("Down Down", "Bottom")]
    [InlineData("Down Down Down", "Bottom")]          // nothing further down: the focus stays
    [InlineData("Down Down Up", "Middle")]
    [InlineData("Up", "Top")]
    [InlineData("Right", "Side")]                     // from Top, Side is the only one to the right
    [InlineData("Down Right", "Side")]
    [InlineData("Down Right Left", "Middle")]         // back left: Middle is in line, Top and Bottom off to the side
    [InlineData("Right Up", "Top")]
    [InlineData("Right Down", "Bottom")]
    [InlineData("PadDown PadDown", "Bottom")]
    [InlineData("PadRight PadLeft", "Middle")]
    [InlineData("Down PadUp", "Top")]
    public void DirectionsMoveTheFocusToTheNearestButtonThatWay(string keys, string expected)
    {
        var m = new Menu();
        m.Scene.Step();
        // Removing empty entries turns "" into no taps at all, so the first row checks the initial
        // focus. Without it the split would yield one empty string, on which Enum.Parse throws.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) m.Tap(Enum.Parse<Key>(key));
        Assert.Equal(expected, m.Focused);
        // Moving the focus must not click the buttons it passes.
        Assert.Empty(m.Clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void PressClicksTheFocusedButtonOnce(Key press)
    {
        var m = new Menu();
        m.Scene.Step();
        // Moves off Top first, so a press that went to the panel's first button instead of the
        // focused one would fail.
        m.Tap(Key.Down);
        m.Tap(press);
        m.Scene.Step(); // a press is one frame's: no click of its own on the next
        Assert.Equal(["Middle"], m.Clicks);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void BackClicksTheBackButtonWhereverTheFocusIs(Key back)
    {
        var m = new Menu();
        m.Scope.backButton = m.Buttons["Bottom"];
        m.Scene.Step();
        // The focus goes to Side, so the focused button and the back button differ and the click
        // shows which of them the key reached.
        m.Tap(Key.Right);
        m.Tap(back);
        Assert.Equal(["Bottom"], m.Clicks);
        // Clicking the back button leaves the focus where it was.
        Assert.Equal("Side", m.Focused);
    }

    [Fact]
    public void BackWithoutABackButtonClicksNothing()
    {
        var m = new Menu();
        m.Scene.Step();
        m.Tap(Key.Escape);
        m.Tap(Key.PadB);
        Assert.Empty(m.Clicks);
        // Checked as well as the clicks, so that an error logged because backButton is null fails
        // the test even though nothing was clicked.
        Assert.Empty(m.Scene.World.Errors.Lines);
    }

    [Fact]
    public void TheFocusedButtonShowsItsRingAndGrowsAndGivesBothBackWhenTheFocusMoves()
    {
        var m = new Menu();
        m.Scene.Step();
        var top = m.Buttons["Top"];
        var middle = m.Buttons["Middle"];
        Assert.True(top.IsFocused);
        Assert.True(top.focusRing!.ActiveSelf);
        // The full scale is expected after a single Step, on all three axes.
        Assert.Equal(new Vector3(top.focusScale), top.Transform.LocalScale);
        Assert.False(middle.IsFocused);
        Assert.False(middle.focusRing!.ActiveSelf);

        m.Tap(Key.Down);
        Assert.False(top.IsFocused);
        Assert.False(top.focusRing.ActiveSelf);
        Assert.Equal(Vector3.One, top.Transform.LocalScale);
        Assert.True(middle.IsFocused);
        Assert.True(middle.focusRing.ActiveSelf);
        // Only growth is checked here; the exact factor, focusScale, was compared on Top above.
        Assert.True(middle.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void AHiddenPanelHasNoFocusAndShowingItFocusesItsFirstButton()
    {
        var m = new Menu(open: false);
        // Without firstFocus the panel would start at Top, as in the other tests; choosing Bottom
        // shows that the setting is honoured.
        m.Scope.firstFocus = m.Buttons["Bottom"];
        m.Scene.Step();
        // Enter on a panel hidden since before the first Step finds no focused button to click.
        m.Tap(Key.Enter);
        Assert.Null(m.Scene.Ui.FocusedButton);
        Assert.Empty(m.Clicks);

        m.Show();
        m.Scene.Step();
        Assert.Equal("Bottom", m.Focused);
        Assert.True(m.Buttons["Bottom"].focusRing!.ActiveSelf);

        // Hidden again: the focus goes, and with it the ring and the scale.
        m.Tap(Key.Up);
        m.Hide();
        m.Scene.Step();
        Assert.Null(m.Scene.Ui.FocusedButton);
        // All buttons are checked, because the focus has been on Bottom and then on Middle, and
        // neither may keep its ring.
        Assert.All(m.Buttons.Values, b => Assert.False(b.IsFocused || b.focusRing!.ActiveSelf));
        Assert.All(m.Buttons.Values, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
    }

    [Fact]
    public void ButtonsThatTakeNoClicksAreSkipped()
    {
        var m = new Menu();
        m.Buttons["Middle"].interactable = false;
        m.Scene.Step();
        // With Middle out, Down from Top has two candidates: Bottom, 300 px straight below, and
        // Side, 300 px right and 150 px down. Bottom is expected.
        m.Tap(Key.Down);
        Assert.Equal("Bottom", m.Focused);
        Assert.DoesNotContain(m.Buttons["Middle"], m.Scene.Ui.Focusables);

        // A focused button that stops taking clicks gives the focus to the panel's first one.
        m.Buttons["Bottom"].interactable = false;
        m.Scene.Step();
        Assert.Equal("Top", m.Focused);
    }

    [Fact]
    public void ThePanelDrawnOnTopHoldsTheFocusAndTheOneBelowGetsItBackWhenItCloses()
    {
        var m = new Menu();
        // Created after Menu's panel and beside it, not inside it, so it is drawn later and lies
        // on top.
        var dialog = m.Scene.Element("Dialog", new Vector2(500f, 250f), new Vector2(400f, 200f), image: false);
        var dialogGroup = dialog.SceneObject.AddComponent<UiGroup>();
        dialog.SceneObject.AddComponent<FocusScope>();
        var ok = m.Scene.Element("Ok", new Vector2(500f, 250f), new Vector2(100f, 50f), dialog.Transform).SceneObject.AddComponent<Button>();
        int oks = 0;
        ok.Clicked += () => oks++;
        m.Scene.Step();
        Assert.Same(ok, m.Scene.Ui.FocusedButton);
        // Ok is the dialog's only button, so Down has nowhere to go and the Enter that follows
        // must still reach Ok.
        m.Tap(Key.Down);   // the panel below does not move
        m.Tap(Key.Enter);
        Assert.Equal(1, oks);
        Assert.Empty(m.Clicks);

        // Only alpha changes and interactable keeps its value, so a fully transparent group is
        // enough to close a panel for the focus.
        dialogGroup.alpha = 0f;
        m.Scene.Step();
        Assert.Equal("Top", m.Focused);
    }

    [Fact]
    public void WithoutAnOpenPanelKeysClickNothing()
    {
        // The scene has a button but no FocusScope, so the button never becomes the focused one
        // and the keys have no target.
        var s = new UiScene();
        var button = s.Element("Lonely", new Vector2(500f, 250f), new Vector2(200f, 60f)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        s.Step();
        s.Host.TapKey(Key.Enter);
        s.Host.TapKey(Key.PadA);
        Assert.Equal(0, clicks);
        Assert.Null(s.Ui.FocusedButton);
        Assert.False(button.IsFocused);
    }
}
