/*
 * Lays out small UiScene hierarchies, steps them and inspects the resulting DrawList: the opacity,
 * order and geometry of its commands, and whether repeated frames allocate memory. Element takes a
 * centre, a size and optionally a parent, while a command's Position is the lower-left corner, so
 * the tests convert between the two with half the size. Commands are read only after ui.Step.
 */
using System.Numerics;
using BerryBrute.Engine.UI;

namespace BerryBrute.Engine.Tests.UI;

public class DrawListTests
{
    // Opacity of an outer group, an inner group and the image's own alpha → drawn alpha (-1: not drawn).
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 1f, 0.5f, 0.25f)]
    [InlineData(1f, 0.2f, 0.5f, 0.1f)]
    [InlineData(0f, 1f, 1f, -1f)]
    [InlineData(1f, 1f, 0f, -1f)]
    public void GroupOpacityMultipliesDownTheHierarchy(float outer, float inner, float own, float expected)
    {
        var ui = new UiScene();
        var panel = ui.Element("panel", new(500, 250), new(400, 400), image: false);
        panel.SceneObject.AddComponent<UiGroup>().alpha = outer;
        var box = ui.Element("box", new(500, 250), new(100, 100), panel.Transform, image: false);
        box.SceneObject.AddComponent<UiGroup>().alpha = inner;
        var image = ui.Element("image", new(500, 250), new(50, 50), box.Transform);
        image.GetComponent<Image>()!.color = new Color(1f, 0.5f, 0f, own);
        var label = image.SceneObject.AddComponent<Label>();
        // The tag gives the text its own alpha of hex 80, which is 128 of 255, separate from the
        // image's alpha.
        label.text = "<color=#FFFFFF80>7</color>";

        ui.Step();
        var list = ui.Ui.DrawList;

        if (expected < 0f)
        {
            Assert.DoesNotContain(list.Commands, c => c.Kind == UiDrawKind.Image);
            // An outer opacity of 0 hides the label too. An image alpha of 0 belongs to the image
            // alone, so that row makes no claim about the text.
            if (outer == 0f) Assert.Empty(list.Commands);
            return;
        }
        var drawn = list.Commands.Single(c => c.Kind == UiDrawKind.Image);
        Assert.Equal(expected, drawn.Color.A, 4);
        Assert.Equal(new Color(1f, 0.5f, 0f, drawn.Color.A), drawn.Color);
        var text = list.Commands.Single(c => c.Kind == UiDrawKind.Text);
        // The image's own alpha must not affect the label. For 0.5, 1 and 0.5 the image is drawn
        // at 0.25, but the text at 0.5 * 128 / 255, about 0.251, and not half of that.
        Assert.Equal(outer * inner * 128 / 255f, list.Runs[text.FirstRun].Color.A, 3);
    }

    [Fact]
    public void CommandsComeInCanvasThenHierarchyOrderWithTheirGeometry()
    {
        var ui = new UiScene();
        var top = ui.World.CreateObject("Top").AddComponent<Canvas>();
        // This canvas gets its element first, yet the higher sort order must put that element last
        // in the list.
        top.sortOrder = 1;
        ui.Element("onTop", new(100, 100), new(10, 10), top.Transform);
        var panel = ui.Element("panel", new(500, 250), new(200, 100));
        var bar = panel.GetComponent<Image>()!;
        bar.fillAmount = 0.25f;
        bar.sprite = new Sprite("bar", SpriteShape.RoundedRect);
        var title = panel.SceneObject.AddComponent<Label>();
        title.text = "Level 3";
        title.fontSize = 30;
        title.alignment = TextAlignment.UpperLeft;
        var arrow = ui.Element("arrow", new(700, 100), new(40, 20), panel.Transform);
        // With the pivot at a corner, rotation moves the centre, which a centred pivot would not
        // show. The centre is (20, 10) from the pivot, and a quarter turn makes that (-10, 20).
        arrow.pivot = Vector2.Zero;
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        arrow.Transform.Position = new Vector3(700, 100, 0);
        ui.Element("last", new(50, 50), new(10, 10));

        ui.Step();
        var list = ui.Ui.DrawList;

        Assert.Equal(5, list.Commands.Count);
        var panelImage = list.Commands[0];
        // Centre (500, 250) less half of (200, 100) gives (400, 200).
        Assert.Equal(new Vector2(400, 200), panelImage.Position);
        Assert.Equal(new Vector2(200, 100), panelImage.Size);
        Assert.Equal(0.25f, panelImage.FillAmount);
        Assert.Same(bar.sprite, panelImage.Sprite);
        var text = list.Commands[1];
        Assert.Equal(UiDrawKind.Text, text.Kind);
        Assert.Equal(30f, text.FontSize);
        Assert.Equal(TextAlignment.UpperLeft, text.Alignment);
        Assert.Equal("Level 3", list.Runs[text.FirstRun].Text);
        var turned = list.Commands[2];
        Assert.Equal(90f, turned.RotationDegrees, 3);
        // Turned a quarter about its lower-left pivot at (700, 100): the centre lands at (690, 120),
        // and the renderer turns the rectangle about that centre.
        Assert.True(Vector2.Distance(new Vector2(690, 120), turned.Position + turned.Size * 0.5f) < 1e-3f);
        // "last" follows arrow because the panel's whole subtree is listed before the panel's next
        // sibling; "onTop" comes after both.
        Assert.Equal(new Vector2(50, 50), list.Commands[3].Position + list.Commands[3].Size * 0.5f);
        Assert.Equal(new Vector2(100, 100), list.Commands[4].Position + list.Commands[4].Size * 0.5f);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var ui = new UiScene();
        var panel = ui.Element("panel", new(500, 250), new(800, 400));
        panel.SceneObject.AddComponent<UiGroup>().alpha = 0.8f;
        for (int i = 0; i < 10; i++)
        {
            var e = ui.Element("e" + i, new(100 + 80 * i, 250), new(60, 60), panel.Transform);
            e.SceneObject.AddComponent<Label>().text = "<color=white>" + i + "</color>";
            e.SceneObject.AddComponent<Button>();
        }
        var stick = ui.Element("stick", new(500, 100), new(200, 200), panel.Transform);
        var counts = stick.SceneObject.AddComponent<EventCounter>();

        // Every eight frames make one gesture: a press, six moves and a release. Use a multiple of
        // eight so that a call ends with the pointer up. At 64 frames the moves reach at most x =
        // 562, still inside the stick, which spans 400 to 600.
        void Play(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                if (f % 8 == 0) ui.Down(500, 100);
                else if (f % 8 == 7) ui.Up(500, 100);
                else ui.Move(500 + f, 100);
                ui.Step();
                _ = ui.Ui.DrawList;
                _ = ui.Ui.IsPointerOverUi(new Vector2(120, 250));
            }
        }

        // Warms up first, so that one-time work such as compiling methods and growing buffers
        // falls outside the measured stretch.
        Play(16);
        // Without the reset the two warm-up gestures would count too, giving 10, 60 and 10.
        counts.downs = counts.drags = counts.ups = 0;
        Play(64);
        // Proves that the input reached the handler, so the zero below is not that of an idle
        // scene.
        Assert.Equal((8, 48, 8), (counts.downs, counts.drags, counts.ups));
        // A second stretch when the first allocated: the runtime's own work (code compiled in
        // the background, under a loaded test run) can land on this thread once, a leak twice.
        Assert.Equal(0, SteadyAllocation.Measure(() => Play(64)));
    }

    /// <summary>
    /// The handlers only increment integers, so they add no allocations of their own to the
    /// measurement.
    /// </summary>
    sealed class EventCounter : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public int downs, drags, ups;
        public void OnPointerDown(PointerEventData e) => downs++;
        public void OnDrag(PointerEventData e) => drags++;
        public void OnPointerUp(PointerEventData e) => ups++;
    }
}
