using System.Numerics;

namespace BerryBrute.Engine.UI;

/// <summary>
/// The screen UI of one world: lays out every active <see cref="Canvas"/>, routes this frame's
/// pointer events (press, drag, lift, click) to the handlers under the pointer, and builds the
/// draw list the renderer draws. Install it once per world with <see cref="Install"/>, after
/// the input system (the world adds that first), so presses are routed in the frame they
/// arrive, before any behaviour runs.
/// <para>
/// Order: canvases by <see cref="Canvas.sortOrder"/> (ties in creation order), inside a canvas
/// the hierarchy depth-first with parents before children and siblings in order; on one object
/// images before labels. Later is drawn on top and takes the pointer first. A pass over the
/// elements costs O(UI objects) and allocates nothing once its lists have grown.
/// </para>
/// </summary>
public sealed partial class UiSystem : IWorldSystem, IUiDrawSource
{
    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly List<UiElement> elements = new();
    int collectedFrame = -1;
    bool elementsStale = true;

    UiSystem(World world) => this.world = world;

    /// <summary>Adds the UI system to <paramref name="world"/> (or returns the one it has) and
    /// takes in the canvases that already exist.</summary>
    public static UiSystem Install(World world)
    {
        var existing = world.GetSystem<UiSystem>();
        if (existing is not null) return existing;
        var system = new UiSystem(world);
        world.AddSystem(system);
        var found = new List<Canvas>();
        world.FindObjectsOfType(found);
        foreach (var canvas in found) system.Track(canvas);
        return system;
    }

    /// <summary>The canvases known to the system, in creation order (inactive ones included).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    void IWorldSystem.ComponentCreated(Component component)
    {
        if (component is Canvas canvas) Track(canvas);
    }

    void IWorldSystem.ComponentDestroyed(Component component)
    {
        if (component is Canvas canvas)
        {
            canvases.Remove(canvas);
            elementsStale = true;
        }
    }

    void Track(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
        elementsStale = true;
    }

    /// <summary>Lays out every active canvas and lists its graphics in draw order. O(UI objects).</summary>
    void Collect()
    {
        elements.Clear();
        OrderCanvases();
        for (int i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            canvas.PinToOrigin();
            float alpha = 1f;
            bool blocks = true;
            for (var p = canvas.Transform.Parent; p is not null; p = p.Parent)
                ApplyGroups(p.SceneObject, ref alpha, ref blocks);
            Visit(canvas.Transform, default, alpha, blocks, canvas);
        }
        collectedFrame = world.Clock.FrameCount;
        elementsStale = false;
    }

    /// <summary>The canvases in draw order into <see cref="ordered"/>.</summary>
    void OrderCanvases()
    {
        ordered.Clear();
        // Stable insertion by sort order: there are only a few canvases.
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].sortOrder > c.sortOrder) at--;
            ordered.Insert(at, c);
        }
    }

    void Visit(Transform t, Rect parentRect, float alpha, bool blocks, Canvas? root)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var comps = obj.Components;
        UiRect? rect = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            // A canvas further down starts a hierarchy of its own, drawn in its own order.
            if (root is null && c is Canvas { Enabled: true }) return;
            if (c is UiRect r) rect ??= r;
        }
        ApplyGroups(obj, ref alpha, ref blocks);

        Rect local;
        if (root is not null) local = root.ScreenRect;
        else if (rect is not null)
        {
            rect.Sync(parentRect);
            local = rect.LocalRectFor(rect.SizeIn(parentRect));
        }
        else local = default;

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image { Enabled: true, IsDestroyed: false } image)
                elements.Add(new UiElement(image, local, alpha, blocks && image.raycastTarget));
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Label { Enabled: true, IsDestroyed: false } label)
                elements.Add(new UiElement(label, local, alpha, blocks && label.raycastTarget));

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], local, alpha, blocks, null);
    }

    static void ApplyGroups(SceneObject obj, ref float alpha, ref bool blocks)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiGroup { Enabled: true, IsDestroyed: false } group)
            {
                alpha *= group.alpha;
                blocks &= group.blocksRaycasts;
            }
        }
    }

    void EnsureElements()
    {
        if (elementsStale || collectedFrame != world.Clock.FrameCount) Collect();
    }

    static bool TryLocalPoint(Transform t, Vector2 screenPoint, out Vector2 local)
    {
        var scale = t.LossyScale;
        if (MathF.Abs(scale.X) < 1e-12f || MathF.Abs(scale.Y) < 1e-12f)
        {
            local = default;
            return false;
        }
        var p = t.InverseTransformPoint(new Vector3(screenPoint, t.Position.Z));
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
