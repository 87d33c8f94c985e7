/*
 * Builds a fixed test world, runs it in a window until the requested time has passed, and turns
 * the gaps between frame callbacks into a median and a 95th percentile. The world is filled before
 * the host opens, and the host then calls back into a closure that records times and decides when
 * to stop. Helper methods attach meshes and labels during setup, while the nested draw source
 * rebuilds its UI commands whenever its list is read. Renderer counters are read last, while the
 * host is still open.
 */
using System.Diagnostics;
using System.Numerics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.UI;

namespace BerryBrute.Engine.Raylib;

/// <summary>
/// A look-and-speed check of the window renderer: a ground plane, 8,000 boxes in four colours
/// stacked into twenty blocks, a sphere, a capsule and a cylinder (the red sphere on the +X
/// side, the blue capsule on −X), a light, world texts, a few UI shapes and texts and a
/// vignette. Runs for a number of real seconds at an unlimited frame rate and reports frame times.
/// </summary>
public static class RenderDemo
{
    /// <summary>Median and 95th-percentile frame time over the run, milliseconds (the first
    /// frames, while things upload, are left out).</summary>
    public readonly record struct Result(int Frames, double MedianMs, double P95Ms, int DrawCalls, int VisibleRenderers, bool ScreenshotSaved);

    /// <summary>
    /// Blocks until the callback ends the loop. Elapsed time is checked once per callback, so the
    /// run overshoots the requested seconds by up to a frame, and zero or a negative value stops it
    /// at the first callback.
    /// </summary>
    public static Result Run(double seconds, string? screenshotPath, int boxes = 8000, bool msaa = true)
    {
        var world = new World(new WorldOptions { EchoErrors = true });
        world.Clock.TargetFrameRate = -1;
        BuildScene(world, boxes);
        var ui = new DemoUi();
        world.AddSystem(ui);

        using var host = WindowHost.Open(world, new WindowHostOptions { ShowFps = true, Msaa = msaa });
        var frameTimes = new List<double>(4096);
        var clock = Stopwatch.StartNew();
        // Taken before the loop starts, so the first sample also holds whatever happens between
        // here and the first callback; the warm-up skip below keeps it out of longer runs.
        long last = clock.ElapsedTicks;
        var result = host.Run(w =>
        {
            long now = clock.ElapsedTicks;
            frameTimes.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
            ui.Frame = w.Clock.FrameCount;
            return clock.Elapsed.TotalSeconds >= seconds;
        }, screenshotPath);

        // Drops 30 samples or a quarter of them, whichever is fewer: 1000 samples lose 30, 40 lose
        // 10. Skipping must come before sorting, as it relies on time order. Fewer than four
        // samples lose none, so the result is empty only when nothing was recorded.
        var measured = frameTimes.Skip(Math.Min(30, frameTimes.Count / 4)).OrderBy(t => t).ToArray();
        double median = measured.Length > 0 ? measured[measured.Length / 2] : double.NaN;
        // The truncated index stays below the length for any non-empty array: 970 samples read
        // index 921, a single sample reads index 0. With no samples, NaN marks the missing
        // measurement.
        double p95 = measured.Length > 0 ? measured[(int)(measured.Length * 0.95)] : double.NaN;
        // The draw-call and visible counts describe the last frame drawn, not an average of the
        // run. They are evaluated before the using declaration disposes the host.
        return new Result(result.Frames, median, p95, host.Renderer.SceneDrawCalls, host.Renderer.Batcher.VisibleRenderers, result.ScreenshotSaved);
    }

    static void BuildScene(World world, int boxes)
    {
        var cam = world.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        // The renderer draws the 3D scene only through the registry's main camera; without one it
        // just clears to its empty colour beneath the UI.
        camera.isMain = true;
        cam.Transform.Position = new Vector3(0f, 24f, -42f);
        cam.Transform.LookAt(new Vector3(0f, 3f, 6f));

        var sun = world.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = Rotation3.Euler(50f, -30f, 0f);
        world.CreateObject("Render Settings").AddComponent<RenderSettings>();

        var volume = world.CreateObject("Volume").AddComponent<PostProcessVolume>();
        // Relies on a newly added volume already having a profile with a vignette; the
        // null-forgiving marks check nothing at run time.
        volume.profile!.vignette!.intensity = 0.45f;

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(12f, 1f, 12f);
        Renderer(ground, Primitives.Plane, new Material("Grass", new Color(0.45f, 0.75f, 0.35f)));

        Material[] palette =
        [
            new("Coral", new Color(0.95f, 0.45f, 0.4f)),
            new("Mint", new Color(0.45f, 0.85f, 0.7f)),
            new("Sky", new Color(0.45f, 0.65f, 0.95f)),
            new("Sand", new Color(0.95f, 0.85f, 0.55f)),
        ];
        const int blocksX = 5, blocksZ = 4, footprintX = 4, footprintZ = 5;
        // With 8000 boxes each of the 20 blocks gets 400, which is 20 floors of 4 × 5. Both
        // divisions round down, so 8100 boxes still give 20 floors and only 8000 are made. The
        // minimum of one floor lets small counts work: 50 boxes fill two blocks with 20 each and a
        // third with 10.
        int perBlock = Math.Max(1, boxes / (blocksX * blocksZ));
        int floors = Math.Max(1, perBlock / (footprintX * footprintZ));
        int made = 0;
        // Every loop level tests the running count, so creation stops at the exact limit, even
        // partway through a floor; zero or fewer boxes create no blocks.
        for (int bx = 0; bx < blocksX && made < boxes; bx++)
            for (int bz = 0; bz < blocksZ && made < boxes; bz++)
            {
                var block = world.CreateObject($"Block {bx},{bz}");
                // Centres the grid on x, from −20 to 20 in steps of 10; the added 8 shifts the
                // rows to z −7, 3, 13 and 23.
                block.Transform.Position = new Vector3((bx - (blocksX - 1) * 0.5f) * 10f, 0f, (bz - (blocksZ - 1) * 0.5f) * 10f + 8f);
                for (int y = 0; y < floors && made < boxes; y++)
                    for (int x = 0; x < footprintX && made < boxes; x++)
                        for (int z = 0; z < footprintZ && made < boxes; z++)
                        {
                            var box = world.CreateObject("Box");
                            box.Transform.SetParent(block.Transform, worldPositionStays: false);
                            // Relative to the block: x runs from −1.5 to 1.5 and z from −2 to 2,
                            // and the lowest floor is centred at 0.25, half the 0.5 floor spacing.
                            box.Transform.LocalPosition = new Vector3(x - footprintX * 0.5f + 0.5f, y * 0.5f + 0.25f, z - footprintZ * 0.5f + 0.5f);
                            box.Transform.LocalScale = new Vector3(0.9f, 0.45f, 0.9f);
                            // One step along any axis changes the sum by one, so touching
                            // neighbours differ in colour. Boxes reuse the four palette materials
                            // instead of each having its own.
                            Renderer(box, Primitives.Cube, palette[(x + y + z + bx) % palette.Length]);
                            made++;
                        }
            }

        var sphere = world.CreateObject("Sphere");
        sphere.Transform.Position = new Vector3(18f, 3f, -12f);
        sphere.Transform.LocalScale = new Vector3(6f);
        Renderer(sphere, Primitives.Sphere, new Material("Red", new Color(0.9f, 0.2f, 0.25f)));
        sphere.AddComponent<Spinner>();
        Label(world, "+X", new Vector3(18f, 7.5f, -12f), Color.White);

        var capsule = world.CreateObject("Capsule");
        capsule.Transform.Position = new Vector3(-18f, 3f, -12f);
        capsule.Transform.LocalScale = new Vector3(3f);
        Renderer(capsule, Primitives.Capsule, new Material("Blue", new Color(0.25f, 0.4f, 0.95f)));
        Label(world, "-X", new Vector3(-18f, 8f, -12f), Color.White);

        var cylinder = world.CreateObject("Cylinder");
        cylinder.Transform.Position = new Vector3(0f, 2f, -16f);
        cylinder.Transform.LocalScale = new Vector3(2f);
        Renderer(cylinder, Primitives.Cylinder, new Material("Glow", new Color(1f, 0.9f, 0.3f)) { unlit = true });
        Label(world, "<color=#FFD84D>unlit</color> cylinder", new Vector3(0f, 5.2f, -16f), Color.White);
    }

    static void Renderer(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    static void Label(World world, string text, Vector3 position, Color color)
    {
        var obj = world.CreateObject("Label");
        obj.Transform.Position = position;
        var t = obj.AddComponent<WorldText>();
        t.text = text;
        t.color = color;
        t.fontSize = 1.2f;
    }

    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaling by frame time keeps the speed at 45 degrees a second whatever the frame rate; a
        /// 0.02 s frame turns 0.9 degrees.
        /// </summary>
        protected internal override void Update() =>
            Transform.Rotation = Rotation3.Euler(0f, Time.DeltaTime * 45f, 0f) * Transform.Rotation;
    }

    /// <summary>A stand-in for the UI toolkit: a panel, a bar, shapes and texts.</summary>
    sealed class DemoUi : IUiDrawSource
    {
        readonly UiDrawList list = new();
        readonly Sprite rounded = new("Rounded", SpriteShape.RoundedRect);
        readonly Sprite circle = new("Circle", SpriteShape.Circle);
        readonly Sprite ring = new("Ring", SpriteShape.Ring);
        readonly Sprite triangle = new("Triangle", SpriteShape.Triangle);

        public int Frame { get; set; }

        public UiDrawList? DrawList
        {
            // Each read clears and refills the same list, so a reference kept from an earlier read
            // sees the new contents. Positions follow the current screen size, with y growing
            // upwards: at height 720 the panel spans 600 to 700.
            get
            {
                list.Clear();
                var screen = World.Current.Screen;
                float top = screen.Height;
                Image(rounded, new Vector2(20, top - 120), new Vector2(380, 100), new Color(0f, 0f, 0f, 0.45f));
                Text(new Vector2(36, top - 70), new Vector2(350, 40), 30, TextAlignment.MiddleLeft, ("Render demo ", Color.White), ("8000", Color.Yellow), (" boxes", Color.White));
                Image(null, new Vector2(36, top - 108), new Vector2(348, 22), new Color(1f, 1f, 1f, 0.25f));
                Image(null, new Vector2(36, top - 108), new Vector2(348, 22), new Color(0.35f, 0.9f, 0.45f), fill: 0.6f);
                Image(circle, new Vector2(screen.Width - 230, 30), new Vector2(60, 60), new Color(1f, 0.6f, 0.2f));
                Image(ring, new Vector2(screen.Width - 160, 30), new Vector2(60, 60), Color.White);
                Image(triangle, new Vector2(screen.Width - 90, 30), new Vector2(60, 60), new Color(0.3f, 0.8f, 1f), rotation: 90f);
                Text(new Vector2(0, 20), new Vector2(screen.Width, 40), 24, TextAlignment.LowerCenter, ("centre text, bottom", Color.White));
                return list;
            }
        }

        void Image(Sprite? sprite, Vector2 position, Vector2 size, Color color, float fill = 1f, float rotation = 0f) =>
            list.Commands.Add(new UiDrawCommand(UiDrawKind.Image, position, size, rotation, color, sprite, fill, 0, 0, 0f, TextAlignment.Center));

        void Text(Vector2 position, Vector2 size, float fontSize, TextAlignment alignment, params (string Text, Color Color)[] runs)
        {
            // Runs of all texts share one list, so the start index must be taken before adding.
            // The first text stores start 0 and count 3, the next start 3 and count 1.
            int first = list.Runs.Count;
            foreach (var (text, color) in runs) list.Runs.Add(new TextRun(text, color));
            list.Commands.Add(new UiDrawCommand(UiDrawKind.Text, position, size, 0f, Color.White, null, 1f, first, runs.Length, fontSize, alignment));
        }
    }
}
