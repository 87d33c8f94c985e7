using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.Levels;

namespace BerryBrute.Engine.Fracture;

/// <summary>
/// A model held whole and, on demand, replaced by its fragments, each a scene object with its own
/// rigid body. The fragments are a <see cref="FractureLayout"/> cut once for a template; copies
/// share it. <see cref="Shatter"/> puts the fragments under a new root object of the scene
/// (<see cref="FragmentRoot"/>), not under this object, so they outlive it; they wait kinematic,
/// at rest and asleep until something releases them. This component, and a collider on its
/// object, stay active after shattering.
/// </summary>
public sealed class FracturedObject : Component
{
    /// <summary>Physics layer of the fragments.</summary>
    [LevelRange(0, 31)] public int fragmentLayer = Layers.Default;

    /// <summary>Mass of one fragment once released, kilograms.</summary>
    public float fragmentMass = 1f;

    /// <summary>Materials by slot (<see cref="Fragment.Slot"/>); a missing slot uses slot 0's.
    /// Shared by every fragment of that slot.</summary>
    public Material?[] materials = [];

    /// <summary>The fragments; shared by copies. Without one there is nothing to show or shatter.</summary>
    public FractureLayout? layout;

    static Material? fallbackMaterial;

    [NonSerialized] SceneObject? fragmentRoot;
    [NonSerialized] bool shattered;

    /// <summary>The root object the fragments hang under after <see cref="Shatter"/>; none before.</summary>
    public SceneObject? FragmentRoot => fragmentRoot;

    public bool IsShattered => shattered;

    /// <summary>This object's own rigid body, if it has one.</summary>
    public RigidBody? RigidBody => GetComponent<RigidBody>();

    /// <summary>
    /// Makes the whole model's look from the layout: one renderer on this object drawing
    /// <see cref="FractureLayout.WholeMesh"/>, a single mesh shared by every copy. Call once before
    /// the first frame; the first call for a layout costs O(fragments) (the mesh), later calls a
    /// few comparisons. Works on templates too. Does nothing without a layout.
    /// </summary>
    public void Prepare()
    {
        if (layout is null) return;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        if (renderer.mesh != layout.WholeMesh) renderer.mesh = layout.WholeMesh;
        var slots = renderer.sharedMaterials;
        if (slots.Length != layout.SlotCount) renderer.sharedMaterials = slots = new Material?[layout.SlotCount];
        for (int i = 0; i < slots.Length; i++) slots[i] = MaterialFor(i);
        if (shattered) renderer.Enabled = false;
    }

    /// <summary>The material fragments of <paramref name="slot"/> are drawn with.</summary>
    public Material MaterialFor(int slot)
    {
        if ((uint)slot < (uint)materials.Length && materials[slot] is { } m) return m;
        if (materials.Length > 0 && materials[0] is { } first) return first;
        return fallbackMaterial ??= new Material("Fracture default", new Color(0.8f, 0.8f, 0.8f));
    }

    /// <summary>
    /// Hides the whole model and creates one object per fragment under a new root of this
    /// object's scene, placed where the model stood: a rigid body (kinematic, zero velocity,
    /// asleep), a box collider of the fragment's size and, on a child scaled to the fragment, a
    /// renderer of the shared unit cube. At most once; later calls do nothing. O(fragments), about
    /// 2 µs a fragment; builds the objects directly, without copying a template. The physics world
    /// takes the bodies in at once. The fragments live until destroyed, whatever becomes
    /// of this object.
    /// </summary>
    public void Shatter()
    {
        if (shattered) return;
        var world = World ?? throw new InvalidOperationException($"'{Name}' can only be shattered in a world");
        var cut = layout ?? throw new InvalidOperationException($"'{Name}' has no fracture layout to shatter into");
        Prepare();
        shattered = true;
        var fragments = cut.Fragments;
        var own = Transform;
        var scale = own.LossyScale;

        var whole = GetComponent<MeshRenderer>();
        if (whole is not null) whole.Enabled = false;
        var cube = Primitives.Cube;
        var slotMaterials = new Material[cut.SlotCount];
        for (int i = 0; i < slotMaterials.Length; i++) slotMaterials[i] = MaterialFor(i);

        var root = new SceneObject(Name + " Fragments") { Layer = fragmentLayer };
        root.Transform.LocalPosition = own.Position;
        root.Transform.LocalRotation = own.Rotation;
        var rootTransform = root.Transform;
        for (int i = 0; i < fragments.Length; i++)
        {
            var fragment = fragments[i];
            var size = fragment.Size * scale;
            var piece = new SceneObject("Fragment") { Layer = fragmentLayer };
            piece.Transform.LocalPosition = fragment.Center * scale;
            piece.Transform.SetParent(rootTransform, worldPositionStays: false);
            var body = new RigidBody { isKinematic = true, mass = fragmentMass };
            piece.AddComponent(body);
            piece.AddComponent(new BoxCollider { size = size });
            // The look hangs under the body at the fragment's size, so the body's own scale stays 1
            // and scaling the piece scales the fragment as it is.
            var look = new SceneObject("Look") { Layer = fragmentLayer };
            look.Transform.LocalScale = size;
            look.AddComponent(new MeshRenderer { mesh = cube, sharedMaterials = [slotMaterials[cut.SlotOf(fragment)]] });
            look.Transform.SetParent(piece.Transform, worldPositionStays: false);
        }
        fragmentRoot = root;
        // The physics world puts new kinematic bodies at rest to sleep as it takes them in; it
        // takes them in now, so that making them is part of this frame's work, not of a later one.
        world.Adopt(root, null, SceneObject.Scene);
        PhysicsSystem.Of(world)?.Flush();
    }
}
