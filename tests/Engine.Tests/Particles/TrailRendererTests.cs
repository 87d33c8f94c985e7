/*
 * Checks the trail that a TrailRenderer records behind a moving object: points expire by age, a
 * full buffer loses its oldest point, clearing or disabling empties it, and width and colour
 * depend on age. Setup builds a world holding one object with a trail; a test then moves the
 * object, calls Frame to advance by Dt, and compares what Points copies out, oldest point first.
 */
using System.Numerics;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Particles;

namespace BerryBrute.Engine.Tests.Particles;

public class TrailRendererTests
{
    // Frames of 0.1 s: each frame records a point of a known age.
    const float Dt = 0.1f;

    /// <summary>
    /// The host is made anew for each call, so whatever lasts from one frame to the next is held by
    /// the world.
    /// </summary>
    static void Frame(World world) => new SimulationHost(world, Dt).Step();

    static (World, SceneObject, TrailRenderer) Setup(float time, int maxPoints = 64)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        Frame(world);
        var obj = new SceneObject("bullet");
        var trail = obj.AddComponent<TrailRenderer>();
        // Both limits are set before Adopt brings the object into the world, because the trail
        // starts there: its first point is present before another frame runs.
        trail.time = time;
        trail.maxPoints = maxPoints;
        world.Adopt(obj, null);
        return (world, obj, trail);
    }

    static List<Vector3> Points(TrailRenderer trail)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < trail.PointCount; i++) list.Add(trail.GetPoint(i).Position);
        return list;
    }

    [Fact]
    public void PointsExpireAfterTheirTime()
    {
        // The limit falls midway between the ages 0.3 and 0.4 s, so rounding in the summed frame
        // times cannot decide which points stay.
        var (world, obj, trail) = Setup(time: 0.35f);
        Assert.Equal([Vector3.Zero], Points(trail));
        for (int i = 1; i <= 10; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            Frame(world);
        }
        // Recorded 0.0, 0.1, 0.2 and 0.3 s ago; the one of 0.4 s ago is gone.
        Assert.Equal([new(7, 0, 0), new(8, 0, 0), new(9, 0, 0), new(10, 0, 0)], Points(trail));
        Assert.Equal(new Vector3(10, 0, 0), trail.HeadPosition);

        // Standing still adds nothing; the trail drains away.
        Frame(world);
        Frame(world);
        // Two frames on, points 7 and 8 are 0.5 and 0.4 s old and gone, while 9 and 10 are 0.3 and
        // 0.2 s old.
        Assert.Equal([new(9, 0, 0), new(10, 0, 0)], Points(trail));
        Frame(world);
        Frame(world);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void FullBufferDropsTheOldestPoint()
    {
        // Ten seconds outlast the whole run, so only the capacity removes points: seven are
        // recorded, the origin and 1 to 6, and the last four stay.
        var (world, obj, trail) = Setup(time: 10f, maxPoints: 4);
        for (int i = 1; i <= 6; i++)
        {
            obj.Transform.Position = new Vector3(0, 0, i);
            Frame(world);
        }
        Assert.Equal([new(0, 0, 3), new(0, 0, 4), new(0, 0, 5), new(0, 0, 6)], Points(trail));
    }

    [Fact]
    public void ClearAndDisableForgetThePointsEnableStartsAtTheObject()
    {
        var (world, obj, trail) = Setup(time: 10f);
        for (int i = 1; i <= 3; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            Frame(world);
        }
        Assert.Equal(4, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        Frame(world);
        // Clear leaves the trail enabled, so the next frame records a point although the object
        // has not moved.
        Assert.Equal(1, trail.PointCount);
        trail.Enabled = false;
        Assert.Equal(0, trail.PointCount);
        obj.Transform.Position = new Vector3(50, 0, 0);
        Frame(world);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, world.GetSystem<ParticleSimulation>()!.Trails.Length);

        trail.Enabled = true;
        // Enabling records the present position at once, with no frame between, and nothing links
        // it to the points from before.
        Assert.Equal([new(50, 0, 0)], Points(trail));
        Assert.Equal(1, world.GetSystem<ParticleSimulation>()!.Trails.Length);
    }

    [Fact]
    public void WidthAndColourRunFromHeadToTailByAge()
    {
        var (_, _, trail) = Setup(time: 1f);
        trail.startWidth = 0.4f;
        trail.endWidth = 0f;
        Assert.Equal(0.4f, trail.WidthAt(0f), 5);
        Assert.Equal(0.2f, trail.WidthAt(0.5f), 5);
        // An age past the end keeps the end width; carrying the line on would give −0.4.
        Assert.Equal(0f, trail.WidthAt(2f), 5);
        Assert.Equal(0.5f, trail.ColorAt(0.5f).A, 5);
    }
}
