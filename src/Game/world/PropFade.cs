namespace BerryBrute.Game.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Rendering;

/// <summary>
/// Scenery that steps aside for the view: a tree whose crown stands between the follow camera
/// and the creature, or so close to the camera that it would fill a large part of the screen,
/// fades to <see cref="fadedAlpha"/> and comes back when the view is clear. Only this prop's own
/// meshes change: while faded they show see-through copies of their materials, made when the
/// prop starts; clear, they show the shared ones again. Buildings are not props. Runs after every
/// other per-frame step, once the camera has moved; not at all in a world nobody sees
/// (<see cref="World.Unseen"/>). O(1) a frame, no allocation.
/// </summary>
public sealed class PropFade : Behaviour
{
    /// <summary>Height of the middle of what hides the view (a crown), units above the foot, before scale.</summary>
    public float height = 2.4f;

    /// <summary>Radius of what hides the view, units before scale.</summary>
    public float radius = 1.3f;

    /// <summary>Opacity while faded.</summary>
    public float fadedAlpha = 0.25f;

    /// <summary>Opacity change per second.</summary>
    public float fadeSpeed = 4f;

    /// <summary>Share of the screen's height that the prop's width may take before it fades
    /// whatever it covers.</summary>
    public float nearScreenShare = 0.18f;

    readonly List<MeshRenderer> renderers = new(4);
    // Per renderer: the materials it shows when clear (shared with every other copy of the prop,
    // so clear props still draw together) and its own see-through copies, made once up front.
    readonly List<Material?[]> clear = new(4);
    readonly List<Material?[]> faded = new(4);
    float alpha = 1f;

    /// <summary>The opacity the prop is drawn with now.</summary>
    public float Alpha => alpha;

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            var shared = r.sharedMaterials;
            var own = new Material?[shared.Length];
            for (int m = 0; m < shared.Length; m++) own[m] = shared[m]?.Clone();
            clear.Add(shared);
            faded.Add(own);
        }
    }

    protected override void LateUpdate()
    {
        // Only the look changes: a world nobody sees (headless) leaves it.
        if (World!.Unseen) return;
        float target = HidesTheView() ? fadedAlpha : 1f;
        if (alpha == target) return;
        float step = fadeSpeed * Time.DeltaTime;
        alpha = alpha < target ? MathF.Min(alpha + step, target) : MathF.Max(alpha - step, target);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Alive(r)) continue;
            if (alpha >= 1f)
            {
                r.sharedMaterials = clear[i];
                continue;
            }
            var own = faded[i];
            var original = clear[i];
            for (int m = 0; m < own.Length; m++)
                if (own[m] is { } material && original[m] is { } source) material.color = source.color with { A = source.color.A * alpha };
            r.sharedMaterials = own;
        }
    }

    /// <summary>Whether the prop stands in front of the creature on the screen, or is so near the
    /// camera that it would cover a large part of it.</summary>
    bool HidesTheView()
    {
        var camera = Camera.main;
        if (camera is null) return false;
        var t = Transform;
        float scale = MathF.Max(MathF.Abs(t.LossyScale.X), MathF.Abs(t.LossyScale.Z));
        var crown = camera.WorldToScreenPoint(t.TransformPoint(new Vector3(0f, height, 0f)));
        if (crown.Z <= camera.nearClipPlane) return false;
        float crownRadius = radius * scale * camera.PixelsPerUnitAt(crown.Z);
        if (2f * crownRadius > nearScreenShare * World!.Screen.Height) return true;

        var player = Player.Player.instance;
        if (player is null || !Alive(player)) return false;
        var body = player.Transform;
        float size = MathF.Abs(body.LossyScale.Y);
        // The creature's body on the screen: a capsule from its feet to its head, about two of
        // its scale units tall and one across.
        var feet = camera.WorldToScreenPoint(body.Position);
        var head = camera.WorldToScreenPoint(body.Position + Vector3.UnitY * 2f * size);
        if (MathF.Min(feet.Z, head.Z) <= crown.Z) return false;
        float bodyRadius = 0.6f * size * camera.PixelsPerUnitAt((feet.Z + head.Z) * 0.5f);
        float reach = crownRadius + bodyRadius;
        return DistanceSquaredToSegment(new Vector2(crown.X, crown.Y), new Vector2(feet.X, feet.Y), new Vector2(head.X, head.Y)) < reach * reach;
    }

    static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float length = ab.LengthSquared();
        float t = length > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / length, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
