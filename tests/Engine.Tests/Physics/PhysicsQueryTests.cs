using System.Numerics;
using BerryBrute.Engine.Physics;

namespace BerryBrute.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    [Fact]
    public void OverlapSphereFindsByLayerMaskInCreationOrder()
    {
        var (world, physics, host) = PhysicsScene.Create();
        PhysicsScene.Ground(world);
        // Made far to near, mixed kinds, so that neither distance nor tree order matches creation order.
        var made = new List<Collider>();
        for (int i = 0; i < 12; i++)
        {
            var obj = world.CreateObject($"thing{i}");
            obj.Layer = i % 3 == 0 ? TestLayers.Walker : i % 3 == 1 ? TestLayers.Block : TestLayers.Pickup;
            obj.Transform.Position = new Vector3(6f - i * 0.5f, 1f, (i % 2) * 0.5f);
            made.Add(i % 2 == 0 ? obj.AddComponent<SphereCollider>() : obj.AddComponent<BoxCollider>());
            if (i % 4 == 1) obj.AddComponent<RigidBody>().isKinematic = true;
        }
        made[9].isTrigger = true; // a trigger
        host.StepPhysics();

        var found = new List<Collider>();
        int mask = Layers.GetMask("Walker", "Block");
        Assert.Equal(8, physics.OverlapSphere(new Vector3(3f, 1f, 0f), 10f, mask, found));
        Assert.Equal(Expected(made, c => c.SceneObject.Layer != TestLayers.Pickup), found);

        Assert.Equal(7, physics.OverlapSphere(new Vector3(3f, 1f, 0f), 10f, mask, found, includeTriggers: false));
        Assert.DoesNotContain(made[9], found);

        // Nearest first would be 11, 10, 9: creation order wins.
        Assert.Equal(3, physics.OverlapSphere(new Vector3(0.5f, 1f, 0f), 0.8f, ~Layers.MaskOf(TestLayers.Floor), found));
        Assert.Equal(new[] { made[9], made[10], made[11] }, found);
    }

    static List<Collider> Expected(List<Collider> made, Func<Collider, bool> keep) => made.Where(keep).ToList();

    [Fact]
    public void CapsuleAndRayFindTheRightShapes()
    {
        var (world, physics, host) = PhysicsScene.Create();
        var ground = PhysicsScene.Ground(world);
        var near = world.CreateObject("near");
        near.Transform.Position = new Vector3(0f, 3f, 5f);
        var nearBox = near.AddComponent<BoxCollider>();
        var far = world.CreateObject("far");
        far.Transform.Position = new Vector3(0f, 3f, 9f);
        far.Layer = TestLayers.Walker;
        var farSphere = far.AddComponent<SphereCollider>();
        host.StepPhysics();

        var found = new List<Collider>();
        // A standing capsule beside the near box (0.5 away from its face) touches it only when wide enough.
        Assert.Equal(0, physics.OverlapCapsule(new Vector3(1f, 2.6f, 5f), new Vector3(1f, 3.4f, 5f), 0.45f, ~Layers.MaskOf(TestLayers.Floor), found));
        Assert.Equal(1, physics.OverlapCapsule(new Vector3(1f, 2.6f, 5f), new Vector3(1f, 3.4f, 5f), 0.55f, ~Layers.MaskOf(TestLayers.Floor), found));
        Assert.Same(nearBox, found[0]);
        // A lying capsule from the near box to the far sphere, and one from top to bottom reaching the ground.
        Assert.Equal(2, physics.OverlapCapsule(new Vector3(0f, 3f, 6f), new Vector3(0f, 3f, 8f), 0.6f, Layers.AllLayers, found));
        Assert.Equal(2, physics.OverlapCapsule(new Vector3(0f, 4f, 5f), new Vector3(0f, 0.2f, 5f), 0.3f, Layers.AllLayers, found));
        Assert.Equal(new Collider[] { ground.GetComponent<BoxCollider>()!, nearBox }, found);

        Assert.True(physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, 100f, Layers.AllLayers, out var hit));
        Assert.Same(nearBox, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0f, 3f, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 1e-3f);
        Assert.True(physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, 100f, Layers.MaskOf(TestLayers.Walker), out hit));
        Assert.Same(farSphere, hit.Collider);
        Assert.False(physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.UnitZ, 4f, Layers.AllLayers, out _));
    }
}
