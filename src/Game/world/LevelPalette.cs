namespace BerryBrute.Game.Town;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;

/// <summary>
/// The colours a level is drawn in: every value of <see cref="palette"/> (a stored
/// <see cref="ColorPalette"/>, named in the level file) is applied to its material as the level
/// is read, before any of its objects wakes, and again when a copy of this object is made. The
/// town's materials are shared by every level of the world, so each level names its own.
/// </summary>
public sealed class LevelPalette : Component
{
    [Required] public ColorPalette? palette;

    protected override void OnValidate() => ApplyPalette();

    protected override void OnCreate() => ApplyPalette();

    void ApplyPalette()
    {
        if (palette is null) return;
        foreach (var value in palette.palleteValues) value?.Apply();
    }
}
