/*
 * Checks two things that placing objects depends on: World.Instantiate, which copies an object
 * tree with its components, and the transform and rotation maths behind world poses. The copy test
 * fills each kind of field on Linker, then checks which references were redirected, which were
 * kept and which data was duplicated. The pose tests compare against values worked out by hand.
 */
using System.Numerics;

namespace BerryBrute.Engine.Tests.Core;

public class CopyTests
{
    /// <summary>
    /// Plain data with no identity in the scene, so a copy must get its own instance, including its
    /// own list.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float speed = 1;
        public List<int> steps = new();
    }

    sealed class Linker : Behaviour
    {
        public Transform? inside;
        public Linker? sibling;
        public SceneObject? outside;
        public Transform[] many = [];
        public Tuning tuning = new();
        public float value;
        /// <summary>
        /// Left out of copying: the source holds 99 and the copy starts at 0.
        /// </summary>
        [NonSerialized] public int runtimeState;
    }

    [Fact]
    public void ReferencesInsideTheCopyPointToTheCopies()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var outsider = world.CreateObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.inside = child.Transform;
        a.sibling = b;
        a.outside = outsider;
        // Mixes both kinds of reference in one array. The copy needs a new array in which the
        // first two entries are redirected and the outsider is kept.
        a.many = [root.Transform, child.Transform, outsider.Transform];
        a.tuning.speed = 7;
        a.tuning.steps.Add(3);
        a.value = 2.5f;
        a.runtimeState = 99;

        // The child's local position (1, 2, 3) is kept under the new root at (10, 0, 0), which
        // puts it at (11, 2, 3) in the world.
        var copy = world.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity, null);
        var ca = copy.GetComponent<Linker>()!;
        var cchild = copy.Transform.GetChild(0);

        Assert.Same(cchild, ca.inside);
        Assert.Same(cchild.SceneObject.GetComponent<Linker>(), ca.sibling);
        Assert.Same(outsider, ca.outside);
        Assert.Equal([copy.Transform, cchild, outsider.Transform], ca.many);
        Assert.NotSame(a.many, ca.many);
        Assert.NotSame(a.tuning, ca.tuning);
        Assert.Equal(7, ca.tuning.speed);
        Assert.Equal([3], ca.tuning.steps);
        Assert.NotSame(a.tuning.steps, ca.tuning.steps);
        Assert.Equal(2.5f, ca.value);
        Assert.Equal(0, ca.runtimeState);
        Assert.Equal(new Vector3(11, 2, 3), cchild.Position);
    }

    [Fact]
    public void WorldPoseFollowsParentRotationAndScale()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c");
        child.Transform.SetParent(parent.Transform);
        // Scale applies first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), a yaw
        // of 90 turns it to (2, 0, 0), and the parent's offset makes it (3, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalRotation = Rotation3.Euler(0, 90, 0);
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        // A positive yaw turns +Z toward +X.
        AssertNear(new Vector3(3, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);

        // To stay in place without a parent, the child must take the parent's scale of 2 into its
        // own local scale.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(3, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 10, 350)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotation3.Euler(x, y, z);
        var back = Rotation3.ToEuler(q);
        // Compares the rotations, not the angles, because different triples can describe the same
        // rotation, such as 350 and -10 degrees.
        Assert.True(Rotation3.Angle(q, Rotation3.Euler(back)) < 0.05f, $"{back}");
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheDirection()
    {
        var q = Rotation3.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        // +Z is forward, so looking along +X equals a yaw of 90 degrees with up unchanged.
        AssertNear(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        AssertNear(new Vector3(0, 90, 0), Rotation3.ToEuler(q));
    }

    /// <summary>
    /// Rotations in float arithmetic are not exact, so positions and directions are compared by
    /// distance.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
