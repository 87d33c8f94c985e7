using System.Numerics;

namespace BerryBrute.Engine.UI;

public sealed partial class UiSystem
{
    readonly UiDrawList drawList = new();
    int drawnFrame = -1;

    /// <summary>
    /// What the canvases show this frame, back to front, with group opacity multiplied into the
    /// colours; fully transparent graphics are left out. Built at the first request of a frame
    /// (the renderer asks while drawing; headless code may ask after the frame) and kept for the
    /// rest of it. No allocation once the lists have grown.
    /// </summary>
    public UiDrawList DrawList
    {
        get
        {
            if (drawnFrame != world.Clock.FrameCount) Rebuild();
            return drawList;
        }
    }

    /// <summary>Lays out and rebuilds the draw list now (tests, or after changes within a frame).</summary>
    public void Rebuild()
    {
        Collect();
        drawList.Clear();
        for (int i = 0; i < elements.Count; i++) Add(elements[i]);
        drawnFrame = world.Clock.FrameCount;
    }

    void Add(in UiElement e)
    {
        float alpha = Math.Clamp(e.Alpha, 0f, 1f);
        if (alpha <= 0f) return;
        var g = e.Graphic;
        var t = g.Transform;
        // The renderer turns a rectangle about its centre: hand it the centre's place minus half
        // the size, which is the lower-left corner when there is no turn.
        var centre = t.TransformPoint(new Vector3(e.Local.Min + e.Local.Size * 0.5f, 0f));
        var scale = t.LossyScale;
        var size = e.Local.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var rotation = t.Rotation;
        float degrees = rotation == Quaternion.Identity ? 0f : Rotation3.ToEuler(rotation).Z;
        var position = new Vector2(centre.X, centre.Y) - size * 0.5f;

        if (g is Image image)
        {
            var color = image.color with { A = image.color.A * alpha };
            if (color.A <= 0f) return;
            drawList.Commands.Add(new UiDrawCommand(UiDrawKind.Image, position, size, degrees, color, image.sprite,
                Math.Clamp(image.fillAmount, 0f, 1f), 0, 0, 0f, TextAlignment.Center));
        }
        else if (g is Label label)
        {
            var runs = label.Runs;
            if (runs.Count == 0) return;
            int first = drawList.Runs.Count;
            for (int i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                drawList.Runs.Add(run with { Color = run.Color with { A = run.Color.A * alpha } });
            }
            var color = label.color with { A = label.color.A * alpha };
            drawList.Commands.Add(new UiDrawCommand(UiDrawKind.Text, position, size, degrees, color, null,
                1f, first, runs.Count, label.fontSize * MathF.Abs(scale.Y), label.alignment));
        }
    }
}
