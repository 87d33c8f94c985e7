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

    [NonSerialized] readonly List<BerryBush> found = new();

    /// <summary>Room in the list for every bush of the level, inactive ones too (bushes a game
    /// rule shows later list themselves mid-play), under the creature for all of them, and a
    /// handle for each one's refill.</summary>
    protected override void Start()
    {
        found.Clear();
        World!.FindObjectsOfType(found);
        activeBushes.EnsureCapacity(activeBushes.Count + found.Count);
        for (int i = 0; i < found.Count; i++) found[i].refillRoutine ??= IdleRoutine();
        // A caught bush rides under the creature until eaten.
        if (player is not null) player.Transform.ReserveChildren(player.Transform.ChildCount + found.Count);
        found.Clear();
    }

    public void Add(BerryBush berry) => activeBushes.Add(berry);

    /// <summary>A bush was eaten: it leaves the list, is refilled later (by an active spawner)
    /// and its value feeds the creature.</summary>
    public void OnCollect(BerryBush berry, float berryValue)
    {
        activeBushes.Remove(berry);
        if (SceneObject.ActiveInHierarchy) berry.refillRoutine = StartRoutine(berry.refill.Begin(this, berrySpawnTime), berry.refillRoutine);
        player.growth.Feed(berryValue);
    }

    /// <summary>The refill of one bush: after the spawn time the bush gets a fresh berry and is
    /// listed again. Each bush has one, begun again at each meal.</summary>
    internal sealed class Refill(BerryBush berry) : IEnumerator
    {
        readonly WaitSeconds wait = new(0f);
        BerriesSpawner spawner = null!;
        int step;

        public Refill Begin(BerriesSpawner owner, float seconds)
        {
            spawner = owner;
            wait.Duration = seconds;
            step = 0;
            return this;
        }

        public object? Current => step == 1 ? wait : null;

        public bool MoveNext()
        {
            if (step++ == 0) return true;
            if (step > 2) return false;
            berry.Respawn();
            spawner.activeBushes.Add(berry);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
