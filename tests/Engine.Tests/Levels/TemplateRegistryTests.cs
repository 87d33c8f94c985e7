/*
 * Checks how a TemplateRegistry takes in templates, component types and assets by name, and what
 * it refuses. Templates are registered as factories and built on the first Get, so some mistakes
 * show at registration and others only when the template is asked for. Names must be unique in
 * each group, though registering the very same type or asset again is accepted.
 */
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Tests.Levels.Fixtures;

namespace BerryBrute.Engine.Tests.Levels;

public class TemplateRegistryTests
{
    [Fact]
    public void BuildsATemplateOnceAndCachesIt()
    {
        var builds = new Dictionary<string, int>();
        var registry = LevelKit.Registry(builds);
        // Registering runs no factory; the count starts with the first Get.
        Assert.Empty(builds);
        var first = registry.Get("Creature");
        Assert.Same(first, registry.Get("Creature"));
        Assert.Equal(1, builds["Creature"]);
        Assert.Null(first.World);
        // Camera is registered too, but nobody asked for it, so only the built template is listed.
        Assert.Equal([first], registry.BuiltTemplates);
        // The empty template exists without being registered, and has no components and no
        // children.
        var empty = registry.Get(TemplateRegistry.EmptyTemplate);
        Assert.Empty(empty.Components);
        Assert.Equal(0, empty.Transform.ChildCount);
    }

    /// <summary>
    /// "Live" returns an object that already belongs to a world, although a template must be
    /// detached, and "Loop" asks for itself while it is being built. Both register without
    /// complaint and fail only in Get.
    /// </summary>
    [Fact]
    public void RefusesBadTemplates()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var registry = new TemplateRegistry();
        registry.Register("Live", () => world.CreateObject("live"));
        registry.Register("Loop", () => registry.Get("Loop"));
        // This one fails at once, since the name is taken by the built-in empty template.
        Assert.Throws<ArgumentException>(() => registry.Register("Empty", () => new SceneObject()));
        Assert.Throws<KeyNotFoundException>(() => registry.Get("Nope"));
        Assert.Throws<InvalidOperationException>(() => registry.Get("Live"));
        Assert.Contains("needs itself", Assert.Throws<InvalidOperationException>(() => registry.Get("Loop")).Message);
        // A failed build leaves nothing in the cache.
        Assert.Empty(registry.BuiltTemplates);
    }

    [Fact]
    public void NamesComponentTypesByClassName()
    {
        var registry = new TemplateRegistry();
        Assert.True(registry.TryGetComponentType("RigidBody", out var rigidBody)); // the engine's own
        Assert.Equal(typeof(BerryBrute.Engine.Physics.RigidBody), rigidBody);
        Assert.False(registry.TryGetComponentType("Collider", out _)); // abstract

        registry.RegisterComponentType(typeof(Holder.Inner));
        // Repeating the same type is harmless; only a different type of that name clashes.
        registry.RegisterComponentType(typeof(Holder.Inner));
        Assert.True(registry.TryGetComponentType("Holder.Inner", out var inner));
        Assert.Equal(typeof(Holder.Inner), inner);
        Assert.Equal("Holder.Inner", registry.ComponentTypeName(typeof(Holder.Inner)));
    }

    [Fact]
    public void TwoTypesOfOneNameClash()
    {
        var registry = new TemplateRegistry();
        registry.RegisterComponentType(typeof(Manager));
        var e = Assert.Throws<InvalidOperationException>(() => registry.RegisterComponentType(typeof(Fixtures.Clash.Manager)));
        Assert.Contains("'Manager'", e.Message);
        // The refused type must not replace the one registered first.
        Assert.Equal(typeof(Manager), registry.TryGetComponentType("Manager", out var kept) ? kept : null);
        // The test assembly holds the same clash: scanning it fails and registers nothing of it.
        var fresh = new TemplateRegistry();
        Assert.Throws<InvalidOperationException>(() => fresh.RegisterComponentTypes(typeof(Manager).Assembly));
        // Growth has no clash itself, so finding it here would mean that the failed scan had
        // registered part of the assembly.
        Assert.False(fresh.TryGetComponentType("Growth", out _));
    }

    [Fact]
    public void OneAssetPerName()
    {
        var registry = new TemplateRegistry();
        var stone = new Material("Stone");
        registry.RegisterAsset("Stone", stone);
        // The same instance may be registered again, while another instance under the name is
        // refused even if it is of the same type.
        registry.RegisterAsset("Stone", stone);
        Assert.Throws<ArgumentException>(() => registry.RegisterAsset("Stone", new Material("Other")));
        Assert.True(registry.TryGetAsset("Stone", out var found));
        Assert.Same(stone, found);
    }
}
