/*
 * Drives the manager's coroutines for texts, badges and damage numbers in a small world with a
 * fixed frame time. Setup wires the manager to templates, a parent and a badge list; a test starts
 * a routine, which puts its object under that parent before any frame runs, then steps the host
 * and reads position, alpha and destruction. The damage number tests go further and project the
 * objects through a camera to compare them in screen pixels.
 */
namespace BerryBrute.Game.Tests.UI;

using System.Collections;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Content;
using BerryBrute.Game.UI;
using static BerryBrute.Game.UI.FloatingTextManager;

public class FloatingTextTests
{
    // 1/8 s frames: the progress steps by exactly 1/16 a frame.
    const float FrameTime = 0.125f;
    /// <summary>
    /// Whole coordinates plus heights in sixteenths are exact in a float, so positions can be
    /// compared with Equal and no tolerance.
    /// </summary>
    static readonly Vector3 Start = new(3f, 2f, -1f);

    sealed class Setup
    {
        public readonly World world = new(new WorldOptions { EchoErrors = false });
        public readonly SimulationHost host;
        public readonly FloatingTextManager manager;
        public readonly Transform parent;

        public Setup(params FloatingSpriteData[] badges)
        {
            host = new SimulationHost(world, FrameTime);
            var texts = world.CreateObject("Texts");
            parent = texts.Transform;
            // The object is created outside the world, which leaves time to fill the manager's
            // fields before it comes to life.
            var obj = new SceneObject("Floating Text Manager");
            manager = obj.AddComponent<FloatingTextManager>();
            manager.floatingTextTemplate = UiTemplates.BuildFloatingText().GetComponent<FloatingText>()!;
            manager.floatingSpriteTemplate = UiTemplates.BuildFloatingSprite().GetComponent<FloatingSprite>()!;
            manager.floatingTextsParent = parent;
            manager.floatingSpriteDatas = badges;
            // Adoption has to come last: the manager registers its badges during this call, as the
            // duplicate test shows by finding an error with no frame stepped. Fields set
            // afterwards would miss that.
            world.Adopt(obj, null);
        }

        /// <summary>
        /// The manager itself owns the routine here; the returned handle tells whether it is still
        /// running.
        /// </summary>
        public Routine Run(IEnumerator routine) => manager.StartRoutine(routine);

        /// <summary>
        /// Gives the first child only, or null when there is none. Tests take it right after the
        /// start and keep the reference, since they go on reading the object after its destruction.
        /// </summary>
        public SceneObject? Spawned => parent.ChildCount == 0 ? null : parent.GetChild(0).SceneObject;
    }

    /// <summary>
    /// In these rows the rise and fade take two seconds for either duration, while the lifetime is
    /// twice the duration. With rise 1, 1.5 s gives height 1 x 1.5 / 2 = 0.75 and alpha 2 - 1.5 =
    /// 0.5. With duration 2 the text is at full height and transparent at 2 s, yet exists until 4
    /// s.
    /// </summary>
    [Theory]
    // duration, rise, seconds, expected height above the start, expected alpha, still there
    [InlineData(1f, 1f, 1f, 0.5f, 1f, true)]
    [InlineData(1f, 1f, 1.5f, 0.75f, 0.5f, true)]
    [InlineData(1f, 1f, 1.875f, 0.9375f, 0.125f, true)]
    [InlineData(1f, 1f, 2f, 1f, 0f, false)]
    [InlineData(2f, 5f, 2f, 5f, 0f, true)]
    [InlineData(2f, 5f, 3.875f, 5f, 0f, true)]
    [InlineData(2f, 5f, 4f, 5f, 0f, false)]
    public void TextRisesFadesInTheSecondSecondAndGoesAfterTwiceItsDuration(float duration, float rise, float seconds, float height, float alpha, bool alive)
    {
        var s = new Setup();
        var color = new Color(0.2f, 0.6f, 0.9f);
        s.Run(s.manager.SpawnFloatingText(Start, "<color=white>12</color>", color, 1.5f, duration, rise));
        // No step is needed first: the routine runs up to its first yield inside StartRoutine.
        var spawned = s.Spawned!;
        var text = spawned.GetComponent<WorldText>()!;
        Assert.Equal("FloatingText", spawned.Name);
        Assert.Equal("<color=white>12</color>", text.text);
        Assert.Equal(new Vector3(1.5f), spawned.Transform.LocalScale);

        s.host.StepSeconds(seconds);

        // Position and colour are still readable on a destroyed object, so the rows that end in
        // destruction check the final values too.
        Assert.Equal(!alive, spawned.IsDestroyed);
        Assert.Equal(Start + new Vector3(0f, height, 0f), spawned.Transform.Position);
        Assert.Equal(color with { A = alpha }, text.color);
    }

    [Fact]
    public void LongFramePutsTheTextOnItsTargetFullyTransparent()
    {
        var s = new Setup();
        // The clock caps the time of a frame; the cap is raised above 3 s so the long frame below
        // counts in full.
        s.world.Clock.MaximumDeltaTime = 5f;
        s.Run(s.manager.SpawnFloatingText(Start, "+", Color.White, 1f, 2f, 3f));
        var spawned = s.Spawned!;

        // One frame of 0.125 s and one of 3 s make 3.125 s: beyond the two seconds of rise and
        // fade, but short of the 4 s lifetime that duration 2 gives. The clamped end values are
        // therefore seen on a live object.
        s.host.Step();
        // One long frame, past the text's whole rise and fade.
        s.host.FrameTime = 3f;
        s.host.Step();

        Assert.False(spawned.IsDestroyed);
        Assert.Equal(Start + new Vector3(0f, 3f, 0f), spawned.Transform.Position);
        Assert.Equal(0f, spawned.GetComponent<WorldText>()!.color.A);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void TextWithoutDurationGoesAtOnce(float duration)
    {
        var s = new Setup();
        // A zero or negative duration still creates the object; it is the first frame that removes
        // it and ends the routine.
        var routine = s.Run(s.manager.SpawnFloatingText(Start, "5", Color.White, 1f, duration, 1f));
        var spawned = s.Spawned!;

        s.host.Step();

        Assert.True(spawned.IsDestroyed);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void RoutineStoppedWithItsOwnerLeavesTheTextAsItWas()
    {
        var s = new Setup();
        // Any component other than the manager will do as owner. Routines stop with the component
        // that started them, so the text can lose its routine while the manager stays active.
        var owner = s.world.CreateObject("Owner").AddComponent<MenuScene.FrameCounter>();
        owner.StartRoutine(s.manager.SpawnFloatingText(Start, "5", Color.White, 1f, 1f, 1f));
        var spawned = s.Spawned!;
        // At 1.5 s the alpha is 0.5. Had the routine gone on, the further second would reach 2.5
        // s, past the 2 s lifetime, and the text would be gone.
        s.host.StepSeconds(1.5f);

        owner.SceneObject.SetActive(false);
        s.host.StepSeconds(1f);

        Assert.False(spawned.IsDestroyed);
        Assert.Equal(0.5f, spawned.GetComponent<WorldText>()!.color.A);
    }

    [Fact]
    public void BadgeRisesOneUnitInTwoSecondsThenGoes()
    {
        // The sprite's name matters: the badge's caption is expected to show it.
        var badge = new Sprite("ULTRA KILL!", SpriteShape.RoundedRect);
        var s = new Setup(new FloatingSpriteData(FloatingSpriteType.Ultra_Kill, badge));
        s.Run(s.manager.ShowFloatingSprite(Start, FloatingSpriteType.Ultra_Kill));
        var spawned = s.Spawned!;
        Assert.Equal("FloatingSprite", spawned.Name);
        Assert.Same(badge, spawned.GetComponent<WorldSprite>()!.sprite);
        Assert.Equal("ULTRA KILL!", spawned.GetComponentInChildren<FloatingSprite>()!.caption!.text);

        s.host.StepSeconds(1f);
        Assert.Equal(Start + new Vector3(0f, 0.5f, 0f), spawned.Transform.Position);
        // 1 s plus 0.875 s is 1.875 s, one frame short of the end; the single step after it
        // completes the two seconds and removes the badge.
        s.host.StepSeconds(1f - FrameTime);
        Assert.False(spawned.IsDestroyed);
        s.host.Step();
        Assert.True(spawned.IsDestroyed);
        Assert.Equal(Start + Vector3.UnitY, spawned.Transform.Position);
    }

    [Fact]
    public void TextsAndBadgesTurnTheirFaceToTheCamera()
    {
        var badge = new Sprite("MEGA KILL!", SpriteShape.RoundedRect);
        var s = new Setup(new FloatingSpriteData(FloatingSpriteType.Mega_Kill, badge));
        var camera = s.world.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.isMain = true;
        camera.Transform.Position = new Vector3(0f, 12f, -10f);
        s.Run(s.manager.SpawnFloatingText(Start, "7", Color.White, 1f, 1f, 1f));
        s.Run(s.manager.ShowFloatingSprite(Start, FloatingSpriteType.Mega_Kill));

        // By now both objects have risen half a unit, enough that a direction set only at the
        // start would miss the tolerance below. The turn must follow the movement.
        s.host.StepSeconds(1f);

        for (int i = 0; i < 2; i++)
        {
            var t = s.parent.GetChild(i);
            // Forward is expected to point from the camera to the object, the way the viewer
            // looks, and not back at the camera.
            var away = Vector3.Normalize(t.Position - camera.Transform.Position);
            Assert.True(Vector3.Distance(away, t.Forward) < 1e-4f, $"{t.Name} faces {t.Forward}, not {away}");
        }
    }

    [Fact]
    public void BadgeOfATypeWithoutASpriteShowsNothing()
    {
        // Two ways to lack a sprite: Unstoppable is not listed at all, and Ultra_Kill is listed
        // with null.
        var s = new Setup(new FloatingSpriteData(FloatingSpriteType.Mega_Kill, new Sprite("MEGA", SpriteShape.RoundedRect)),
            new FloatingSpriteData(FloatingSpriteType.Ultra_Kill, null));

        foreach (var type in new[] { FloatingSpriteType.Unstoppable, FloatingSpriteType.Ultra_Kill })
        {
            var routine = s.Run(s.manager.ShowFloatingSprite(Start, type));
            // The routine has to be over on return from the start, without a frame and without an
            // object.
            Assert.False(routine.IsRunning);
        }
        Assert.Null(s.Spawned);
    }

    [Fact]
    public void TypeListedTwiceStopsTheBadgeRegistrationThere()
    {
        var first = new Sprite("first", SpriteShape.RoundedRect);
        var s = new Setup(
            new FloatingSpriteData(FloatingSpriteType.Mega_Kill, first),
            new FloatingSpriteData(FloatingSpriteType.Mega_Kill, new Sprite("second", SpriteShape.RoundedRect)),
            new FloatingSpriteData(FloatingSpriteType.Unstoppable, new Sprite("third", SpriteShape.RoundedRect)));

        // The second Mega_Kill entry causes the one logged error. The first entry stays in use,
        // and Unstoppable, listed after the duplicate, is never registered, so its routine ends at
        // once.
        Assert.Single(s.world.Errors.Lines);
        s.Run(s.manager.ShowFloatingSprite(Start, FloatingSpriteType.Mega_Kill));
        Assert.Same(first, s.Spawned!.GetComponent<WorldSprite>()!.sprite);
        Assert.False(s.Run(s.manager.ShowFloatingSprite(Start, FloatingSpriteType.Unstoppable)).IsRunning);
    }

    [Fact]
    public void ManagerTemplateCopiesSpawnUnderTheCopysOwnParent()
    {
        // The world is created for its side effect: it becomes World.Current, which the copy is
        // instantiated into.
        _ = new World(new WorldOptions { EchoErrors = false });
        var registry = GameContent.CreateRegistry();
        var manager = World.Current.Instantiate(registry.Get("FloatingTextManager")).GetComponent<FloatingTextManager>()!;

        manager.StartRoutine(manager.ShowFloatingSprite(Start, FloatingSpriteType.Unstoppable));

        var parent = manager.Transform.Find("Floating Texts")!;
        // The reference inside the copy must lead to the copy's own child. If it still led to the
        // template's, badges would be spawned outside this world's object.
        Assert.Same(parent, manager.floatingTextsParent);
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal("UNSTOPPABLE!", parent.GetChild(0).SceneObject.GetComponent<WorldSprite>()!.sprite!.Name);
    }
    /// <summary>The screen rectangles (pixels: centre and half size) of the damage numbers on
    /// show, as the follow camera sees them; a digit is taken as 0.55 of the text's height wide.</summary>
    static List<(Vector2 Centre, Vector2 Half)> NumberRects(Setup s, Engine.Rendering.Camera camera)
    {
        var rects = new List<(Vector2, Vector2)>();
        for (int i = 0; i < s.parent.ChildCount; i++)
        {
            var obj = s.parent.GetChild(i).SceneObject;
            if (obj.IsDestroyed) continue;
            var text = obj.GetComponent<WorldText>()!;
            var p = camera.WorldToScreenPoint(obj.Transform.Position);
            // Font size times world scale gives the height in world units; the pixels per unit at
            // the text's depth turn it into screen pixels.
            float h = text.fontSize * obj.Transform.LossyScale.Y * camera.PixelsPerUnitAt(p.Z);
            var runs = new List<TextRun>();
            // The text may carry colour tags, so it is parsed and only the visible runs are
            // counted.
            RichText.Parse(text.text, Color.White, runs);
            int digits = 0;
            foreach (var run in runs) digits += run.Text.Length;
            // With two digits and h = 40 the box is 2 x 0.55 x 40 = 44 wide and 40 high, stored as
            // the half size (22, 20).
            rects.Add((new Vector2(p.X, p.Y), new Vector2(digits * 0.55f * h, h) * 0.5f));
        }
        return rects;
    }

    [Theory]
    // numbers at once, then numbers every other frame, camera pitch
    [InlineData(2, 0, 48f)]
    [InlineData(6, 0, 48f)]
    [InlineData(1, 5, 48f)]
    [InlineData(4, 4, 20f)]
    [InlineData(3, 3, 80f)]
    public void DamageNumbersOnTheSameSpotNeverOverlapOnTheScreen(int atOnce, int later, float pitch)
    {
        var s = new Setup();
        var camera = s.world.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.isMain = true;
        camera.fieldOfView = 55f;
        var origin = new Vector3(4f, 1f, 10f);
        camera.Transform.Rotation = Rotation3.Euler(pitch, 0f, 0f);
        // Going back 22 units along the camera's own forward axis keeps the spot in the middle of
        // the view at every pitch.
        camera.Transform.Position = origin - Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation) * 22f;
        s.host.Step();

        for (int i = 0; i < atOnce; i++) s.manager.SpawnDamageNumber(origin, 49f);
        for (int i = 0; i < later; i++)
        {
            // Two frames are 0.25 s, so earlier numbers have already moved when the next one
            // comes. Five later numbers take 1.25 s in all.
            s.host.Step(2);
            // Values of two and three digits alternate, so boxes of different widths have to be
            // kept apart.
            s.manager.SpawnDamageNumber(origin, i % 2 == 0 ? 49f : 123f);
        }

        var rects = NumberRects(s, camera);
        // Makes sure no number has expired or been dropped, which would let the overlap check pass
        // too easily.
        Assert.Equal(atOnce + later, rects.Count);
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
            {
                // Two boxes are apart when their centres differ by at least the sum of the half
                // sizes on one axis. Half widths of 22 and 22 need 44 pixels; half a pixel of
                // slack lets 43.5 pass.
                var d = Vector2.Abs(rects[a].Centre - rects[b].Centre);
                var need = rects[a].Half + rects[b].Half;
                Assert.True(d.X >= need.X - 0.5f || d.Y >= need.Y - 0.5f, $"numbers {a} and {b} overlap: {rects[a]} and {rects[b]}");
            }
    }

    [Fact]
    public void DamageNumbersApartStayBesideWhatWasHit()
    {
        var s = new Setup();
        var camera = s.world.CreateObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.isMain = true;
        s.host.Step();
        // The two hits are 20 units apart, so neither number has to make room for the other.
        var left = new Vector3(-10f, 0f, 20f);
        var right = new Vector3(10f, 0f, 20f);

        s.manager.SpawnDamageNumber(left, 12f);
        s.manager.SpawnDamageNumber(right, 12f);

        // No frame has run since the spawn, so this measures the starting offset alone: at most
        // one unit from the hit point.
        Assert.InRange(Vector3.Distance(left, s.parent.GetChild(0).Position), 0f, 1f);
        Assert.InRange(Vector3.Distance(right, s.parent.GetChild(1).Position), 0f, 1f);
    }
}
