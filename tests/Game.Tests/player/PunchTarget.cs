namespace BerryBrute.Game.Tests.Player;

using BerryBrute.Engine;
using BerryBrute.Game.Core;

/// <summary>Something the creature can hit, with a reach switch and a tally of the hits it took.</summary>
sealed class PunchTarget : Damageable
{
    public bool inRange = true;
    public int hits;
    public float lastAmount;

    public override bool InRange(Transform targetTransform) => inRange;

    public override void TakeDamage(DamageInfo damageInfo)
    {
        hits++;
        lastAmount = damageInfo.amount;
        base.TakeDamage(damageInfo);
    }
}
