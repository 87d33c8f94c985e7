/*
 * Checks which element takes a press, who gets the drag and the lift that follow, when a Button
 * counts a click, and how onClick entries reach component methods. Tests drive a UiScene with
 * Down, Move and Up and call Step before reading the outcome, or use Tap for a whole click.
 * PointerRecorder components write into one shared log, so the order of events across elements can
 * be compared as a single string. Button tests count calls in Counter instead.
 */
using System.Numerics;
using BerryBrute.Engine.UI;

namespace BerryBrute.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>Two overlapping elements, "below" then "above" (drawn later, on top), each with a
    /// recorder; they overlap around (500, 250).</summary>
    sealed class Overlap
    {
        public readonly UiScene ui = new();
        public readonly List<string> log = new();
        public readonly UiRect below, above;

        /// <summary>
        /// Below spans x 400 to 600 and above x 450 to 650, both y 150 to 350. So x 520 hits both,
        /// 420 only below, and 900 neither.
        /// </summary>
        public Overlap()
        {
            below = ui.Element("below", new(500, 250), new(200, 200));
            above = ui.Element("above", new(550, 250), new(200, 200));
            Record(below.SceneObject);
            Record(above.SceneObject);
        }

        /// <summary>
        /// Replaces the recorder's own list with the shared one, so events of both elements land in
        /// one sequence.
        /// </summary>
        public PointerRecorder Record(SceneObject obj)
        {
            var r = obj.AddComponent<PointerRecorder>();
            r.log = log;
            return r;
        }
    }

    [Theory]
    [InlineData("none", 520f, "above:down 520,250")]
    [InlineData("none", 420f, "below:down 420,250")]
    [InlineData("none", 900f, "")]
    [InlineData("above group blocks nothing", 520f, "below:down 520,250")]
    [InlineData("above not a raycast target", 520f, "below:down 520,250")]
    [InlineData("above inactive", 520f, "below:down 520,250")]
    [InlineData("above image disabled", 520f, "below:down 520,250")]
    [InlineData("above group not interactable", 520f, "above:down 520,250")]
    [InlineData("above group transparent", 520f, "above:down 520,250")]
    [InlineData("below drawn on a higher canvas", 520f, "below:down 520,250")]
    public void PressGoesToTheTopmostElementThatTakesInput(string setup, float x, string expected)
    {
        var s = new Overlap();
        var aboveObj = s.above.SceneObject;
        // "none" matches no case and leaves the scene as built. The cases split in two: those that
        // take above out of the hit test, so the press falls through to below, and those where
        // above still takes it although its group is not interactable or is transparent. Alpha 0
        // thus closes a panel for the focus but does not let presses through.
        switch (setup)
        {
            case "above group blocks nothing": aboveObj.AddComponent<UiGroup>().blocksRaycasts = false; break;
            case "above not a raycast target": aboveObj.GetComponent<Image>()!.raycastTarget = false; break;
            case "above inactive": aboveObj.SetActive(false); break;
            case "above image disabled": aboveObj.GetComponent<Image>()!.Enabled = false; break;
            case "above group not interactable": aboveObj.AddComponent<UiGroup>().interactable = false; break;
            case "above group transparent": aboveObj.AddComponent<UiGroup>().alpha = 0f; break;
            case "below drawn on a higher canvas":
                var top = s.ui.World.CreateObject("Top").AddComponent<Canvas>();
                top.sortOrder = 5;
                // Keeping the world position leaves below around (500, 250), so x 520 still lies
                // on both elements and only the canvas order decides.
                s.below.Transform.SetParent(top.Transform, worldPositionStays: true);
                break;
        }

        s.ui.Down(x, 250);
        s.ui.Step();

        Assert.Equal(expected, string.Join(";", s.log));
        // An empty expectation stands for a press that hit nothing, and IsPointerOverUi must agree
        // with that for the same point.
        Assert.Equal(expected != "", s.ui.Ui.IsPointerOverUi(new Vector2(x, 250)));
    }

    [Fact]
    public void ElementsPassThePressToTheFirstHandlerAbove()
    {
        var ui = new UiScene();
        var log = new List<string>();
        // The panel has a handler but no image, while inner has an image but no handler. The press
        // therefore hits inner, which spans x 450 to 550 and y 200 to 300, and has to climb to the
        // parent to be handled.
        var panel = ui.Element("panel", new(500, 250), new(400, 400), image: false);
        panel.SceneObject.AddComponent<PointerRecorder>().log = log;
        var inner = ui.Element("inner", new(500, 250), new(100, 100), panel.Transform);

        ui.Down(510, 260);
        ui.Move(520, 260);
        ui.Up(520, 260);
        ui.Step();

        // The delta is (520 - 510, 0) = (10, 0), and p keeps the point of the press.
        Assert.Equal("panel:down 510,260;panel:drag 520,260 d10,0 p510,260;panel:up 520,260", string.Join(";", log));
        Assert.True(SceneObject.Alive(inner.SceneObject));
    }

    [Fact]
    public void DragAndLiftGoToTheElementThatTookThePressWhereverThePointerGoes()
    {
        var s = new Overlap();

        s.ui.Down(420, 250);          // on "below" only
        s.ui.Step();
        s.ui.Move(600, 250);          // over "above"
        s.ui.Move(950, 480);          // off both
        s.ui.Step();
        s.ui.Up(600, 250);            // lifted over "above"
        s.ui.Step();
        s.ui.Move(610, 250);          // not held: nobody
        s.ui.Step();

        // Each delta counts from the previous pointer position: 600 - 420 = 180, then 950 - 600 =
        // 350 and 480 - 250 = 230. The press position stays (420, 250) throughout, and above gets
        // no event although the pointer crossed it and was lifted on it.
        Assert.Equal(
            "below:down 420,250;below:drag 600,250 d180,0 p420,250;below:drag 950,480 d350,230 p420,250;below:up 600,250",
            string.Join(";", s.log));
    }

    [Fact]
    public void ADeactivatedHandlerGetsNoMoreOfItsPress()
    {
        var s = new Overlap();
        s.ui.Down(420, 250);
        s.ui.Step();

        // Switched off between the press and the move, so the drag and the lift of a press it
        // already holds must be dropped.
        s.below.SceneObject.SetActive(false);
        s.ui.Move(430, 250);
        s.ui.Up(430, 250);
        s.ui.Step();

        Assert.Equal("below:down 420,250", string.Join(";", s.log));
    }

    sealed class Counter : Behaviour
    {
        public int clicks;
        public int secretCalls;
        public void OnClick_Refresh() => clicks++;
        /// <summary>
        /// Private, so the test class cannot name it with nameof and passes the name as a string.
        /// The counter shows whether the button called it anyway.
        /// </summary>
        void OnClick_Secret() => secretCalls++;
    }

    // A button over an element with a recorder; the lift happens at liftX (the button spans 450…550).
    [Theory]
    [InlineData(500f, true, true, 1)]
    [InlineData(540f, true, true, 1)]
    [InlineData(800f, true, true, 0)]     // lifted away from the button
    [InlineData(500f, false, true, 0)]    // the button is not interactable
    [InlineData(500f, true, false, 0)]    // a group above it is not interactable
    public void ButtonClicksOnlyWhenPressedAndLiftedOnIt(float liftX, bool interactable, bool groupInteractable, int expected)
    {
        var ui = new UiScene();
        var log = new List<string>();
        var area = ui.Element("area", new(500, 250), new(1000, 500));
        area.SceneObject.AddComponent<PointerRecorder>().log = log;
        var rect = ui.Element("button", new(500, 250), new(100, 50), area.Transform);
        var counter = rect.SceneObject.AddComponent<Counter>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.onClick.Add(new ButtonClick(counter, nameof(Counter.OnClick_Refresh)));
        int events = 0;
        button.Clicked += () => events++;
        button.interactable = interactable;
        // The group sits on the button's parent, so the setting has to reach the button from
        // further up the hierarchy.
        area.SceneObject.AddComponent<UiGroup>().interactable = groupInteractable;

        ui.Down(500, 250);
        ui.Step();
        // The pointer leaves the button before it goes to liftX, so the first two rows also show
        // that a press which strays and comes back still clicks.
        ui.Move(800, 250);
        ui.Move(liftX, 250);
        ui.Up(liftX, 250);
        ui.Step();

        Assert.Equal(expected, counter.clicks);
        // The Clicked event and the onClick list must agree: both fire, or neither does.
        Assert.Equal(expected, events);
        Assert.Empty(log); // the button took the press, even when it ignores clicks
    }

    [Fact]
    public void ButtonWiredInATemplateCallsTheCopysComponent()
    {
        var ui = new UiScene();
        // Built outside the world and never put on the canvas; only its copy can be tapped.
        var template = new SceneObject("Panel");
        var counter = template.AddComponent<Counter>();
        var child = new SceneObject("Refresh");
        child.Transform.SetParent(template.Transform);
        child.AddComponent<UiRect>().sizeDelta = new Vector2(100, 50);
        child.AddComponent<Image>();
        var templateButton = child.AddComponent<Button>();
        templateButton.onClick.Add(new ButtonClick(counter, nameof(Counter.OnClick_Refresh)));
        int templateEvents = 0;
        templateButton.Clicked += () => templateEvents++;

        var copy = ui.World.Instantiate(template, new Vector3(300, 200, 0), Quaternion.Identity, ui.Canvas.Transform);
        var copyCounter = copy.GetComponent<Counter>()!;
        // The copy stands at (300, 200) with the button at its origin, so (310, 210) falls inside
        // the 100 by 50 button.
        ui.Tap(310, 210);

        // The entry named the template's Counter, so Instantiate has to point the copied entry at
        // the copy's own Counter. Otherwise the click would be counted on the template.
        Assert.Equal(1, copyCounter.clicks);
        Assert.Equal(0, counter.clicks);
        Assert.Equal(0, templateEvents);
        // Each button holds its own ButtonClick, so changing the copy's entry cannot alter the
        // template's.
        Assert.NotSame(templateButton.onClick[0], copy.GetComponentInChildren<Button>()!.onClick[0]);
    }

    // A private method is none as far as level data goes: it is not called and is logged as missing.
    [Theory]
    [InlineData("OnClick_Nothing")]
    [InlineData("OnClick_Secret")]
    public void AMissingMethodIsLoggedAndTheRestStillRun(string missing)
    {
        var ui = new UiScene();
        var rect = ui.Element("button", new(500, 250), new(100, 50));
        var counter = rect.SceneObject.AddComponent<Counter>();
        var button = rect.SceneObject.AddComponent<Button>();
        // The missing method comes first in the list, so a count on the second entry proves that
        // the failure did not stop the rest.
        button.onClick.Add(new ButtonClick(counter, missing));
        button.onClick.Add(new ButtonClick(counter, nameof(Counter.OnClick_Refresh)));

        ui.Tap(500, 250);
        ui.Tap(500, 250);

        Assert.Equal(2, counter.clicks);
        Assert.Equal(0, counter.secretCalls);
        // Two taps give two entries: the failure is logged on each click, not just once.
        Assert.Equal(2, ui.World.Errors.Count);
        Assert.Contains(missing, ui.World.Errors.Lines[0]);
    }
}
