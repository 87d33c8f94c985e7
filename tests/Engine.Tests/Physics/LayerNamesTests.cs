/*
 * Checks that layer names belong to one world, that the look-ups on Layers follow the world made
 * current, that layers outside 0 to 31 cannot be named, and that a name belongs to one layer at a
 * time.
 */
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

public class LayerNamesTests
{
    [Fact]
    public void EachWorldNamesItsOwnLayersAndTheLookUpsReadTheCurrentOne()
    {
        var named = new World(new WorldOptions { EchoErrors = false });
        named.LayerNames.SetName(3, "Crates");
        var other = new World(new WorldOptions { EchoErrors = false });

        Assert.Equal(-1, Layers.NameToLayer("Crates"));
        Assert.Equal("", Layers.LayerToName(3));
        Assert.Equal(0, Layers.GetMask("Crates"));

        named.MakeCurrent();
        Assert.Equal(3, Layers.NameToLayer("Crates"));
        Assert.Equal("Crates", Layers.LayerToName(3));
        // Only bit 3 is set, giving 8: an unknown name adds nothing to the mask, although
        // NameToLayer answers −1 for it.
        Assert.Equal(1 << 3, Layers.GetMask("Crates", "Nothing by that name"));
        Assert.Equal(Layers.Default, other.LayerNames.NameToLayer(LayerNames.DefaultName));
    }

    [Theory]
    [InlineData(-1, "Low")]
    [InlineData(32, "High")]
    public void NamingALayerOutsideTheThirtyTwoIsRefused(int layer, string name)
    {
        var names = new LayerNames();
        Assert.Throws<ArgumentOutOfRangeException>(() => names.SetName(layer, name));
        // Reading a layer out of range does not throw, unlike naming one.
        Assert.Equal("", names.LayerToName(layer));
    }

    [Fact]
    public void ANameServesOneLayerOnly()
    {
        var names = new LayerNames();
        names.SetName(5, "Crates");
        // Giving a layer the name it already has is accepted; only another layer's claim to it is
        // refused.
        names.SetName(5, "Crates");
        var e = Assert.Throws<ArgumentException>(() => names.SetName(6, "Crates"));
        Assert.Contains("already used by layer 5", e.Message);
        Assert.Throws<ArgumentException>(() => names.SetName(7, LayerNames.DefaultName));
        // Renaming layer 5 releases its old name, which layer 6 can then take.
        names.SetName(5, "Barrels");
        Assert.Equal(-1, names.NameToLayer("Crates"));
        names.SetName(6, "Crates");
        Assert.Equal(6, names.NameToLayer("Crates"));
    }
}
