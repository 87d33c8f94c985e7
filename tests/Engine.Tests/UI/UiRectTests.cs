/*
 * Checks how UiRect turns anchors, pivot, anchored position and size into a rectangle on screen,
 * and how it goes the other way when the transform or the size is set directly. The tests work on
 * a 1000 by 500 screen, which one of them resizes, and compare positions in pixels with y growing
 * upward. Near does the comparisons with a small tolerance. Some tests also step the scene and
 * rebuild the UI, to see that a layout pass keeps the result.
 */
using System.Numerics;
using BerryBrute.Engine.UI;

namespace BerryBrute.Engine.Tests.UI;

public class UiRectTests
{
    /// <summary>
    /// Layout is float arithmetic, so points closer than 0.001 px count as equal; what names the
    /// failing check in the message.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }

    // Screen 1000 × 500. Columns: anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen min, size.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f)]    // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]                  // lower-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 890f, 430f, 100f, 50f)]              // upper-right corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 5f, 5f, 10f, 10f, 505f, 255f, 10f, 10f)]            // pivot at its corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1000f, 500f)]                   // stretched over all
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 960f, 480f)]              // stretched with margins
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 30f, 0f, -40f, -20f, 30f, 0f, 960f, 480f)]                  // stretched, pivot lower-left
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 60f, 0f, 440f, 1000f, 60f)]                   // a bar along the top
    [InlineData(0.25f, 0f, 0.75f, 0f, 0.5f, 0f, 0f, 10f, 20f, 30f, 240f, 10f, 520f, 30f)]           // middle half, bottom
    public void RectFollowsAnchorsPivotAndSize(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float expMinX, float expMinY, float expW, float expH)
    {
        // The expected values follow size = parent × (anchorMax - anchorMin) + sizeDelta and min =
        // parent × anchorMin + anchoredPosition - pivot × sizeDelta. In the last row the width is
        // 1000 × 0.5 + 20 = 520 and the left edge is 250 + 0 - 0.5 × 20 = 240.
        var ui = new UiScene();
        var rect = ui.Element("e", null, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));

        var screen = rect.ScreenRect;
        Near(new(expMinX, expMinY), screen.Min, "min");
        Near(new(expW, expH), screen.Size, "size");
        Near(new(expW, expH), rect.Size, "Size");
        // The transform holds the pivot, in screen pixels.
        Near(screen.Min + screen.Size * new Vector2(pivotX, pivotY), new(rect.Transform.Position.X, rect.Transform.Position.Y), "pivot");
    }

    [Fact]
    public void ChildIsLaidOutInItsParentsRectangle()
    {
        var ui = new UiScene();
        // The centre lies at (500 + 100, 250), so the panel spans x 500 to 700 and y 200 to 300.
        var panel = ui.Element("panel", null, new(0.5f), new(0.5f), new(0.5f), new(100, 0), new(200, 100));
        // Pinned to the panel's lower-right corner (700, 200) with its own lower-right corner, so
        // its left edge is 700 - 20 = 680.
        var corner = ui.Element("corner", panel.Transform, new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(20, 10));
        // Stretched over the panel and 10 px smaller each way, which leaves a 5 px margin on every
        // side.
        var fill = ui.Element("fill", panel.Transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-10, -10));

        Near(new(500, 200), panel.ScreenRect.Min, "panel");
        Near(new(680, 200), corner.ScreenRect.Min, "corner");
        Near(new(505, 205), fill.ScreenRect.Min, "fill min");
        Near(new(190, 90), fill.Size, "fill size");
    }

    [Fact]
    public void AnchoredElementsStayAnchoredWhenTheScreenIsResized()
    {
        var ui = new UiScene();
        var corner = ui.Element("corner", null, Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50));
        var bar = ui.Element("bar", null, new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 60));
        // Lays everything out at the first size, so the change below has to update an existing
        // layout.
        ui.Step();

        ui.World.Screen.Width = 800;
        ui.World.Screen.Height = 400;
        ui.Step();
        ui.Ui.Rebuild();

        // The new upper-right corner is (800, 400). Less the offset (10, 20) and the size (100,
        // 50), that gives (690, 330). The anchored position itself must not change.
        Near(new(690, 330), corner.ScreenRect.Min, "corner");
        Near(new(-10, -20), corner.anchoredPosition, "anchored");
        Near(new(0, 340), bar.ScreenRect.Min, "bar min");
        Near(new(800, 60), bar.Size, "bar size");
        // The corner was created first, so its command comes first in the draw list.
        var drawn = ui.Ui.DrawList.Commands[0];
        Near(new(690, 330), drawn.Position, "drawn");
    }

    [Fact]
    public void MovingTheTransformMovesTheElementAndItsAnchoredPosition()
    {
        var ui = new UiScene();
        var rect = ui.Element("e", null, new(0.5f), new(0.5f), new(0.5f), new(10, 10), new(100, 50));

        rect.Transform.Position = new Vector3(300, 200, 0);

        // The anchor is the screen centre (500, 250), so a pivot at (300, 200) means (-200, -50).
        // The rectangle starts half its size further down and left, at (250, 175).
        Near(new(-200, -50), rect.anchoredPosition, "anchored");
        Near(new(250, 175), rect.ScreenRect.Min, "min");
        // A layout pass must not pull the element back to (510, 260), where its first anchored
        // position had put it.
        ui.Step();
        ui.Ui.Rebuild();
        Near(new(300, 200), new(rect.Transform.Position.X, rect.Transform.Position.Y), "kept by the layout");
    }

    [Fact]
    public void SetSizeWorksWithStretchedAnchorsAndKeepsThePivot()
    {
        var ui = new UiScene();
        var rect = ui.Element("e", null, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);

        rect.SetSize(new Vector2(500, 100));

        Near(new(500, 100), rect.Size, "size");
        // With stretched anchors sizeDelta is the difference from the parent: 500 - 1000 = -500
        // and 100 - 500 = -400. The pivot stays at (500, 250).
        Near(new(-500, -400), rect.sizeDelta, "sizeDelta");
        Near(new(250, 200), rect.ScreenRect.Min, "min");
    }

    [Fact]
    public void CopiesLayOutTheirChildrenInTheirNewParent()
    {
        var ui = new UiScene();
        // A template built away from any canvas: a stretched panel with a button in its upper-right corner.
        var panel = new SceneObject("Panel");
        var panelRect = panel.AddComponent<UiRect>();
        panelRect.anchorMin = Vector2.Zero;
        panelRect.anchorMax = Vector2.One;
        panelRect.sizeDelta = Vector2.Zero;
        var button = new SceneObject("Button");
        button.Transform.SetParent(panel.Transform);
        var buttonRect = button.AddComponent<UiRect>();
        buttonRect.anchorMin = buttonRect.anchorMax = buttonRect.pivot = Vector2.One;
        buttonRect.sizeDelta = new Vector2(80, 40);
        buttonRect.anchoredPosition = new Vector2(-10, -10);

        var copy = ui.World.Instantiate(panel, Vector3.Zero, Quaternion.Identity, ui.Canvas.Transform);
        var copyPanel = copy.GetComponent<UiRect>()!;
        // Instantiate was given the world origin as the position, so the offset is cleared to put
        // the stretched panel back on its anchors.
        copyPanel.anchoredPosition = Vector2.Zero;
        var copyButton = copy.Transform.Find("Button")!.SceneObject.GetComponent<UiRect>()!;

        Near(new(1000, 500), copyPanel.Size, "panel size");
        // Found from the parent's corner (1000, 500): 1000 - 10 - 80 = 910 and 500 - 10 - 40 =
        // 450.
        Near(new(910, 450), copyButton.ScreenRect.Min, "button");
    }

    // An element whose pivot sits at (500, 250): the local point is relative to the pivot, along
    // the element's turned and scaled axes.
    [Theory]
    [InlineData(0.5f, 0f, 1f, 540f, 250f, 40f, 0f)]
    [InlineData(0f, 0f, 1f, 540f, 230f, 40f, -20f)]     // the pivot, not the rectangle, is the origin
    [InlineData(0.5f, 90f, 1f, 500f, 290f, 40f, 0f)]    // turned a quarter counter-clockwise
    [InlineData(0.5f, 0f, 2f, 540f, 250f, 20f, 0f)]     // scaled up twice
    [InlineData(0.5f, 0f, 1f, 500f, 250f, 0f, 0f)]
    public void ScreenPointBecomesALocalPoint(float pivot, float degrees, float scale, float x, float y, float expX, float expY)
    {
        var ui = new UiScene();
        var rect = ui.Element("e", null, new(0.5f), new(0.5f), new(pivot), Vector2.Zero, new(200, 100));
        rect.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        rect.Transform.LocalScale = new Vector3(scale, scale, 1);

        // The offset from the pivot is turned back and divided by the scale: at 90 degrees, 40 px
        // up is local x 40, and at scale 2, 40 px becomes 20. The result is true for points
        // outside the rectangle too, as in the second row, where y is 20 px below its lower edge.
        Assert.True(rect.ScreenPointToLocalPoint(new Vector2(x, y), out var local));
        Near(new(expX, expY), local, "local");
    }
}
