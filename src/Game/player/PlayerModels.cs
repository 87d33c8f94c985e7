namespace BerryBrute.Game.Player;

using BerryBrute.Game.Content;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Particles;

/// <summary>
/// The creature's ladder of growth stages, lowest first. Reaching the next stage's feed moves
/// the creature up one stage: the old body is hidden, the new one shown, its animator takes over,
/// it plays "transformation" (no swings until that state is left) and growth turns immune for a
/// while. Falling to 83 % of the current stage's feed moves it down one, with a burst of
/// particles. One feed change moves at most one stage.
/// </summary>
[RequiresInScene(typeof(Player))]
public sealed partial class PlayerModels : Behaviour
{
    // Transformation trigger of every stage's controller.
    static readonly int TransformationID = Animator.StringToHash("transformation");

    [LevelField] Model[] models = [];

    /// <summary>Feed at which the next upgrade happens; at the top stage, that stage's own feed.</summary>
    public float feedRequest;

    [LevelField] int initID = 0;

    // Emits the burst of a downgrade; a level may leave it out.
    [LevelField] ParticleSystem? downgradeParticle = null;

    int previousID;
    int currentID;
    int nextID;
    bool canUpdate;
    bool canDowngrade;

    /// <summary>The current stage, 0 for the lowest.</summary>
    public int CurrentID => currentID;

    protected override void Start()
    {
        if (models.Length == 0) return;
        currentID = initID;
        UpdatePlayer();
    }

    /// <summary>Called after every feed change that does not end the level: moves one stage up
    /// when <paramref name="currentFeed"/> reaches <see cref="feedRequest"/>, or one down when it
    /// falls to 83 % of the current stage's feed.</summary>
    public void CheckUpdate(float currentFeed)
    {
        if (canUpdate && currentFeed >= feedRequest)
        {
            currentID = nextID;
            Player.instance.growth.SetImmune();
            UpdatePlayer();
            GameSounds.Play(GameSound.Transformation, gain: 0.7f, spread: 0f);
            return;
        }
        if (canDowngrade)
        {
            float f = models[currentID].feed;
            if (currentFeed <= f + f * -0.17f) DowngradePlayer();
        }
    }

    void UpdatePlayer()
    {
        int c = currentID;
        int n = models.Length;
        previousID = System.Math.Clamp(c - 1, 0, n);
        nextID = c + 1;
        canDowngrade = c != 0;
        canUpdate = c + 1 < n;
        feedRequest = c + 1 < n ? models[c + 1].feed : models[c].feed;
        if (c == 0)
        {
            Transformation(models[0], false);
        }
        else
        {
            SetModel(previousID, false);
            Transformation(models[c], true);
        }
    }

    void DowngradePlayer()
    {
        SetModel(currentID, false);
        currentID = previousID;
        downgradeParticle?.Emit(20);
        UpdatePlayer();
        // Shrinking: the growing sound, lower and softer.
        GameSounds.Play(GameSound.Transformation, gain: 0.45f, pitch: 0.6f, spread: 0f);
    }

    void SetModel(int id, bool active) => SetModel(models[id], active);

    static void SetModel(Model model, bool active) => model.model?.SetActive(active);

    void Transformation(Model target, bool hasPreviousModel)
    {
        ApplyAnimators(target.animator);
        SetModel(target, true);
        if (!hasPreviousModel) return;
        // The state that the trigger leads to carries TransfromationBehaviour, which lets the
        // creature swing again once the animation is over.
        target.animator?.SetTrigger(TransformationID);
        Player.instance.attack.canAttack = false;
    }

    static void ApplyAnimators(Animator newAnimator)
    {
        var player = Player.instance;
        player.agent.animator = newAnimator;
        player.attack.animator = newAnimator;
    }
}
