/*
 * Checks how a camera maps world points to screen pixels and back, and which camera counts as the
 * main one. NewCamera gives a test a fresh World with one camera left in its default pose, so
 * world space and camera space coincide until the test moves it. Most tests put a point through
 * WorldToScreenPoint and compare the result with pixels worked out by hand or reached by another
 * route: the matrices, a second camera or a ray. The tests of Camera.main also rely on the World
 * constructor making the new world the current one.
 */
using System.Numerics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Half of the 60° vertical view: at depth d the view reaches d · tan 30° above and below the
    /// axis, about 5.77 units at depth 10.
    /// </summary>
    static readonly float Tan30 = MathF.Tan(30f * Rotation3.Deg2Rad);

    /// <summary>
    /// The default size puts the screen centre at (640, 360), which the expected pixels in these
    /// tests assume.
    /// </summary>
    static (World World, Camera Camera) NewCamera(int width = 1280, int height = 720)
    {
        var world = new World(new WorldOptions { EchoErrors = false, ScreenWidth = width, ScreenHeight = height });
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        return (world, camera);
    }

    /// <summary>
    /// Each row is a point and its expected screen position, with y growing upward and z holding
    /// the depth in world units. In the half-width row behind the camera, dividing by the depth of
    /// −10 flips the sign, so x lands at 640 − 0.5 · 640 = 320.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Projections => new()
    {
        // Straight ahead: the screen centre, depth 10.
        { new Vector3(0f, 0f, 10f), new Vector3(640f, 360f, 10f) },
        // On the upper and lower edges of the 60° view.
        { new Vector3(0f, 10f * Tan30, 10f), new Vector3(640f, 720f, 10f) },
        { new Vector3(0f, -10f * Tan30, 10f), new Vector3(640f, 0f, 10f) },
        // On the right and left edges: the horizontal view is wider by the aspect 16:9.
        { new Vector3(10f * Tan30 * 16f / 9f, 0f, 10f), new Vector3(1280f, 360f, 10f) },
        { new Vector3(-10f * Tan30 * 16f / 9f, 0f, 10f), new Vector3(0f, 360f, 10f) },
        // Behind the camera: negative depth, mirrored through the centre.
        { new Vector3(10f * Tan30 * 16f / 9f * 0.5f, 0f, -10f), new Vector3(320f, 360f, -10f) },
        { new Vector3(0f, 0f, -4f), new Vector3(640f, 360f, -4f) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void ProjectsCameraSpacePointsOntoTheScreen(Vector3 point, Vector3 expected)
    {
        var (_, camera) = NewCamera();
        var screen = camera.WorldToScreenPoint(point);
        Assert.Equal(expected.X, screen.X, 0.01f);
        Assert.Equal(expected.Y, screen.Y, 0.01f);
        Assert.Equal(expected.Z, screen.Z, 1e-4f);
    }

    [Fact]
    public void PlusXShowsToTheRightAndPlusYUpWhenLookingAlongPlusZ()
    {
        var (_, camera) = NewCamera();
        // One unit at depth 10 moves the point about 62 pixels from the centre on either axis, so
        // x is near 702 here and y near 422 below.
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        Assert.True(right.X > 640f);
        Assert.True(up.Y > 360f);
    }

    [Fact]
    public void HorizontalSpreadFollowsTheScreensAspect()
    {
        var (world, camera) = NewCamera(1280, 720);
        var point = new Vector3(2f, 1f, 10f);
        var wide = camera.WorldToScreenPoint(point);
        // Measured as a fraction of the half-width, so that screens of different widths compare: 2
        // / (5.77 · 16/9) ≈ 0.195 here, against 2 / 5.77 ≈ 0.346 on the square screen.
        float wideOffset = (wide.X - 640f) / 640f;
        // The same camera is used again after the resize, so it has to follow the screen's present
        // size rather than the one it was created with.
        world.Screen.Width = 720;
        Assert.Equal(1f, camera.Aspect);
        var square = camera.WorldToScreenPoint(point);
        float squareOffset = (square.X - 360f) / 360f;
        Assert.Equal(16f / 9f, squareOffset / wideOffset, 1e-3f);
        Assert.Equal(wide.Y, square.Y, 0.01f); // the vertical view does not change
    }

    [Fact]
    public void MovedAndTurnedCameraSeesItsOwnForward()
    {
        var (_, camera) = NewCamera();
        camera.Transform.Position = new Vector3(5f, 2f, 3f);
        camera.Transform.Rotation = Rotation3.Euler(20f, 90f, 0f);
        var local = new Vector3(1.5f, -0.5f, 7f);
        var world = camera.Transform.TransformPoint(local);
        // An unmoved camera shows where a point at this local offset must appear. Pose and view
        // transform should cancel out, leaving the same pixel and depth.
        var (_, reference) = NewCamera();
        var expected = reference.WorldToScreenPoint(local);
        var actual = camera.WorldToScreenPoint(world);
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Z, actual.Z, 1e-4f);
    }

    [Fact]
    public void ViewAndProjectionMatricesAgreeWithWorldToScreen()
    {
        var (_, camera) = NewCamera();
        camera.Transform.Position = new Vector3(-3f, 6f, -9f);
        camera.Transform.LookAt(new Vector3(2f, 0f, 4f));
        // Vector4.Transform multiplies a row vector from the left, so the view matrix comes first
        // and the projection second.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(camera.Aspect);
        foreach (var p in new[] { new Vector3(2f, 0f, 4f), new Vector3(5f, 1f, 6f), new Vector3(-1f, 3f, 2f) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            var screen = camera.WorldToScreenPoint(p);
            // Dividing by W gives −1 to 1 across the view; halving and adding 0.5 turns that into
            // 0 to 1, and so into pixels.
            Assert.Equal(screen.X, (clip.X / clip.W * 0.5f + 0.5f) * 1280f, 0.05f);
            Assert.Equal(screen.Y, (clip.Y / clip.W * 0.5f + 0.5f) * 720f, 0.05f);
            // The projection leaves the view depth in W, which is the z that WorldToScreenPoint
            // reports.
            Assert.Equal(screen.Z, clip.W, 1e-3f);
        }
    }

    /// <summary>
    /// The depths are the default near and far planes. The point lies on the view axis, so only the
    /// depth terms of the matrix take part.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void ProjectionMapsNearAndFarPlanesToTheGlDepthRange(float depth, float ndcZ)
    {
        var (_, camera) = NewCamera();
        var clip = Vector4.Transform(new Vector4(0f, 0f, depth, 1f), camera.ProjectionMatrix(16f / 9f));
        Assert.Equal(ndcZ, clip.Z / clip.W, 1e-4f);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(100f, 650f)]
    public void ScreenPointToRayStartsOnTheNearPlaneAndProjectsBack(float x, float y)
    {
        var (_, camera) = NewCamera();
        camera.Transform.Position = new Vector3(1f, 4f, -2f);
        camera.Transform.Rotation = Rotation3.Euler(30f, -45f, 0f);
        var ray = camera.ScreenPointToRay(new Vector3(x, y, 0f));
        Assert.Equal(1f, ray.Direction.Length(), 1e-4f);
        // Depth is measured along the camera's forward axis, not along the ray, so it equals the
        // near distance for corner pixels as well as for the centre.
        Assert.Equal(camera.nearClipPlane, camera.WorldToScreenPoint(ray.Origin).Z, 1e-4f);
        // A point further along the ray must still cover the pixel the ray was made from; its
        // depth differs, so only x and y are compared.
        var far = camera.WorldToScreenPoint(ray.GetPoint(25f));
        Assert.Equal(x, far.X, 0.05f);
        Assert.Equal(y, far.Y, 0.05f);
    }

    [Fact]
    public void PixelsPerUnitMatchesTheProjectedHeightOfAUnit()
    {
        var (_, camera) = NewCamera();
        // At depth 12 the view is 2 · 12 · tan 30° ≈ 13.86 units high, so one unit covers 720 /
        // 13.86 ≈ 52 pixels.
        float top = camera.WorldToScreenPoint(new Vector3(0f, 0.5f, 12f)).Y;
        float bottom = camera.WorldToScreenPoint(new Vector3(0f, -0.5f, 12f)).Y;
        Assert.Equal(top - bottom, camera.PixelsPerUnitAt(12f), 0.01f);
        // A depth behind the camera gives zero, not a negative size.
        Assert.Equal(0f, camera.PixelsPerUnitAt(-1f));
    }

    /// <summary>
    /// The steps build on each other: each one changes the state the previous one left.
    /// </summary>
    [Fact]
    public void MainIsTheFirstActiveEnabledMarkedCameraElseTheFirstActiveOne()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        Assert.Null(Camera.main);
        var first = world.CreateObject("First").AddComponent<Camera>();
        var second = world.CreateObject("Second").AddComponent<Camera>();
        Assert.Same(first, Camera.main);

        // The mark outranks creation order, but only while its camera is active and enabled, as
        // the next steps show.
        second.isMain = true;
        Assert.Same(second, Camera.main);

        second.SceneObject.SetActive(false);
        Assert.Same(first, Camera.main);

        second.SceneObject.SetActive(true);
        second.Enabled = false;
        Assert.Same(first, Camera.main);

        first.Enabled = false;
        Assert.Null(Camera.main);

        // The first camera is still disabled, so once the marked one is destroyed no candidate
        // remains.
        second.Enabled = true;
        world.DestroyImmediate(second.SceneObject);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void MainBelongsToTheCurrentWorld()
    {
        var a = new World(new WorldOptions { EchoErrors = false });
        var cameraA = a.CreateObject("A").AddComponent<Camera>();
        // Needed for what its constructor does: the new world becomes current and has no camera.
        var b = new World(new WorldOptions { EchoErrors = false });
        Assert.Null(Camera.main);
        a.MakeCurrent();
        Assert.Same(cameraA, Camera.main);
        _ = b;
    }
}
