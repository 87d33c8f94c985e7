namespace BerryBrute.Game.Town;

using BerryBrute.Game.Core;

/// <summary>One of the three pieces of a bridge: a building in every respect that also tells
/// its bridge's manager when it falls, so the middle can come down with the sides.</summary>
public sealed class Bridge : Building
{
    /// <summary>The manager of the bridge this piece belongs to.</summary>
    public BridgeManager bridgeManager = null!;

    /// <summary>Which piece this is.</summary>
    public BridgePosition bridgePosition;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Alive(bridgeManager)) bridgeManager.Register(this, bridgePosition);
    }

    protected override void OnDeath(DamageInfo? damageInfo)
    {
        base.OnDeath(damageInfo);
        if (Alive(bridgeManager)) bridgeManager.OnDeath(bridgePosition);
    }
}
