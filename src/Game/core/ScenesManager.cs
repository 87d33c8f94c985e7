namespace BerryBrute.Game.Core;

using System.Globalization;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;

/// <summary>The level's own build index and its successor's; restarts and advances levels and
/// keeps the stored level number shown to the player.</summary>
public sealed class ScenesManager : Singleton<ScenesManager>
{
    /// <summary>The settings key of the stored level number: the number shown to the player,
    /// one more for every level won, and where a new run starts.</summary>
    public const string LevelNumberKey = "GAME_LEVEL_ID";

    [BuildIndex, LevelField] int currentLevelID = 0;
    [BuildIndex, LevelField] int nextLevelID = 1;

    protected override void Start() =>
        World.Current.Analytics.LevelStarted(string.Format(CultureInfo.InvariantCulture, "{0}", currentLevelID));

    /// <summary>Reloads this level; the stored number stays.</summary>
    public void ResetLevel() => LoadScene(currentLevelID);

    /// <summary>Adds 1 to the stored level number, then loads the next level. The number goes up
    /// only with a load that happens, just before the next level's objects wake: a next level
    /// that cannot load leaves the player on this one and counts no level passed.</summary>
    public void NextLevel() => World.Current.Scenes.LoadScene(nextLevelID, countLevelPassed);

    // Made once: a press of the continue button allocates nothing for it.
    static readonly Action countLevelPassed = CountLevelPassed;

    static void CountLevelPassed()
    {
        var settings = World.Current.Settings;
        int stored = settings.GetInt(LevelNumberKey, 1);
        // A hand-edited settings file could hold the largest number; wrapping would show a
        // negative level.
        settings.SetInt(LevelNumberKey, stored == int.MaxValue ? stored : stored + 1);
    }

    public int CurrentLevelID() => currentLevelID + 1;

    /// <summary>"Level {0}" with the stored level number.</summary>
    public string GetCurrentLevelSave() =>
        string.Format(CultureInfo.InvariantCulture, "Level {0}", World.Current.Settings.GetInt(LevelNumberKey, 1));

    static void LoadScene(int index) => World.Current.Scenes.LoadScene(index);
}
