namespace BerryBrute.Game.Town;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;

/// <summary>
/// The colours a level is drawn in: when the level starts, every value of <see cref="palette"/>
/// (a stored <see cref="ColorPalette"/>, named in the level file) is applied to its material.
/// The town's materials are shared by every level of the world, so each level names its own.
/// </summary>
public sealed class LevelPalette : Component
{
    [Required] public ColorPalette? palette;

    protected override void OnCreate()
    {
        if (palette is null) return;
        foreach (var value in palette.palleteValues) value?.Apply();
    }
}
