/*
 * Checks when a renderer draws materials it shares with others and when it gets copies of its own.
 * Reading material or materials puts copies into the renderer's slots and keeps them there, while
 * sharedMaterial and sharedMaterials show the slots without copying. The tests tell the two apart
 * by reference, or by changing a copy's colour and looking at the source material afterwards.
 */
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Rendering;

public class MaterialTests
{
    static World NewWorld() => new(new WorldOptions { EchoErrors = false });

    static MeshRenderer NewRenderer(World world, params Material[] materials)
    {
        var r = world.CreateObject("Element").AddComponent<MeshRenderer>();
        r.mesh = Primitives.Cube;
        r.sharedMaterials = materials;
        return r;
    }

    [Fact]
    public void FirstReadOfMaterialsGivesTheRendererItsOwnCopies()
    {
        var world = NewWorld();
        var stone = new Material("Stone", new Color(0.5f, 0.5f, 0.5f));
        var roof = new Material("Roof", Color.Red) { unlit = true };
        var a = NewRenderer(world, stone, roof);
        var b = NewRenderer(world, stone, roof);

        // This read is what makes the copies; up to here both renderers draw the same two
        // materials.
        var own = a.materials;
        Assert.NotSame(stone, own[0]);
        Assert.NotSame(roof, own[1]);
        Assert.Equal(stone.color, own[0]!.color);
        Assert.True(own[1]!.unlit);
        Assert.Same(own[0], a.materials[0]); // later reads keep the same copies
        Assert.Same(own[0], a.material);

        // A change to the copy must reach neither the source material nor the other renderer.
        own[0]!.color = Color.Black;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), stone.color);
        Assert.Same(stone, b.sharedMaterials[0]);
        Assert.Same(own[0], a.sharedMaterials[0]); // the copies are now what a draws
    }

    [Fact]
    public void SwappedInSharedMaterialIsCopiedOnTheNextRead()
    {
        // Rubble: an element's slots are replaced by the common element material, then its own
        // copies fade; the common material never changes.
        var world = NewWorld();
        var element = new Material("Element", Color.White);
        var r = NewRenderer(world, new Material("Wall", Color.Blue), new Material("Trim", Color.Green));
        // Gives the renderer its own copies first, so the loop below replaces slots that were
        // already copied once.
        _ = r.materials;
        for (int i = 0; i < r.sharedMaterials.Length; i++)
        {
            // Reads the array, changes one slot and assigns it back, so each replacement goes
            // through the setter.
            var slots = r.sharedMaterials;
            slots[i] = element;
            r.sharedMaterials = slots;
        }
        foreach (var m in r.materials)
        {
            Assert.NotSame(element, m);
            m!.color = Color.Black;
        }
        // Both slots held the same material, yet each slot gets a separate copy.
        Assert.NotSame(r.materials[0], r.materials[1]);
        Assert.Equal(Color.White, element.color);
    }

    [Fact]
    public void CopiedRendererSharesMaterialsUntilItReadsItsOwn()
    {
        var world = NewWorld();
        var shared = new Material("Stone", Color.White);
        var original = NewRenderer(world, shared);
        // Reading material first means the slot already holds a copy belonging to the original
        // when the object is instantiated.
        var originalOwn = original.material!;

        var copy = world.Instantiate(original.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(originalOwn, copy.sharedMaterial);
        // Ownership goes by renderer: the material came from the original, so the new renderer has
        // to copy it again before using it as its own.
        var copyOwn = copy.material!;
        Assert.NotSame(originalOwn, copyOwn);
        Assert.Same(copyOwn, copy.material);
        Assert.Same(originalOwn, original.material);
        // With a common array, a slot changed on one renderer would change on the other too.
        Assert.NotSame(original.sharedMaterials, copy.sharedMaterials);
    }

    [Fact]
    public void SharedMaterialAddsASlotToARendererWithout()
    {
        var world = NewWorld();
        var r = world.CreateObject("R").AddComponent<MeshRenderer>();
        // With no slots, both properties give null instead of failing, and reading them adds no
        // slot.
        Assert.Null(r.sharedMaterial);
        Assert.Null(r.material);
        var m = new Material("M", Color.Red);
        r.sharedMaterial = m;
        Assert.Single(r.sharedMaterials);
        Assert.Same(m, r.sharedMaterial);
    }

    [Fact]
    public void CloneCopiesValuesButNotOwnership()
    {
        var m = new Material("Glow", Color.Yellow) { unlit = true };
        var c = m.Clone();
        Assert.NotSame(m, c);
        // Tuples compare by value, so one assertion covers all three properties.
        Assert.Equal((m.name, m.color, m.unlit), (c.name, c.color, c.unlit));
        Assert.Null(c.Owner);
    }
}
