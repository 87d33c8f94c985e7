namespace BerryBrute.Game.Core;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;

/// <summary>
/// The first-run lesson, played once on the first game after installation: markers point at the
/// buildings to punch; after <see cref="hitsRequest"/> building hits the level's food appears and
/// markers point at it; after <see cref="foodRequest"/> pickups the building markers flash for
/// three seconds, then every marker is hidden. The stored key is written at the start of that
/// first game, so the lesson runs once even when the player leaves early. On every later game
/// only the first 5 to 9 food objects of the list are switched on. Buildings report their hits
/// and berries their pickups only while <see cref="useGameRules"/> is set.
/// </summary>
public sealed partial class GameRule : Singleton<GameRule>
{
    /// <summary>Stored-settings key, present once the lesson has run.</summary>
    public const string SAVE = "GAME_RULE_COMPLETED";

    /// <summary>Seconds the building markers flash once enough food has been eaten.</summary>
    public const float ClosingSeconds = 3f;

    /// <summary>One entry per building the player is shown.</summary>
    [LevelField] Indicator[] buildingsIndicator = [];

    /// <summary>One entry per food object; the level keeps the food inactive until the rule
    /// switches it on.</summary>
    [LevelField] Indicator[] foodIndicator = [];

    /// <summary>The camera every marker projects its target with.</summary>
    [LevelField] Engine.Rendering.Camera? mainCamera = null;

    /// <summary>The UI element every marker (of both kinds) is made under.</summary>
    [LevelField] Transform? buildingsIndicatorParent = null;

    /// <summary>Template of one marker: its up side is the pointing end.</summary>
    [LevelField] Transform? indicatorTemplate = null;

    /// <summary>True only while the lesson runs (the first game); stays set once it is done.</summary>
    public bool useGameRules;

    [LevelField] int hitsRequest = 3;
    int currentHits;
    [LevelField] bool collectHit = true;
    [LevelField] int foodRequest = 10;
    int currentFood;
    [LevelField] bool collectFood;

    /// <summary>The building entries, in level order.</summary>
    public IReadOnlyList<Indicator> BuildingsIndicator => buildingsIndicator;

    /// <summary>The food entries, in level order.</summary>
    public IReadOnlyList<Indicator> FoodIndicator => foodIndicator;

    /// <summary>Building hits counted so far.</summary>
    public int CurrentHits => currentHits;

    /// <summary>Food pickups counted so far.</summary>
    public int CurrentFood => currentFood;

    /// <summary>Whether building hits are being counted (the first step).</summary>
    public bool CollectHit => collectHit;

    /// <summary>Whether food pickups are being counted (after enough building hits).</summary>
    public bool CollectFood => collectFood;

    /// <summary>The lesson runs when the key is not stored yet; the key is stored at once, so
    /// it runs on one game only, finished or not. Later games only switch some food on.</summary>
    protected override void Start()
    {
        var settings = World.Current.Settings;
        useGameRules = !settings.HasKey(SAVE);
        if (!useGameRules)
        {
            EnableFood();
            return;
        }
        CreateIndicators(buildingsIndicator, "Building Indicator");
        CreateIndicators(foodIndicator, "Food Indicator");
        SetIndicators(foodIndicator, false);
        settings.SetInt(SAVE, 1);
    }

    protected override void LateUpdate()
    {
        if (!useGameRules) return;
        for (int i = 0; i < buildingsIndicator.Length; i++) buildingsIndicator[i].Update();
        for (int i = 0; i < foodIndicator.Length; i++) foodIndicator[i].Update();
    }

    /// <summary>One landed building hit; the hit that reaches the request hides the building
    /// markers, switches the food on with its markers and starts the counting of food.</summary>
    public void BuildingHit()
    {
        if (!collectHit) return;
        currentHits++;
        if (currentHits < hitsRequest) return;
        SetIndicators(buildingsIndicator, false);
        SpawnFood();
        collectHit = false;
        collectFood = true;
    }

    /// <summary>One berry on its way to the creature; counted only after the building hits. The
    /// pickup that reaches the request hides the food markers and flashes the building markers
    /// for <see cref="ClosingSeconds"/>.</summary>
    public void PickupFood()
    {
        if (!collectFood) return;
        currentFood++;
        if (currentFood < foodRequest) return;
        SetIndicators(foodIndicator, false);
        SetIndicators(buildingsIndicator, true);
        collectFood = false;
        hideRoutine = StartRoutine(hideLater.After(ClosingSeconds), hideRoutine);
    }

    /// <summary>A maintenance command: deletes every stored setting, the saved level included,
    /// so the next game is a first game again.</summary>
    public void Clear() => World.Current.Settings.DeleteAll();

    /// <summary>Makes one marker per entry under the marker parent, in list order, and shows it.</summary>
    public void CreateIndicators(Indicator[] indicators, string name)
    {
        if (indicatorTemplate is null) return;
        for (int i = 0; i < indicators.Length; i++)
        {
            var entry = indicators[i];
            var marker = Util.Instantiation.Instantiate(indicatorTemplate.SceneObject, name, System.Numerics.Vector3.Zero,
                System.Numerics.Vector3.Zero, buildingsIndicatorParent, false);
            entry.indicator = marker.Transform;
            entry.mainCamera = mainCamera;
            entry.SetGO(true);
        }
    }

    void SetIndicators(Indicator[] indicators, bool value)
    {
        for (int i = 0; i < indicators.Length; i++) indicators[i].SetGO(value);
    }

    void HideBuildingIndicators() => SetIndicators(buildingsIndicator, false);

    // The markers' closing, made with the rule: the last meal of a round makes nothing.
    [NonSerialized] readonly Util.DelayedCall hideLater;
    [NonSerialized] Routine hideRoutine;

    public GameRule()
    {
        hideLater = new Util.DelayedCall(HideBuildingIndicators);
        hideRoutine = IdleRoutine();
    }

    void SpawnFood()
    {
        for (int i = 0; i < foodIndicator.Length; i++)
        {
            var entry = foodIndicator[i];
            if (entry.target is { } target && !target.SceneObject.IsDestroyed) target.SceneObject.SetActive(true);
            entry.SetGO(true);
        }
    }

    // Later games: the first n food objects of the list, n from 5 to 9; the count is random,
    // the choice is not.
    void EnableFood()
    {
        int n = Rng.Range(5, 10);
        for (int i = 0; i < foodIndicator.Length && i < n; i++)
        {
            var target = foodIndicator[i].target;
            if (target is not null && !target.SceneObject.IsDestroyed) target.SceneObject.SetActive(true);
        }
    }
}
