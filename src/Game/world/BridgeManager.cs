namespace BerryBrute.Game.Town;

using BerryBrute.Engine;
using BerryBrute.Game.Core;

/// <summary>The pieces of one bridge by position. When both sides have fallen while the middle
/// still stands, the middle takes a hit as large as its health.</summary>
public sealed class BridgeManager : Behaviour
{
    /// <summary>The pieces still standing, one per position.</summary>
    public Dictionary<BridgePosition, Bridge> bridgeByPosition = new();

    /// <summary>Adds the piece unless its position is taken (the first registration wins).</summary>
    public void Register(Bridge bridge, BridgePosition position) => bridgeByPosition.TryAdd(position, bridge);

    /// <summary>A piece at <paramref name="bridgePosition"/> fell.</summary>
    public void OnDeath(BridgePosition bridgePosition)
    {
        if (!ContainsKey(bridgePosition)) return;
        bridgeByPosition.Remove(bridgePosition);
        if (!ContainsKey(BridgePosition.Left) && ContainsKey(BridgePosition.Middle) && !ContainsKey(BridgePosition.Right))
        {
            var middle = bridgeByPosition[BridgePosition.Middle];
            middle.TakeDamage(new DamageInfo(middle.currentHealth, null));
        }
    }

    bool ContainsKey(BridgePosition bridgePosition) => bridgeByPosition.ContainsKey(bridgePosition);
}
