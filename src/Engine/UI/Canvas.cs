using System.Numerics;

namespace BerryBrute.Engine.UI;

/// <summary>
/// The root of a screen UI hierarchy. It covers the whole screen of its world
/// (<see cref="World.Screen"/>): UI positions below it are pixels with x from the left edge and
/// y from the bottom edge, and the canvas keeps its own object at the world origin, unrotated
/// and unscaled, so the world position of a UI element is its pixel position on the screen.
/// Several canvases are drawn in <see cref="sortOrder"/> (higher on top, ties in creation
/// order). A canvas below another canvas starts a hierarchy of its own, drawn by its own order.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Draw and input order among canvases: higher is drawn later, on top.</summary>
    public int sortOrder;

    /// <summary>The screen size in pixels (zero for a template when no world exists). O(1).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var world = World ?? (World.HasCurrent ? World.Current : null);
            return world is null ? Vector2.Zero : new Vector2(world.Screen.Width, world.Screen.Height);
        }
    }

    /// <summary>The area the canvas covers: the whole screen.</summary>
    public Rect ScreenRect => new(Vector2.Zero, ScreenSize);

    protected internal override void OnEnable() => PinToOrigin();

    /// <summary>Puts the canvas back at the world origin (screen pixel 0, 0) when something moved it.</summary>
    internal void PinToOrigin()
    {
        var t = Transform;
        if (t.Position != Vector3.Zero) t.Position = Vector3.Zero;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        if (t.LocalScale != Vector3.One) t.LocalScale = Vector3.One;
    }
}
