using System.Numerics;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Fracture;

/// <summary>
/// A block model (walls with window rows and a roof) held whole and, on demand, replaced by its
/// bricks, each a scene object with its own rigid body. The bricks are a
/// <see cref="FractureLayout"/> made deterministically from the shape fields and
/// <see cref="seed"/>; copies of a template share it. Demolition puts the bricks under a new root
/// object of the scene (<see cref="FragmentRoot"/>), not under this object, so they outlive it;
/// they wait kinematic, at rest and asleep until something releases them. This component, and a
/// collider on its object, stay active after demolition.
/// </summary>
public sealed class FracturedObject : Component
{
    /// <summary>Footprint along X, units.</summary>
    public float width = 4f;

    /// <summary>Footprint along Z, units.</summary>
    public float depth = 4f;

    public int floors = 3;

    /// <summary>Height of one storey, units.</summary>
    public float floorHeight = 1.2f;

    /// <summary>Brick rows per storey.</summary>
    public int rowsPerFloor = 2;

    /// <summary>Shortest and longest brick, units.</summary>
    public float minBrickWidth = 0.5f;
    public float maxBrickWidth = 1.5f;

    public float wallThickness = 0.3f;
    public float roofThickness = 0.3f;

    /// <summary>The top row of each storey alternates wall and window bricks.</summary>
    public bool windows = true;

    /// <summary>Chooses the brick lengths; the same seed gives the same bricks.</summary>
    public int seed;

    /// <summary>Physics layer of the bricks.</summary>
    public int fragmentLayer = Layers.Default;

    /// <summary>Mass of one brick once released, kilograms.</summary>
    public float fragmentMass = 1f;

    /// <summary>Materials by slot (<see cref="FractureLayout.WallSlot"/>, window, roof); a missing
    /// slot uses the wall's. Shared by every brick of that slot.</summary>
    public Material?[] materials = [];

    /// <summary>The bricks; made by <see cref="Prepare"/> when missing or, for a cut layout, when
    /// the shape fields or the seed changed. A layout of given bricks is kept as it is. Shared by
    /// copies.</summary>
    public FractureLayout? layout;

    static Material? fallbackMaterial;

    [NonSerialized] SceneObject? fragmentRoot;
    [NonSerialized] bool demolished;

    /// <summary>The shape the fields describe.</summary>
    public FractureShape Shape => new(width, depth, floors, floorHeight, rowsPerFloor, minBrickWidth, maxBrickWidth, wallThickness, roofThickness, windows);

    /// <summary>The root object the bricks hang under after <see cref="Demolish"/>; none before.</summary>
    public SceneObject? FragmentRoot => fragmentRoot;

    public bool IsDemolished => demolished;

    /// <summary>This object's own rigid body, if it has one.</summary>
    public RigidBody? RigidBody => GetComponent<RigidBody>();

    /// <summary>
    /// Makes the layout (when missing or out of date) and the whole model's look: one renderer on
    /// this object drawing <see cref="FractureLayout.WholeMesh"/>, a single mesh shared by every
    /// copy. Call once before the first frame; the first call for a layout costs O(bricks) (the
    /// cut and the mesh), later calls a few comparisons. Works on templates too.
    /// </summary>
    public void Prepare()
    {
        var shape = Shape;
        if (layout is null || (layout.Shape is { } cut && (cut != shape || layout.Seed != seed))) layout = FractureLayout.Generate(shape, seed);
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        if (renderer.mesh != layout.WholeMesh) renderer.mesh = layout.WholeMesh;
        var slots = renderer.sharedMaterials;
        if (slots.Length != FractureLayout.SlotCount) renderer.sharedMaterials = slots = new Material?[FractureLayout.SlotCount];
        for (int i = 0; i < slots.Length; i++) slots[i] = MaterialFor(i);
        if (demolished) renderer.Enabled = false;
    }

    /// <summary>The material bricks of <paramref name="slot"/> are drawn with.</summary>
    public Material MaterialFor(int slot)
    {
        if ((uint)slot < (uint)materials.Length && materials[slot] is { } m) return m;
        if (materials.Length > 0 && materials[0] is { } wall) return wall;
        return fallbackMaterial ??= new Material("Fracture default", new Color(0.8f, 0.8f, 0.8f));
    }

    /// <summary>
    /// Hides the whole model and creates one object per brick under a new root of this object's
    /// scene, placed where the model stood: a rigid body (kinematic, zero velocity, asleep), a box
    /// collider of the brick's size and, on a child scaled to the brick, a renderer of the shared
    /// unit cube. At most once; later calls do nothing. O(bricks), about 2 µs a brick; builds the
    /// objects directly, without copying a template. The physics world takes the bodies in at its
    /// next step. The bricks live until destroyed, whatever becomes of this object.
    /// </summary>
    public void Demolish()
    {
        if (demolished) return;
        var world = World ?? throw new InvalidOperationException($"'{Name}' can only be demolished in a world");
        Prepare();
        demolished = true;
        var bricks = layout!.Fragments;
        var own = Transform;
        var scale = own.LossyScale;

        var whole = GetComponent<MeshRenderer>();
        if (whole is not null) whole.Enabled = false;
        var cube = Primitives.Cube;
        var slotMaterials = new Material[FractureLayout.SlotCount];
        for (int i = 0; i < slotMaterials.Length; i++) slotMaterials[i] = MaterialFor(i);

        var root = new SceneObject(Name + " Fragments") { Layer = fragmentLayer };
        root.Transform.LocalPosition = own.Position;
        root.Transform.LocalRotation = own.Rotation;
        var rootTransform = root.Transform;
        for (int i = 0; i < bricks.Length; i++)
        {
            var brick = bricks[i];
            var size = brick.Size * scale;
            var piece = new SceneObject("Fragment") { Layer = fragmentLayer };
            piece.Transform.LocalPosition = brick.Center * scale;
            piece.Transform.SetParent(rootTransform, worldPositionStays: false);
            var body = new RigidBody { isKinematic = true, mass = fragmentMass };
            piece.AddComponent(body);
            piece.AddComponent(new BoxCollider { size = size });
            // The look hangs under the body at the brick's size, so the body's own scale stays 1
            // and scaling the piece scales the brick as it is.
            var look = new SceneObject("Brick") { Layer = fragmentLayer };
            look.Transform.LocalScale = size;
            look.AddComponent(new MeshRenderer { mesh = cube, sharedMaterials = [slotMaterials[Math.Clamp(brick.Slot, 0, FractureLayout.SlotCount - 1)]] });
            look.Transform.SetParent(piece.Transform, worldPositionStays: false);
        }
        fragmentRoot = root;
        // The physics world puts new kinematic bodies at rest to sleep as it takes them in.
        world.Adopt(root, null, SceneObject.Scene);
    }
}
