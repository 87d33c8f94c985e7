namespace BerryBrute.Game.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Animation;

/// <summary>The creature's punches. The values that scale with the creature (damage, search and
/// splash radius, columns per hit) are written by <see cref="PlayerGrowth"/> every frame.</summary>
public sealed class PlayerAttack : Behaviour
{
    /// <summary>The current model's animator; handed over on every model change.</summary>
    public Animator animator = null!;

    /// <summary>Damage per hit.</summary>
    public float damage = 5f;

    /// <summary>Radius of the search for the nearest target, world units.</summary>
    public float findEnemyRadius = 3f;

    /// <summary>Columns a building loses per hit.</summary>
    public int numberOfColumnsDestroyAtOnce = 1;

    /// <summary>Splash radius around the target, world units; 0 with finite punches.</summary>
    public float attackRadius = 3f;

    /// <summary>Cleared while the creature transforms into another model, set again when the
    /// transformation animation ends.</summary>
    public bool canAttack = true;

    /// <summary>Level mode with a limited number of punches.</summary>
    public bool finitePunches;

    /// <summary>Punches left in finite mode.</summary>
    public int remainingPunches = 6;
}
