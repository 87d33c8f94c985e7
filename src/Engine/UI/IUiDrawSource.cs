namespace BerryBrute.Engine.UI;

/// <summary>
/// A world system that has UI to draw over the 3D scene (the UI toolkit). The window renderer
/// looks for every system of this kind in <see cref="World.Systems"/>, in order, and draws each
/// list over the scene, back to front.
/// </summary>
/// <remarks>
/// Read once per drawn frame in the render phase, after every behaviour's after-all hook; a
/// source may build its list in the getter. How the renderer reads a command: images fill the
/// rectangle whose lower-left corner is <see cref="UiDrawCommand.Position"/> and whose size is
/// <see cref="UiDrawCommand.Size"/> (pixels, y from the bottom), turned counter-clockwise by
/// <see cref="UiDrawCommand.RotationDegrees"/> about its centre; texts are laid out inside the
/// same rectangle by their alignment, one line per "\n".
/// </remarks>
public interface IUiDrawSource : IWorldSystem
{
    /// <summary>What to draw this frame; none draws nothing.</summary>
    UiDrawList? DrawList { get; }
}
