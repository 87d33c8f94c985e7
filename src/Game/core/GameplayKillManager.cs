namespace BerryBrute.Game.Core;

using BerryBrute.Engine;
using BerryBrute.Game.Player;
using BerryBrute.Game.UI;

/// <summary>
/// Kill streaks: kills that follow each other within <see cref="killTimeDuration"/> add up to a
/// spree; when the window runs out, a spree that reached a tier floats that tier's badge up at
/// the creature. One badge per spree at most.
/// </summary>
public sealed class GameplayKillManager : Singleton<GameplayKillManager>
{
    /// <summary>A tier: from <see cref="requestKills"/> kills in a spree, this badge.</summary>
    [Serializable]
    public struct KillStreakInfo
    {
        public int requestKills;
        public FloatingTextManager.FloatingSpriteType floatingSpriteType;

        public KillStreakInfo(int requestKills, FloatingTextManager.FloatingSpriteType floatingSpriteType)
        {
            this.requestKills = requestKills;
            this.floatingSpriteType = floatingSpriteType;
        }
    }

    public Player player = null!;

    /// <summary>Seconds after a kill in which the next one extends the spree.</summary>
    public float killTimeDuration = 1f;

    /// <summary>The tiers, normally in ascending order of kills (not sorted by the game).</summary>
    public KillStreakInfo[] killStreakInfos = [];

    public int currentKillingSpree;
    public float currentKillTime;

    /// <summary>One more kill in the spree; the window starts again.</summary>
    public void OnAgentKill()
    {
        currentKillingSpree++;
        currentKillTime = killTimeDuration;
    }

    // Whatever the game state: a spree running when the game stops still ends with its badge.
    protected override void Update()
    {
        if (currentKillingSpree < 1) return;
        if (currentKillTime > 0f)
        {
            currentKillTime -= Time.DeltaTime;
            return;
        }
        RequestKillInfo(currentKillingSpree);
        currentKillingSpree = 0;
    }

    /// <summary>Shows the badge of the tier <paramref name="kills"/> reached, if any.</summary>
    public void RequestKillInfo(int kills)
    {
        int index = GetKillInfoIndex(kills);
        if (index == -1) return;
        var at = player is not null ? player.Transform.Position : Transform.Position;
        StartRoutine(FloatingTextManager.instance.ShowFloatingSprite(at, killStreakInfos[index].floatingSpriteType));
    }

    /// <summary>The last tier, in array order, whose kills are at most <paramref name="value"/>; −1 for none.</summary>
    public int GetKillInfoIndex(int value)
    {
        int found = -1;
        var tiers = killStreakInfos;
        for (int i = 0; i < tiers.Length; i++)
            if (tiers[i].requestKills <= value) found = i;
        return found;
    }
}
