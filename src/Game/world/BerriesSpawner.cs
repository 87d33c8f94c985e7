namespace BerryBrute.Game.Town;

using System.Collections;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;

/// <summary>The bushes that can be eaten now, and the refill of an eaten bush after a while.</summary>
public sealed class BerriesSpawner : Singleton<BerriesSpawner>
{
    /// <summary>Whose growth is fed.</summary>
    [Required] public Player player = null!;

    /// <summary>Seconds from eating to refilling a bush.</summary>
    public float berrySpawnTime = 2f;

    /// <summary>Bushes that can be eaten now, in the order they became available.</summary>
    public List<BerryBush> activeBushes = new();

    public void Add(BerryBush berry) => activeBushes.Add(berry);

    /// <summary>A bush was eaten: it leaves the list, is refilled later (by an active spawner)
    /// and its value feeds the creature.</summary>
    public void OnCollect(BerryBush berry, float berryValue)
    {
        activeBushes.Remove(berry);
        if (SceneObject.ActiveInHierarchy) StartRoutine(Respawn(berry));
        player.growth.Feed(berryValue);
    }

    IEnumerator Respawn(BerryBush berry)
    {
        yield return Wait.Seconds(berrySpawnTime);
        berry.Respawn();
        activeBushes.Add(berry);
    }
}
