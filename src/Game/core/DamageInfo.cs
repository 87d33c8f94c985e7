namespace BerryBrute.Game.Core;

/// <summary>One hit, handed to the receiver, which may change it. An attacker may reuse one
/// record for all its hits (<see cref="Set"/>), so a receiver reads it during the hit and does
/// not keep it.</summary>
[Serializable]
public sealed class DamageInfo
{
    /// <summary>Damage to apply; positive lowers health, negative heals.</summary>
    public float amount;

    /// <summary>Who dealt the hit; none for punches and stomps.</summary>
    public Agent? source;

    public DamageInfo(float amount, Agent? source)
    {
        this.amount = amount;
        this.source = source;
    }

    /// <summary>Makes this record the next hit's: the same as a new record, without allocating.</summary>
    public DamageInfo Set(float amount, Agent? source)
    {
        this.amount = amount;
        this.source = source;
        return this;
    }
}
