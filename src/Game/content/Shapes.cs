namespace BerryBrute.Game.Content;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Rendering;

/// <summary>Building blocks for templates: primitive parts with a shared material.</summary>
public static class Shapes
{
    /// <summary>A child under <paramref name="parent"/> showing <paramref name="mesh"/> scaled to
    /// <paramref name="size"/> at a local position and rotation (Euler degrees).</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material,
        Vector3 position, Vector3 size, Vector3 eulerAngles = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = size;
        obj.Transform.LocalEulerAngles = eulerAngles;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return obj;
    }

    /// <summary>An empty child under <paramref name="parent"/> at a local position: a joint the
    /// animations move, or a marker such as a muzzle.</summary>
    public static SceneObject Empty(Transform parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    public static SceneObject Box(Transform parent, string name, Material material, Vector3 position, Vector3 size, Vector3 eulerAngles = default) =>
        Part(parent, name, Primitives.Cube, material, position, size, eulerAngles);

    public static SceneObject Ball(Transform parent, string name, Material material, Vector3 position, Vector3 size) =>
        Part(parent, name, Primitives.Sphere, material, position, size);

    public static SceneObject Cylinder(Transform parent, string name, Material material, Vector3 position, Vector3 size) =>
        Part(parent, name, Primitives.Cylinder, material, position, size);
}
