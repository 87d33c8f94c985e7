namespace BerryBrute.Game.Player;

using BerryBrute.Engine;

/// <summary>
/// The tuning of every growth curve: how feed becomes scale, punch values, mass, speed, berry
/// range and the punch counter's height. A stored asset: every creature that names it shares
/// the one record, so a tweak reaches all of them.
/// </summary>
public sealed class PlayerGrowthSettings : ISharedAsset
{
    public float targetScaleA = 0.5f;
    public float targetScaleB = 30f;
    public float transformScale = 0.55f;
    public float punchesA = 0.7f;
    public float punchesB = 0.55f;
    public float punchesC = 1.6f;
    public float punchesD = 2f;
    public float findEnemyRadius = 1f;
    public float damageA = 2f;
    public float damageB = 4f;
    public float damageC = 1.5f;
    public float attackRadius = 0.5f;
    public float columnsAmount = 20f;
    public float columnsMultiplier = 1f;
    public float rBodyMassA = 2f;
    public float rBodyMassB = 100f;
    public float moveSpeed = 5f;
    public float moveSpeedFeedValue = 0.6f;
    public float moveSpeedVignette = 1f;
    public float berryRange = 1.25f;

    /// <summary>Puts every value back to its default, except <see cref="moveSpeedFeedValue"/>,
    /// which designers tune per game and keep.</summary>
    public void Default()
    {
        targetScaleA = 0.5f;
        targetScaleB = 30f;
        transformScale = 0.55f;
        punchesA = 0.7f;
        punchesB = 0.55f;
        punchesC = 1.6f;
        punchesD = 2f;
        findEnemyRadius = 1f;
        damageA = 2f;
        damageB = 4f;
        damageC = 1.5f;
        attackRadius = 0.5f;
        columnsAmount = 20f;
        columnsMultiplier = 1f;
        rBodyMassA = 2f;
        rBodyMassB = 100f;
        moveSpeed = 5f;
        moveSpeedVignette = 1f;
        berryRange = 1.25f;
    }
}
