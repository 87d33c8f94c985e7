/*
 * Pins where Instantiation puts copied and newly made objects, what they are called and which
 * parent they hang from. Setup builds a fresh world, a moved, turned and scaled parent, and a
 * template with a pose of its own; each test calls it, takes the pieces it needs and checks the
 * object that comes back. The expected poses follow one rule: with localizing, the given pose
 * counts from the parent's position and rotation; without it, the pose is a world pose, and a pose
 * left out means zero offset and no turn.
 */
namespace BerryBrute.Game.Tests.Util;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Util;

public class InstantiationTests
{
    sealed class Marker : Component { }

    /// <summary>
    /// Three different values, so that a swapped or negated axis shows in the result.
    /// </summary>
    static readonly Vector3 Offset = new(1, 2, 3);
    static readonly Vector3 Angles = new(0, 30, 0);

    /// <summary>
    /// The parent's position, quarter yaw and scale of 2 each change a child's world pose in a
    /// different way, so a result tells which of them was applied. The template stands at (7, 7,
    /// 7), so a copy that kept the template's own position would miss both the origin and the
    /// parent.
    /// </summary>
    static (World World, Transform Parent, SceneObject Template) Setup()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 5);
        parent.Rotation = Rotation3.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var template = new SceneObject("template");
        template.Transform.LocalPosition = new Vector3(7, 7, 7);
        template.AddComponent<Marker>();
        return (world, parent, template);
    }

    [Fact]
    public void PlainCopyLandsAtTheOriginNamedLikeTheTemplate()
    {
        var (_, _, template) = Setup();
        var copy = Instantiation.Instantiate(template);
        Assert.Equal("template", copy.Name);
        Assert.Null(copy.Transform.Parent);
        // The call names no world, yet the copy must belong to one.
        Assert.NotNull(copy.World);
        Approx.Near(Vector3.Zero, copy.Transform.Position);
        Approx.Near(Quaternion.Identity, copy.Transform.Rotation);
    }

    [Fact]
    public void ComponentTemplateYieldsTheCopysComponent()
    {
        var (_, parent, template) = Setup();
        var marker = template.GetComponent<Marker>()!;
        var copy = Instantiation.Instantiate(marker, "copy", parent, false);
        Assert.NotSame(marker, copy);
        Assert.NotSame(template, copy.SceneObject);
        Assert.Equal("copy", copy.Name);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Same(copy.SceneObject.GetComponent<Marker>(), copy);
    }

    [Fact]
    public void WithoutLocalizingThePoseIsAWorldPoseEvenUnderAParent()
    {
        var (_, parent, template) = Setup();
        var copy = Instantiation.Instantiate(template, "world", Offset, Angles, parent, false);
        Assert.Equal("world", copy.Name);
        Assert.Same(parent, copy.Transform.Parent);
        Approx.Near(Offset, copy.Transform.Position);
        Approx.Near(Rotation3.Euler(Angles), copy.Transform.Rotation);
    }

    [Fact]
    public void LocalizingOffsetsFromTheParentsPoseWithoutItsScale()
    {
        var (_, parent, template) = Setup();
        var copy = Instantiation.Instantiate(template, "local", Offset, Angles, parent, true);
        // A quarter yaw turns +z toward +x: (1, 2, 3) becomes (3, 2, −1); the parent's scale of 2 is not applied.
        Approx.Near(new Vector3(13, 2, 4), copy.Transform.Position);
        // The yaws add up: 90 from the parent plus 30 from Angles.
        Approx.Near(Rotation3.Euler(0, 120, 0), copy.Transform.Rotation);
        Assert.Same(parent, copy.Transform.Parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CopyWithoutPoseSitsAtTheParentOrAtTheOrigin(bool localizeTransform)
    {
        var (_, parent, template) = Setup();
        var copy = Instantiation.Instantiate(template, "named", parent, localizeTransform);
        // Neither row may yield the template's (7, 7, 7): the copy lands at (10, 0, 5) or at zero.
        Approx.Near(localizeTransform ? parent.Position : Vector3.Zero, copy.Transform.Position);
        Approx.Near(localizeTransform ? parent.Rotation : Quaternion.Identity, copy.Transform.Rotation);
    }

    [Fact]
    public void CopyingALiveObjectTakesItsSubtreeNotItsPose()
    {
        var (world, parent, _) = Setup();
        var live = world.CreateObject("live");
        live.Transform.Position = new Vector3(4, 4, 4);
        var child = world.CreateObject("child");
        child.Transform.SetParent(live.Transform);
        // The live object's (4, 4, 4) must give way to Offset, while its child is copied along.
        var copy = Instantiation.Instantiate(live, "again", Offset, Vector3.Zero, parent, false);
        Approx.Near(Offset, copy.Transform.Position);
        Assert.NotNull(copy.Transform.Find("child"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NewObjectIsAnEmptyChildPlacedByTheSameRule(bool localizeTransform)
    {
        var (_, parent, _) = Setup();
        var obj = Instantiation.NewObject("empty", Offset, Angles, parent, localizeTransform);
        Assert.Equal("empty", obj.Name);
        Assert.Empty(obj.Components);
        Assert.True(obj.ActiveInHierarchy);
        Assert.Same(parent, obj.Transform.Parent);
        Approx.Near(localizeTransform ? new Vector3(13, 2, 4) : Offset, obj.Transform.Position);
        Approx.Near(localizeTransform ? Rotation3.Euler(0, 120, 0) : Rotation3.Euler(Angles), obj.Transform.Rotation);
    }

    [Fact]
    public void NewObjectWithoutParentIsARootAtTheOrigin()
    {
        var (_, _, _) = Setup();
        // With a null parent there is nothing to localize against, so passing true still gives the
        // origin.
        var obj = Instantiation.NewObject("root", null, true);
        Assert.Null(obj.Transform.Parent);
        Approx.Near(Vector3.Zero, obj.Transform.Position);
    }
}
