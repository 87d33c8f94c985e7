namespace BerryBrute.Engine.Levels;

/// <summary>
/// Levels made by code that follow the files of a build list (<see cref="FileSceneSource"/>):
/// level number n (build index n − 1) past the last file, up to <see cref="LastNumber"/>, is
/// generated as level text, the same JSON a level file holds, and loads through the same loader
/// with the same checks. A generator is a pure function of the number: the same number gives the
/// same text on every call and machine.
/// </summary>
public interface ILevelGenerator
{
    /// <summary>The highest level number it makes; the build list then counts this many scenes
    /// (when it has fewer files).</summary>
    int LastNumber { get; }

    /// <summary>The scene name of level <paramref name="number"/>; unique per number. O(1).</summary>
    string NameOf(int number);

    /// <summary>The number whose <see cref="NameOf"/> is <paramref name="name"/>, none when no
    /// number gives that name. O(length of the name).</summary>
    int? NumberOf(string name);

    /// <summary>The level text of <paramref name="number"/> (1 to <see cref="LastNumber"/>).</summary>
    string Generate(int number);
}
