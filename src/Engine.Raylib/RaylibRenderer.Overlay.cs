/*
 * Draws texts and sprites that stand at points in the world, and the UI's command lists, as flat
 * shapes in window pixels. Component callbacks keep the lists of world texts and sprites;
 * DrawWorldOverlays prunes them, has AddOverlay project each visible one into a reused array,
 * sorts that by depth and draws it. DrawUi keeps nothing between frames and replays the commands
 * of each system that offers a draw list. Both paths refill the shared segments list before
 * DrawTextBlock, and both flip y, which counts from the bottom in their input and from the top in
 * raylib.
 */
using System.Numerics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Engine.UI;
using Raylib_cs;
using EngineCamera = BerryBrute.Engine.Rendering.Camera;

namespace BerryBrute.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    static readonly Predicate<WorldText> textGone = static t => t.IsDestroyed;
    static readonly Predicate<WorldSprite> spriteGone = static s => s.IsDestroyed;
    // A cached delegate: sorting with an IComparer makes a new delegate on every call.
    static readonly Comparison<OverlayItem> farthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    readonly List<WorldText> worldTexts = new();
    readonly List<WorldSprite> worldSprites = new();
    readonly List<TextSpan> spans = new();
    /// <summary>
    /// Scratch space reused between frames: only the entries counted in the current
    /// DrawWorldOverlays call are valid, the rest are leftovers.
    /// </summary>
    OverlayItem[] overlayItems = new OverlayItem[64];
    bool overlaysChanged;


    struct OverlayItem
    {
        public float Depth;
        /// <summary>
        /// Position in worldTexts or worldSprites, as IsText says. Good only within one draw, since
        /// pruning shifts the positions.
        /// </summary>
        public int Index;
        public bool IsText;
        public Vector2 Screen;
        public float PixelsPerUnit;
    }

    void IWorldSystem.ComponentCreated(Component component)
    {
        if (component is WorldText text) worldTexts.Add(text);
        else if (component is WorldSprite sprite) worldSprites.Add(sprite);
    }

    void IWorldSystem.ComponentDestroyed(Component component)
    {
        // Only marks the lists as stale; the next DrawWorldOverlays removes the destroyed entries
        // in one pass, however many went.
        if (component is WorldText or WorldSprite) overlaysChanged = true;
    }

    // Texts and sprites made before the renderer joined the world.
    void TrackExistingOverlays()
    {
        foreach (var obj in world.Objects)
            foreach (var c in obj.Components)
            {
                if (!c.created) continue;
                if (c is WorldText text) worldTexts.Add(text);
                else if (c is WorldSprite sprite) worldSprites.Add(sprite);
            }
    }

    /// <summary>World texts and sprites, farthest first, facing the screen and sized by distance.</summary>
    void DrawWorldOverlays(EngineCamera camera, int height)
    {
        // Must come before the loops below, which store list positions and read the components'
        // transforms.
        if (overlaysChanged)
        {
            worldTexts.RemoveAll(textGone);
            worldSprites.RemoveAll(spriteGone);
            overlaysChanged = false;
        }
        int count = 0;
        for (int i = 0; i < worldTexts.Count; i++)
        {
            var t = worldTexts[i];
            if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.text) || t.color.A <= 0f) continue;
            AddOverlay(camera, t.Transform.Position, i, true, ref count);
        }
        for (int i = 0; i < worldSprites.Count; i++)
        {
            var s = worldSprites[i];
            if (!s.IsActiveAndEnabled || s.color.A <= 0f) continue;
            AddOverlay(camera, s.Transform.Position, i, false, ref count);
        }
        if (count == 0) return;
        // Sorts only the filled part. The sort is not stable, so items at equal depth have no
        // fixed order.
        overlayItems.AsSpan(0, count).Sort(farthestFirst);
        BeginWorldShader(Screen);
        for (int i = 0; i < count; i++)
        {
            ref var item = ref overlayItems[i];
            var screen = new Vector2(item.Screen.X, height - item.Screen.Y);
            if (item.IsText)
            {
                var t = worldTexts[item.Index];
                // World size to pixels: a font size of 0.5 at scale 2 with 40 pixels per unit
                // gives 40. Below 2 pixels the text is skipped; above the window's height it is
                // capped in the call below.
                float size = t.fontSize * MathF.Abs(t.Transform.LossyScale.Y) * item.PixelsPerUnit;
                if (size < 2f) continue;
                spans.Clear();
                RichTextSpans.Parse(t.text, t.color, t.richText, spans);
                segments.Clear();
                foreach (var span in spans) segments.Add(new Segment(t.text, span.Start, span.Length, span.Color));
                // The empty rectangle makes the alignment relative to the point: a centred text
                // straddles it, an upper-left one runs right and down from it.
                DrawTextBlock(new Rectangle(screen.X, screen.Y, 0f, 0f), MathF.Min(size, height), t.alignment, shadow: true, t.outlineColor);
            }
            else
            {
                var s = worldSprites[item.Index];
                var scale = s.Transform.LossyScale;
                var size = new Vector2(s.size.X * MathF.Abs(scale.X), s.size.Y * MathF.Abs(scale.Y)) * item.PixelsPerUnit;
                if (size.X < 1f || size.Y < 1f) continue;
                DrawImage(s.sprite, new Rectangle(screen.X - size.X * 0.5f, screen.Y - size.Y * 0.5f, size.X, size.Y), 0f, s.color, 1f);
            }
        }
        EndWorldShader();
    }

    void AddOverlay(EngineCamera camera, Vector3 position, int index, bool isText, ref int count)
    {
        var p = camera.WorldToScreenPoint(position);
        // Depth outside the clip planes is dropped, which also keeps points behind the camera from
        // being drawn.
        if (p.Z < camera.nearClipPlane || p.Z > camera.farClipPlane) return;
        if (count == overlayItems.Length) Array.Resize(ref overlayItems, count * 2);
        overlayItems[count++] = new OverlayItem
        {
            Depth = p.Z,
            Index = index,
            IsText = isText,
            Screen = new Vector2(p.X, p.Y),
            PixelsPerUnit = camera.PixelsPerUnitAt(p.Z),
        };
    }

    /// <summary>Every UI source's commands, back to front; UI y counts from the bottom.</summary>
    void DrawUi(int height)
    {
        var systems = world.Systems;
        for (int s = 0; s < systems.Count; s++)
        {
            if (systems[s] is not IUiDrawSource source) continue;
            var list = source.DrawList;
            if (list is null) continue;
            var commands = list.Commands;
            var runs = list.Runs;
            for (int i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                // The command's position is its lower-left corner, raylib's the upper-left: with
                // height 720, y 100 and size 50 the top is 570.
                var rect = new Rectangle(c.Position.X, height - c.Position.Y - c.Size.Y, c.Size.X, c.Size.Y);
                if (c.Kind == UiDrawKind.Image)
                {
                    if (c.Color.A > 0f) DrawImage(c.Sprite, rect, c.RotationDegrees, c.Color, c.FillAmount);
                    continue;
                }
                if (c.Color.A <= 0f || c.FontSize <= 0f) continue;
                segments.Clear();
                // Clamps the run range to the list: FirstRun -2 with RunCount 5 draws runs 0 to 2.
                int end = Math.Min(c.FirstRun + c.RunCount, runs.Count);
                for (int r = Math.Max(c.FirstRun, 0); r < end; r++)
                {
                    var run = runs[r];
                    if (string.IsNullOrEmpty(run.Text)) continue;
                    // The command's colour gives text only its alpha, multiplied into each run's:
                    // 0.5 and 0.5 make 0.25.
                    segments.Add(new Segment(run.Text, 0, run.Text.Length, run.Color with { A = run.Color.A * c.Color.A }));
                }
                DrawTextBlock(rect, c.FontSize, c.Alignment, shadow: false);
            }
        }
    }
}
