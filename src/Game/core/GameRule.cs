namespace BerryBrute.Game.Core;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;

/// <summary>
/// The first-run lesson: it counts the building hits of the player's first game. Buildings
/// report their hits here only while <see cref="useGameRules"/> is set.
/// </summary>
public sealed class GameRule : Singleton<GameRule>
{
    /// <summary>Stored-settings key, present once the lesson has run.</summary>
    public const string SAVE = "GAME_RULE_COMPLETED";

    /// <summary>True only while the lesson runs (the first game).</summary>
    public bool useGameRules;

    [LevelField] int hitsRequest = 3;
    int currentHits;
    [LevelField] bool collectHit = true;
    [LevelField] int foodRequest = 10;
    int currentFood;
    [LevelField] bool collectFood;

    /// <summary>Building hits counted so far.</summary>
    public int CurrentHits => currentHits;

    /// <summary>Food pickups counted so far.</summary>
    public int CurrentFood => currentFood;

    /// <summary>Whether food pickups are being counted (after enough building hits).</summary>
    public bool CollectFood => collectFood;

    /// <summary>The lesson runs when the key is not stored yet; the key is stored at once, so
    /// it runs on one game only, finished or not.</summary>
    protected override void Start()
    {
        var settings = World.Current.Settings;
        useGameRules = !settings.HasKey(SAVE);
        if (useGameRules) settings.SetInt(SAVE, 1);
    }

    /// <summary>One landed building hit; the hit that reaches the request ends the counting of
    /// hits and starts the counting of food.</summary>
    public void BuildingHit()
    {
        if (!collectHit) return;
        currentHits++;
        if (currentHits < hitsRequest) return;
        collectHit = false;
        collectFood = true;
    }

    /// <summary>One berry on its way to the creature; counted only after the building hits.</summary>
    public void PickupFood()
    {
        if (!collectFood) return;
        currentFood++;
        if (currentFood < foodRequest) return;
        collectFood = false;
    }
}
