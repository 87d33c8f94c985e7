/*
 * Exercises a pool of scene components through filling, handing out, growing, refusing and being
 * copied. Setup builds a fresh world, a template and a parent, then fills the pool, so a test
 * normally starts with defaultCapacity inactive instances and drives them through Request. An
 * instance is free while its object is inactive, and tests give one back with SetActive(false)
 * rather than through a call on the pool. A refused request returns null and leaves a line in the
 * world's error log, which is why Setup returns the world as well.
 */
namespace BerryBrute.Game.Tests.Util;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Util;

public class PoolTests
{
    sealed class Bullet : Component { }

    sealed class Owner : Component
    {
        public Pool<Bullet> bullets = new();
    }

    static (World World, Pool<Bullet> Pool) Setup(int defaultCapacity = 10, int maxCapacity = 20, bool unlimited = false)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var template = new SceneObject("bullet template");
        // This offset and the parent's are both non-zero so that the origin check means something:
        // an instance that merely kept the template's local position would stand at (8, 3, 3), and
        // one at the parent's own origin at (5, 0, 0).
        template.Transform.LocalPosition = new Vector3(3, 3, 3);
        var parent = world.CreateObject("Bullets Parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var pool = new Pool<Bullet>
        {
            poolTemplate = template.AddComponent<Bullet>(),
            poolName = "Bullets",
            defaultCapacity = defaultCapacity,
            maxCapacity = maxCapacity,
            unlimitedPool = unlimited,
            parent = parent,
        };
        pool.FillPool();
        return (world, pool);
    }

    [Fact]
    public void NewComponentHoldsTheDefaultTuning()
    {
        var pool = new Pool<Bullet>();
        Assert.Equal((10, 20, false, ""), (pool.defaultCapacity, pool.maxCapacity, pool.unlimitedPool, pool.poolName));
        Assert.Empty(pool.pool);
    }

    [Fact]
    public void FillPoolMakesNamedInactiveInstancesAtTheWorldOrigin()
    {
        var (_, pool) = Setup(defaultCapacity: 3);
        Assert.Equal(["Bullets - 0", "Bullets - 1", "Bullets - 2"], pool.pool.Select(b => b.Name));
        foreach (var b in pool.pool)
        {
            Assert.False(b.SceneObject.ActiveSelf);
            Assert.Same(pool.parent, b.Transform.Parent);
            Approx.Near(Vector3.Zero, b.Transform.Position);
        }
        // A second fill appends a whole new batch instead of topping up, so 3 + 3 gives 6.
        pool.FillPool();
        Assert.Equal(6, pool.pool.Count);
    }

    [Fact]
    public void RequestsHandOutTheLowestFreeIndexAndGrowUpToTheBound()
    {
        var (world, pool) = Setup();
        var handed = new List<Bullet>();
        // Nothing is released between these requests, so each must move on to the next index;
        // comparing the two lists checks the order as well as the members.
        for (int i = 0; i < 10; i++) handed.Add(pool.Request()!);
        Assert.Equal(pool.pool, handed);
        Assert.All(handed, b => Assert.True(b.SceneObject.ActiveInHierarchy));

        var eleventh = pool.Request()!;
        Assert.Equal("Bullets - (Additional)", eleventh.Name);
        Assert.True(eleventh.SceneObject.ActiveSelf);
        // Requests 12 to 20 add nine to the eleven already out, which lands exactly on
        // maxCapacity.
        for (int i = 12; i <= 20; i++) Assert.NotNull(pool.Request());
        Assert.Equal(20, pool.pool.Count);
        Assert.All(pool.pool.Skip(10), b => Assert.Equal("Bullets - (Additional)", b.Name));
        Assert.Empty(world.Errors.Lines);

        // Refusing twice shows that the error is logged per refused request and that a refusal
        // adds no entry.
        Assert.Null(pool.Request());
        Assert.Null(pool.Request());
        Assert.Equal(["Out of Pool - Bullets. ", "Out of Pool - Bullets. "], world.Errors.Lines);
        Assert.Equal(20, pool.pool.Count);
    }

    [Fact]
    public void DeactivatedInstancesComeBackLowestIndexFirst()
    {
        var (_, pool) = Setup();
        for (int i = 0; i < 4; i++) pool.Request();
        // Index 2 is released before index 0, so getting 0 back first shows that the scan goes by
        // index and not by order of release. With 1 and 3 still active, the third request falls to
        // 4.
        pool.pool[2].SceneObject.SetActive(false);
        pool.pool[0].SceneObject.SetActive(false);
        Assert.Same(pool.pool[0], pool.Request());
        Assert.Same(pool.pool[2], pool.Request());
        Assert.Same(pool.pool[4], pool.Request());
    }

    /// <summary>
    /// With nothing prefilled, the first request must grow the pool. A bound of 1 leaves room for
    /// one, a bound of 0 only matters when the pool is not unlimited, and then the request is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    public void EmptyPoolGrowsOnFirstRequestUnlessBoundedAtZero(int maxCapacity, bool unlimited, bool expectInstance)
    {
        var (world, pool) = Setup(defaultCapacity: 0, maxCapacity: maxCapacity, unlimited: unlimited);
        Assert.Empty(pool.pool);
        var got = pool.Request();
        Assert.Equal(expectInstance, got is not null);
        if (got is not null) Assert.Equal("Bullets - (Additional)", got.Name);
        else Assert.Equal(["Out of Pool - Bullets. "], world.Errors.Lines);
    }

    [Fact]
    public void DefaultCapacityAboveTheBoundIsAllMadeAndNeverGrows()
    {
        // Filling ignores the bound and makes all 6. The seventh request finds none free and the
        // count already past 4, so it is refused.
        var (world, pool) = Setup(defaultCapacity: 6, maxCapacity: 4);
        Assert.Equal(6, pool.pool.Count);
        for (int i = 0; i < 6; i++) Assert.NotNull(pool.Request());
        Assert.Null(pool.Request());
        Assert.Single(world.Errors.Lines);
    }

    [Fact]
    public void UnlimitedPoolGrowsPastTheBound()
    {
        var (world, pool) = Setup(defaultCapacity: 1, maxCapacity: 1, unlimited: true);
        // The first request takes the prefilled instance; the other four each grow the pool,
        // ending at 5 despite a bound of 1.
        for (int i = 0; i < 5; i++) Assert.NotNull(pool.Request());
        Assert.Equal(5, pool.pool.Count);
        Assert.Empty(world.Errors.Lines);
    }

    [Fact]
    public void DestroyedEntryIsReplacedAtTheEndAndStaysInTheList()
    {
        var (world, pool) = Setup(defaultCapacity: 4, maxCapacity: 4);
        // These two requests occupy 0 and 1, so the next scan meets the destroyed entry at 2
        // before the free one at 3.
        pool.Request();
        pool.Request();
        var lost = pool.pool[2];
        world.DestroyImmediate(lost.SceneObject);

        var first = pool.Request()!;
        Assert.Equal("Bullets - 2 (Missing)", first.Name);
        // The replacement is appended at index 4, taking the count to 5 over a bound of 4.
        // Existing entries keep their indexes, and the name carries the index of the lost one.
        Assert.Same(first, pool.pool[4]);
        Assert.Same(lost, pool.pool[2]);
        Assert.True(first.SceneObject.ActiveSelf);

        // Index 2 is still a destroyed entry with 0 and 1 in use: another replacement, ignoring the bound.
        var second = pool.Request()!;
        Assert.Equal("Bullets - 2 (Missing)", second.Name);
        Assert.Equal(6, pool.pool.Count);
        Assert.NotSame(first, second);
        Assert.Empty(world.Errors.Lines);
    }

    [Fact]
    public void RequestScanAllocatesNothing()
    {
        var (_, pool) = Setup();
        // Nine instances stay active and the tenth is released, so every measured request scans
        // past nine busy entries to index 9 and never has to grow. The request that releases the
        // tenth also runs the path once before measuring starts.
        for (int i = 0; i < 9; i++) pool.Request();
        pool.Request()!.SceneObject.SetActive(false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) pool.Request()!.SceneObject.SetActive(false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CopiedOwnerGetsItsOwnPoolWithTheSameTuning()
    {
        var (_, pool) = Setup();
        var ownerTemplate = new SceneObject("owner");
        var owner = ownerTemplate.AddComponent<Owner>();
        owner.bullets = pool;
        var copy = Instantiation.Instantiate(owner);
        // The template and parent stay shared references, but the pool object and its list must be
        // separate, or two owners would hand out each other's instances.
        Assert.NotSame(pool, copy.bullets);
        Assert.Same(pool.poolTemplate, copy.bullets.poolTemplate);
        Assert.Same(pool.parent, copy.bullets.parent);
        Assert.Equal(("Bullets", 10, 20), (copy.bullets.poolName, copy.bullets.defaultCapacity, copy.bullets.maxCapacity));
        Assert.NotSame(pool.pool, copy.bullets.pool);
    }
}
