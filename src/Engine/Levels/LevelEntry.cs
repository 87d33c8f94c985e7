namespace BerryBrute.Engine.Levels;

/// <summary>
/// One scene of a levels folder's build.json. <see cref="Number"/> is the level number the menus
/// show (build index + 1), 0 for a scene outside the build list; <see cref="BuildIndex"/> is -1
/// then. <see cref="File"/> is the file name relative to the levels folder.
/// </summary>
public sealed record LevelEntry(int Number, int BuildIndex, string File, string Name);
