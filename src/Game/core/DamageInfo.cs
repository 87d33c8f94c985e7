namespace BerryBrute.Game.Core;

/// <summary>One hit: a fresh record per hit, handed to the receiver, which may change it.</summary>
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
}
