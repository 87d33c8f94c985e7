/*
 * Checks that the render registry and the screenshot call answer from the present state of a
 * world. Each test builds its own world, adds or switches components through scene objects, and
 * reads the registry again straight away, with no frame stepped in between. The registry object is
 * fetched once and kept, so its answers must follow later changes by themselves.
 */
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    sealed class FakeCapture : IScreenCapture
    {
        public readonly List<string> Paths = new();
        public bool Capture(string path) { Paths.Add(path); return true; }
    }

    [Fact]
    public void ScreenCaptureWithoutAScreenReportsFalse()
    {
        // Built only for its effect on the static call below, which takes no world; with no
        // capture system added, the call has to return false.
        _ = new World(new WorldOptions { EchoErrors = false });
        Assert.False(ScreenCapture.CaptureScreenshot("screenshot1.png"));
    }

    [Fact]
    public void ScreenCaptureGoesToTheWorldsCapture()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var capture = new FakeCapture();
        world.AddSystem(capture);
        Assert.True(ScreenCapture.CaptureScreenshot("screenshot1.png"));
        Assert.Equal(["screenshot1.png"], capture.Paths);
    }

    [Fact]
    public void LightAmbientAndVolumeFollowTheFirstActiveComponents()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var registry = RenderRegistry.Of(world);
        Assert.Equal(RenderSettings.DefaultAmbientColor, registry.AmbientColor);
        Assert.Null(registry.Light);
        Assert.Null(registry.Volume);

        var settings = world.CreateObject("Settings").AddComponent<RenderSettings>();
        settings.ambientColor = Color.Red;
        var sun = world.CreateObject("Sun").AddComponent<DirectionalLight>();
        var moon = world.CreateObject("Moon").AddComponent<DirectionalLight>();
        var volume = world.CreateObject("Volume").AddComponent<PostProcessVolume>();
        Assert.Equal(Color.Red, registry.AmbientColor);
        // Two lights are active here, and the one added first wins.
        Assert.Same(sun, registry.Light);
        Assert.Same(volume, registry.Volume);

        // Three ways of leaving are mixed on purpose: a disabled component, an inactive object and
        // a destroyed object. The colour falls back to the default, the light passes to the next
        // active one, and the volume becomes null.
        settings.Enabled = false;
        sun.SceneObject.SetActive(false);
        world.DestroyImmediate(volume.SceneObject);
        Assert.Equal(RenderSettings.DefaultAmbientColor, registry.AmbientColor);
        Assert.Same(moon, registry.Light);
        Assert.Null(registry.Volume);
    }

    [Fact]
    public void RenderersLeaveAndRejoinWithoutDuplicates()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var registry = RenderRegistry.Of(world);
        var parent = world.CreateObject("Parent");
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
        {
            var o = world.CreateObject($"R{i}");
            o.Transform.SetParent(parent.Transform);
            renderers.Add(o.AddComponent<MeshRenderer>());
        }
        renderers[1].Enabled = false;
        renderers[3].SceneObject.SetActive(false);
        Assert.Equal(3, registry.Renderers.Count);
        renderers[1].Enabled = true;
        // Enabling twice must not register twice: the count goes from 3 to 4, not 5.
        renderers[1].Enabled = true;
        Assert.Equal(4, registry.Renderers.Count);
        parent.SetActive(false);
        Assert.Empty(registry.Renderers);
        // Renderer 3 is still inactive by its own flag, so waking the parent brings back four of
        // the five.
        parent.SetActive(true);
        Assert.Equal(4, registry.Renderers.Count);
        Assert.Equal(4, registry.Renderers.Distinct().Count());
        Assert.DoesNotContain(renderers[3], registry.Renderers);
    }
}
