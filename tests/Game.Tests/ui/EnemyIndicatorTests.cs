namespace BerryBrute.Game.Tests.UI;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.UI;
using BerryBrute.Game.People;
using BerryBrute.Game.Tests.Util;
using BerryBrute.Game.UI;

public class EnemyIndicatorTests
{
    const float Tolerance = 1e-3f;

    /// <summary>
    /// A main camera at the origin looking along +Z (60° tall view), the marker manager with a
    /// marker template of its own (a group at half opacity and an "Arrow" graphic) and a
    /// "Markers" parent placed away from the origin. People are bare bodies whose own start is
    /// switched off, so only the tests give them markers.
    /// </summary>
    sealed class MarkerScene
    {
        public const float TemplateAlpha = 0.5f;

        public readonly World world = new(new WorldOptions { EchoErrors = false });
        public readonly SimulationHost host;
        public readonly Engine.Rendering.Camera camera;
        public readonly EnemyIndicatorManager manager;
        public readonly Transform parent;

        public MarkerScene(int width = 1280, int height = 720, bool graphicActive = true)
        {
            world.Screen.Width = width;
            world.Screen.Height = height;
            host = new SimulationHost(world);
            camera = world.CreateObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
            camera.isMain = true;
            parent = world.CreateObject("Markers").Transform;
            parent.SetPositionAndRotation(new Vector3(30f, 20f, 5f), Rotation3.Euler(0f, 0f, 30f));

            var template = new SceneObject("Marker Template");
            var marker = template.AddComponent<EnemyIndicator>();
            marker.canvasGroup = template.AddComponent<UiGroup>();
            marker.canvasGroup.alpha = TemplateAlpha;
            var arrow = new SceneObject("Arrow");
            arrow.Transform.SetParent(template.Transform, false);
            arrow.SetActive(graphicActive);
            marker.indicator = arrow.Transform;

            manager = world.CreateObject("Indicator Manager").AddComponent<EnemyIndicatorManager>();
            manager.indicatorTemplate = marker;
            manager.indicatorParent = parent;
        }

        public PeopleAgent Person(Vector3 at)
        {
            var obj = world.CreateObject("Person");
            obj.Transform.Position = at;
            var person = obj.AddComponent<PeopleAgent>();
            person.Enabled = false;
            return person;
        }

        /// <summary>A person with a marker, one frame later.</summary>
        public EnemyIndicator Marked(PeopleAgent person)
        {
            manager.Add(person);
            host.Step();
            return manager.indicatorsPerAgent[person];
        }
    }

    /// <summary>Moves a transform in its per-frame hook, once, when told.</summary>
    sealed class Mover : Behaviour
    {
        public Transform? target;
        public Vector3? moveTo;

        protected override void Update()
        {
            if (target is null || moveTo is not { } to) return;
            target.Position = to;
            moveTo = null;
        }
    }

    static void AtPoint(EnemyIndicator marker, bool shown, float x, float y)
    {
        Assert.Equal(shown, marker.indicator.SceneObject.ActiveSelf);
        var at = marker.indicator.Position;
        Assert.True(Vector3.Distance(new Vector3(x, y, 0f), at) < Tolerance, $"marker at {at}, expected ({x}, {y}, 0)");
    }

    [Theory]
    // screen width, height; projected point and depth; shown; expected marker point
    // On the screen: the point itself, kept 70 px inside every edge; the edges count as on it.
    [InlineData(1280, 720, 640f, 360f, 5f, false, 640f, 360f)]
    [InlineData(1280, 720, 1280f, 360f, 5f, false, 1210f, 360f)]
    [InlineData(1280, 720, 640f, 720f, 5f, false, 640f, 650f)]
    [InlineData(1280, 720, 0f, 0f, 5f, false, 70f, 70f)]
    [InlineData(1280, 720, 10f, 360f, 5f, false, 70f, 360f)]
    [InlineData(1280, 720, 640f, 5f, 5f, false, 640f, 70f)]
    // Straight right or left, off the screen: the zero y becomes 0.01, lifting the marker 6.4 px.
    [InlineData(1280, 720, 1280.5f, 360f, 5f, true, 1210f, 366.4f)]
    [InlineData(1280, 720, -0.5f, 360f, 5f, true, 70f, 366.4f)]
    // Straight up or down: the zero x becomes +0.01 either way, 3.6 px right of the centre.
    [InlineData(1280, 720, 640f, 1000f, 5f, true, 643.6f, 650f)]
    [InlineData(1280, 720, 640f, -500f, 5f, true, 643.6f, 70f)]
    // Slanted: the edge the line from the centre leaves through.
    [InlineData(1280, 720, 1920f, 488f, 5f, true, 1210f, 424f)]
    [InlineData(1280, 720, 540f, -360f, 5f, true, 590f, 70f)]
    // Behind the camera: shown, on the other side of the centre, even when the point is on the screen.
    [InlineData(1280, 720, 740f, 360f, -5f, true, 70f, 366.4f)]
    [InlineData(1280, 720, 640f, 460f, -5f, true, 643.6f, 70f)]
    [InlineData(1280, 720, 3000f, 360f, -5f, true, 70f, 366.4f)]
    // Behind, on the centre itself: no direction; both parts become 0.01, no NaN.
    [InlineData(1280, 720, 640f, 360f, -5f, true, 1000f, 650f)]
    // A tall screen, up and to the right at 45°: the side edge comes first, at (1080, 1500).
    [InlineData(1080, 1920, 1540f, 1960f, 5f, true, 1010f, 1500f)]
    [InlineData(1080, 1920, 5000f, 960f, 5f, true, 1010f, 965.4f)]
    public void PlaceHidesOnScreenOtherwiseGoesToTheEdgeTowardThePerson(int width, int height, float sx, float sy, float depth, bool shown, float x, float y)
    {
        var point = EnemyIndicator.Place(new Vector2(sx, sy), depth, width, height, out bool onScreen);

        Assert.Equal(!shown, onScreen);
        Assert.True(Vector2.Distance(new Vector2(x, y), point) < Tolerance, $"placed at {point}, expected ({x}, {y})");
    }

    [Theory]
    // screen; the person's world position; shown; expected marker point
    [InlineData(1280, 720, 0f, 0f, 10f, false, 640f, 360f)]
    [InlineData(1280, 720, 100f, 0f, 10f, true, 1210f, 366.4f)]
    [InlineData(1280, 720, -100f, 0f, 10f, true, 70f, 366.4f)]
    // Behind and a little to the left: its projection falls right of the centre, on the screen.
    [InlineData(1280, 720, -3f, 0f, -10f, true, 70f, 366.4f)]
    [InlineData(1280, 720, 0f, 3f, -10f, true, 643.6f, 650f)]
    [InlineData(1080, 1920, 100f, 0f, 10f, true, 1010f, 965.4f)]
    public void MarkerFollowsThePersonThroughTheMainCameraOnTheWorldsScreen(int width, int height, float px, float py, float pz, bool shown, float x, float y)
    {
        // The graphic starts in the other state, so the frame has to switch it.
        var s = new MarkerScene(width, height, graphicActive: !shown);
        var person = s.Person(new Vector3(px, py, pz));

        var marker = s.Marked(person);

        AtPoint(marker, shown, x, y);
        Assert.Equal(Quaternion.Identity, marker.indicator.Rotation);
    }

    [Fact]
    public void MarkerIsPlacedAfterThePeopleMovedThisFrame()
    {
        var s = new MarkerScene();
        var person = s.Person(new Vector3(0f, 0f, 10f));
        var marker = s.Marked(person);
        // Made after the marker, so its per-frame hook comes after the marker's would.
        var mover = s.world.CreateObject("Mover").AddComponent<Mover>();
        mover.target = person.Transform;
        s.host.Step();
        AtPoint(marker, false, 640f, 360f);

        mover.moveTo = new Vector3(100f, 0f, 10f);
        s.host.Step();

        AtPoint(marker, true, 1210f, 366.4f);
    }

    [Theory]
    // where the person is first, where the marker is then, and the depth it moves to
    [InlineData(0f, 10f, false, 640f, 360f, 0f)]
    [InlineData(100f, 10f, true, 1210f, 366.4f, 0f)]
    [InlineData(100f, 10f, true, 1210f, 366.4f, 4 * float.Epsilon)]
    [InlineData(0f, 10f, false, 640f, 360f, -4 * float.Epsilon)]
    public void PersonLevelWithTheCameraLeavesTheMarkerAsItWas(float startX, float startZ, bool shown, float x, float y, float depth)
    {
        var s = new MarkerScene();
        var person = s.Person(new Vector3(startX, 0f, startZ));
        var marker = s.Marked(person);
        AtPoint(marker, shown, x, y);

        // Beside the camera, in its plane: far off the screen to one side or the other.
        person.Transform.Position = new Vector3(startX > 0f ? -5f : 5f, 0f, depth);
        s.host.Step();

        AtPoint(marker, shown, x, y);
    }

    [Fact]
    public void MarkerOfADestroyedPersonStaysWhereItWas()
    {
        var s = new MarkerScene();
        var person = s.Person(new Vector3(100f, 0f, 10f));
        var marker = s.Marked(person);

        person.Transform.Position = new Vector3(0f, 0f, 10f);
        s.world.DestroyImmediate(person.SceneObject);
        s.host.Step(3);

        Assert.False(marker.SceneObject.IsDestroyed);
        AtPoint(marker, true, 1210f, 366.4f);
        Assert.Empty(s.world.Errors.Lines);
    }

    [Theory]
    // opacity before, the flag, opacity after
    [InlineData(0.5f, true, 1f)]
    [InlineData(0.5f, false, 0f)]
    [InlineData(1f, true, 1f)]
    [InlineData(0.99999994f, true, 1f)]   // exact comparison: nearly 1 is not 1
    [InlineData(1.0000001f, true, 1f)]
    [InlineData(-0f, false, -0f)]         // equal to 0, so left unwritten
    public void ChangeIndicatorVisibleSetsTheGroupsOpacity(float before, bool value, float after)
    {
        var s = new MarkerScene();
        var person = s.Person(new Vector3(0f, 0f, 10f));
        var marker = s.Marked(person);
        marker.canvasGroup!.alpha = before;

        s.manager.ChangeIndicatorVisible(person, value);

        Assert.Equal(BitConverter.SingleToInt32Bits(after), BitConverter.SingleToInt32Bits(marker.canvasGroup.alpha));
    }

    [Fact]
    public void AddMakesOneMarkerAtTheOriginUnderTheParentFollowingThePerson()
    {
        var s = new MarkerScene();
        var person = s.Person(new Vector3(0f, 0f, 10f));

        s.manager.Add(person);

        Assert.Equal(1, s.parent.ChildCount);
        var copy = s.parent.GetChild(0);
        Assert.Equal("Indicator", copy.Name);
        // Not localized: the world origin, unturned, whatever the parent's pose.
        Approx.Near(Vector3.Zero, copy.Position);
        Approx.Near(Quaternion.Identity, copy.Rotation);
        var marker = s.manager.indicatorsPerAgent[person];
        Assert.Same(copy.SceneObject, marker.SceneObject);
        Assert.Same(person.Transform, marker.enemyTransform);
        Assert.Same(s.camera, marker.mainCamera);
        // The copy's own graphic and group, at the template's opacity until people change it.
        Assert.Same(copy, marker.indicator.Parent);
        Assert.Same(copy.SceneObject, marker.canvasGroup!.SceneObject);
        s.host.Step();
        Assert.Equal(MarkerScene.TemplateAlpha, marker.canvasGroup.alpha);
        Assert.Single(s.manager.indicatorsPerAgent);
    }

    [Fact]
    public void SecondAddForAMarkedPersonKeepsItsOneMarker()
    {
        var s = new MarkerScene();
        var person = s.Person(new Vector3(100f, 0f, 10f));
        var marker = s.Marked(person);

        s.manager.Add(person);
        s.host.Step();

        Assert.Equal(1, s.parent.ChildCount);
        Assert.Same(marker, s.manager.indicatorsPerAgent[person]);
        AtPoint(marker, true, 1210f, 366.4f);
    }

    [Fact]
    public void RemoveDestroysTheMarkerAndALaterAddMakesANewOne()
    {
        var s = new MarkerScene();
        var person = s.Person(new Vector3(0f, 0f, 10f));
        var other = s.Person(new Vector3(100f, 0f, 10f));
        var marker = s.Marked(person);
        var otherMarker = s.Marked(other);

        s.manager.Remove(person);
        s.host.Step();

        Assert.True(marker.SceneObject.IsDestroyed);
        Assert.False(s.manager.indicatorsPerAgent.ContainsKey(person));
        Assert.Equal(1, s.parent.ChildCount);
        Assert.False(otherMarker.SceneObject.IsDestroyed);

        // A respawned person is marked afresh.
        var again = s.Marked(person);
        Assert.NotSame(marker, again);
        Assert.Equal(2, s.parent.ChildCount);
        AtPoint(again, false, 640f, 360f);
    }

    [Fact]
    public void PersonWithoutAMarkerIsIgnored()
    {
        var s = new MarkerScene();
        var marked = s.Person(new Vector3(100f, 0f, 10f));
        var stranger = s.Person(new Vector3(0f, 0f, 10f));
        var marker = s.Marked(marked);

        s.manager.ChangeIndicatorVisible(stranger, true);
        s.manager.ChangeIndicatorVisible(stranger, false);
        s.manager.Remove(stranger);
        s.host.Step();

        Assert.Single(s.manager.indicatorsPerAgent);
        Assert.False(s.manager.indicatorsPerAgent.ContainsKey(stranger));
        Assert.False(marker.SceneObject.IsDestroyed);
        Assert.Equal(MarkerScene.TemplateAlpha, marker.canvasGroup!.alpha);
        Assert.Equal(1, s.parent.ChildCount);
        Assert.Empty(s.world.Errors.Lines);
    }
}
