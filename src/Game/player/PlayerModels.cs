namespace BerryBrute.Game.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;

/// <summary>
/// The creature's ladder of growth stages, lowest first. Reaching the next stage's feed moves
/// the creature up one stage and makes it immune for a while; falling to 83 % of the current
/// stage's feed moves it down one. One feed change moves at most one stage.
/// </summary>
[RequiresInScene(typeof(Player))]
public sealed partial class PlayerModels : Behaviour
{
    Model[] models = [];

    /// <summary>Feed at which the next upgrade happens; at the top stage, that stage's own feed.</summary>
    public float feedRequest;

    int initID = 0;
    int previousID;
    int currentID;
    int nextID;
    bool canUpdate;
    bool canDowngrade;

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
    }

    void DowngradePlayer()
    {
        currentID = previousID;
        UpdatePlayer();
    }
}
