namespace BerryBrute.Game.Player;

using BerryBrute.Engine.Levels;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Core;

/// <summary>The creature's feed: what it eats, what hits and hunger take away, and what decides
/// its size.</summary>
[RequiresInScene(typeof(GameplayManager))]
public sealed class PlayerGrowth : Behaviour
{
    Vector2 feedClamp = new(20f, 250f);
    float immuneDuration = 5f;
    bool isImmune;
    float immuneTimer;
    float currentFeed = 250f;

    /// <summary>The feed, within the minimum and maximum feed.</summary>
    public float CurrentFeed => currentFeed;

    /// <summary>Eating: raises the feed by <paramref name="amount"/> and restarts a running
    /// immune period.</summary>
    public void Feed(float amount)
    {
        if (isImmune) immuneTimer = immuneDuration;
        SetCurrentFeed(currentFeed + amount, false);
    }

    /// <summary>Starts an immune period: while it lasts, starving and hits cost no feed.</summary>
    public void SetImmune()
    {
        isImmune = true;
        immuneTimer = immuneDuration;
    }

    void SetCurrentFeed(float value, bool selfDamage)
    {
        currentFeed = Math.Clamp(value, feedClamp.X, feedClamp.Y);
        if (currentFeed <= feedClamp.X && selfDamage) GameplayManager.instance.GameOver();
    }
}
