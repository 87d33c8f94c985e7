namespace BerryBrute.Game.Player;

using BerryBrute.Game.Content;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;
using BerryBrute.Game.Town;
using BerryBrute.Game.UI;

/// <summary>
/// The creature's feed: what it eats, what hits and hunger take away, and what decides its
/// size. Every frame the feed becomes the creature's scale, punch values, body mass, walking
/// speed, berry range and the height of its punch counter, all tuned by <see cref="settings"/>.
/// </summary>
[RequiresInScene(typeof(GameplayManager))]
[RequiresInScene(typeof(CameraController))]
public sealed class PlayerGrowth : Behaviour
{
    [LevelField, Required] Transform transform = null!;
    [Required] public Player player = null!;
    [Required] public PlayerGrowthSettings settings = null!;
    [LevelField] float growthSpeed = 1f;
    [LevelField] float initFeed = 100f;
    [LevelField] Vector2 feedClamp = new(20f, 250f);
    [LevelField] float starveRatioPer = 1f;
    [LevelField] float starveTime = 1f;
    float starveCurrentTime;
    [LevelField] float immuneDuration = 5f;
    bool isImmune;
    float immuneTimer;
    float currentFeed = 250f;

    /// <summary>Scale factor now; eases toward <see cref="targetScale"/>.</summary>
    public float currentScale = 2f;

    /// <summary>Scale factor the feed asks for.</summary>
    public float targetScale = 2f;

    float berryRange = 1f;

    /// <summary>Distance within which listed berry bushes are caught, world units; recomputed every frame.</summary>
    public float BerryRange => berryRange;

    /// <summary>The feed, within the minimum and maximum feed.</summary>
    public float CurrentFeed => currentFeed;

    protected override void Start()
    {
        // The only self-damaging change: a level that starts at the minimum feed is lost at once.
        SetCurrentFeed(initFeed, true);
        starveCurrentTime = starveTime;
    }

    protected override void Update()
    {
        UpdateGrowth();
        UpdateStarve();
        UpdateImmune();
        FindBerries();
    }

    /// <summary>Eating: raises the feed by <paramref name="amount"/>, restarts a running immune
    /// period and lifts the camera by the whole amount, even the part the maximum cuts off.</summary>
    public void Feed(float amount)
    {
        if (isImmune) immuneTimer = immuneDuration;
        GameSounds.Play(GameSound.Berry, gain: 0.7f, spread: 0.12f);
        ShowFloatingText("#cd5736", "+", new Vector2(1f, 5f), new Vector2(3f, 3.5f), new Vector2(3.5f, 3.5f));
        SetCurrentFeed(currentFeed + amount, false);
        CameraController.instance.ApplyGrowthOffset(amount);
    }

    /// <summary>Loss of feed (hunger, hits); ignored while immune. Without
    /// <paramref name="selfDamage"/> the feed holds at its minimum and the level goes on.</summary>
    public void Starve(float amount, bool selfDamage)
    {
        if (isImmune) return;
        SetCurrentFeed(currentFeed - amount, selfDamage);
        CameraController.instance.ApplyGrowthOffset(-amount);
    }

    /// <summary>Starts an immune period: while it lasts, starving and hits cost no feed.</summary>
    public void SetImmune()
    {
        isImmune = true;
        immuneTimer = immuneDuration;
    }

    void SetCurrentFeed(float value, bool selfDamage)
    {
        currentFeed = System.Math.Clamp(value, feedClamp.X, feedClamp.Y);
        // The bar uses the threshold in force before this change moves the model stage.
        var gamePanel = MenuManager.instance?.GetPanel<GamePanel>();
        if (gamePanel is not null)
            gamePanel.feedBarImage.fillAmount = (currentFeed - initFeed) / (player.models.feedRequest - initFeed);
        if (currentFeed <= feedClamp.X && selfDamage) GameplayManager.instance.GameOver();
        else player.models.CheckUpdate(currentFeed);
        targetScale = settings.targetScaleA + currentFeed / settings.targetScaleB;
    }

    void UpdateGrowth()
    {
        var s = settings;
        currentScale += (targetScale - currentScale) * System.Math.Clamp(growthSpeed * Time.DeltaTime, 0f, 1f);
        float scale = currentScale;
        transform.LocalScale = Vector3.One * (scale * s.transformScale);

        var label = player.remainingPunches;
        if (Component.Alive(label)) label!.positionOffset = new Vector3(s.punchesA, scale * s.punchesB * s.punchesC + s.punchesD, 0f);

        var attack = player.attack;
        attack.findEnemyRadius = scale * s.findEnemyRadius;
        // Damage follows the feed at once, not the visible scale.
        attack.damage = s.damageA + MathF.Pow(targetScale * s.damageB, s.damageC);
        attack.attackRadius = attack.finitePunches ? 0f : scale * s.attackRadius;
        float columns = s.columnsMultiplier * MathF.Max(1f, MathF.Ceiling((currentFeed - initFeed) / s.columnsAmount));
        attack.numberOfColumnsDestroyAtOnce = (int)MathF.Round(columns, MidpointRounding.ToEven);

        player.rigidbody.mass = MathF.Pow(scale, s.rBodyMassA) * s.rBodyMassB;

        float speed = MathF.Max(1f, scale * s.moveSpeed / (currentFeed * s.moveSpeedFeedValue));
        player.agent.moveSpeed = speed * (s.moveSpeedVignette - GameplayManager.instance.currentVignette);

        berryRange = MathF.Max(2f, scale * s.berryRange);
    }

    void UpdateStarve()
    {
        if (starveCurrentTime <= 0f)
        {
            // The overshoot is not carried over: a tick comes every starveTime plus up to a frame.
            starveCurrentTime = starveTime;
            Starve(currentFeed / feedClamp.Y * starveRatioPer, false);
        }
        else
        {
            starveCurrentTime -= Time.DeltaTime;
        }
    }

    void UpdateImmune()
    {
        if (!isImmune) return;
        if (immuneTimer > 0f)
        {
            immuneTimer -= Time.DeltaTime;
        }
        else
        {
            immuneTimer = 0f;
            isImmune = false;
        }
    }

    // Every listed bush within range is caught in the same pass. Catching does not take a bush
    // off the list (that happens when its flight ends, a frame later at the earliest), so the
    // list can be walked while catching.
    void FindBerries()
    {
        var spawner = BerriesSpawner.instance;
        if (spawner is null) return;
        var bushes = spawner.activeBushes;
        var here = transform.Position;
        float range = berryRange;
        for (int i = 0; i < bushes.Count; i++)
        {
            var bush = bushes[i];
            if (!Alive(bush)) continue;
            if (Vector3.Distance(here, bush.Transform.Position) <= range) bush.Catch(player);
        }
    }

    void ShowFloatingText(string hexColor, string text, Vector2 minMaxAmount, Vector2 minMaxOffset, Vector2 minMaxScale)
    {
        Color.TryParseHex(hexColor, out var color);
        int amount = Rng.Range((int)minMaxAmount.X, (int)minMaxAmount.Y);
        for (int i = 0; i < amount; i++)
        {
            var p = Rng.InsideUnitCircle();
            float r = Rng.Range(minMaxOffset.X, minMaxOffset.Y);
            float sy = transform.LocalScale.Y;
            var q = transform.Position;
            float textScale = Rng.Range(minMaxScale.X, minMaxScale.Y);
            var position = new Vector3(q.X + p.X * r, q.Y + sy + p.Y * r, q.Z);
            StartRoutine(FloatingTextManager.instance.SpawnFloatingText(position, text, color, textScale, 2f, 5f));
        }
    }
}
