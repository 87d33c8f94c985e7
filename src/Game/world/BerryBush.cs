namespace BerryBrute.Game.Town;

using System.Collections;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;
using BerryBrute.Game.Util;

/// <summary>
/// A bush with a berry that turns on the spot. Touched by the creature, caught by its berry
/// search or thrown by the dying building it stands on, the berry flies to the creature along an
/// arc that follows it, is eaten on arrival and the bush springs back to its place empty until
/// the spawner refills it (never, with finite punches).
/// </summary>
[RequiresInScene(typeof(BerriesSpawner))]
[RequiresInScene(typeof(ParticlesManager))]
public sealed class BerryBush : Behaviour
{
    /// <summary>The run-report counter of eaten berries.</summary>
    public const string BerriesEatenCounter = "berriesEaten";

    /// <summary>The berry; shown while the bush can be eaten.</summary>
    public SceneObject? berryGO;

    /// <summary>Alternative berry models; the one at <see cref="currentIndex"/> is active.</summary>
    public SceneObject[] berryVariants = [];

    /// <summary>Food value handed to the growth when eaten.</summary>
    public float berryValue = 5f;

    /// <summary>Turning speed about the bush's up axis, degrees per second.</summary>
    public float rotateSpeed = 125f;

    /// <summary>Whether the bush can be caught now.</summary>
    public bool isPickupable;

    public int currentIndex;

    /// <summary>Points of the flight path, which is also the number of frames a flight takes.</summary>
    [LevelRange(0, 10_000)] public int nodes = 25;

    public Transform? startParent;
    public Vector3 startPosition;

    // Made with the bush (at level load, or with its copy), not at its first catch.
    public BerryBush()
    {
        flight = new Flight(this);
        refill = new BerriesSpawner.Refill(this);
        flightRoutine = IdleRoutine();
    }

    /// <summary>The spawner's refill of this bush after a meal, and its handle.</summary>
    [NonSerialized] internal readonly BerriesSpawner.Refill refill;
    [NonSerialized] internal Routine? refillRoutine;

    protected override void Start()
    {
        RandomBerry();
        BerriesSpawner.instance.Add(this);
        isPickupable = true;
        startParent = Transform.Parent;
        startPosition = Transform.Position;
    }

    protected override void Update()
    {
        var t = Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateSpeed * Time.DeltaTime * Rotation3.Deg2Rad);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isPickupable) return;
        var player = other.SceneObject.GetComponent<Player>();
        if (player is not null) Catch(player);
    }

    /// <summary>Starts the flight to <paramref name="player"/> when the bush can be caught: the
    /// bush rides along under the creature. Nothing otherwise.</summary>
    public void Catch(Player player)
    {
        if (!isPickupable) return;
        // The volume would join the creature's body while the bush rides under it.
        SetTrigger(false);
        Transform.SetParent(player.Transform, worldPositionStays: true);
        flightRoutine = StartRoutine(JumpTo(player), flightRoutine);
        isPickupable = false;
    }

    /// <summary>
    /// The flight to <paramref name="player"/>: one point further along the arc each frame, the
    /// arc rebuilt every frame from the creature's position and height while its start stays
    /// fixed; eaten in the frame it reaches the point above the creature. A bush that is not
    /// pickupable when the flight would begin (already eaten, or already on its way) stays put:
    /// the throw of a dying building feeds a full bush once and an empty one not at all, and the
    /// berry search cannot catch a thrown bush a second time in the air. The bush has one flight,
    /// begun again each time, so a catch makes nothing new.
    /// </summary>
    public IEnumerator JumpTo(Player player) =>
        isPickupable && flightRoutine is not { IsRunning: true } ? flight.Begin(player) : NoFlight.Instance;

    /// <summary>The throw of a dying building: the flight runs on the creature, which outlives
    /// the building and the bush's place on it.</summary>
    public void ThrowTo(Player player) => flightRoutine = player.StartRoutine(JumpTo(player), flightRoutine);

    [NonSerialized] readonly Flight flight;
    [NonSerialized] Routine? flightRoutine;

    sealed class NoFlight : IEnumerator
    {
        public static readonly NoFlight Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    sealed class Flight(BerryBush bush) : IEnumerator
    {
        Player player = null!;
        Vector3 start;
        int index;
        bool begun;

        public Flight Begin(Player target)
        {
            player = target;
            begun = false;
            return this;
        }

        public object? Current => null;

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            if (!begun)
            {
                begun = true;
                if (!bush.isPickupable) return false;
                bush.isPickupable = false;
                var rule = GameRule.instance;
                if (rule is not null && rule.useGameRules) rule.PickupFood();
                start = bush.Transform.Position;
                index = 0;
                if (bush.nodes <= 0)
                {
                    bush.Collect();
                    return false;
                }
                return true;
            }
            int count = bush.nodes;
            if (count > 0)
            {
                // Only point `index` of the fresh path is needed: computed as CreatePath computes it.
                PathEnds(player, start, out var pointB, out var pointC);
                bush.Transform.Position = PathPoint(start, pointB, pointC, index, count);
                index++;
                if (index < count) return true;
            }
            bush.Collect();
            return false;
        }
    }

    /// <summary><paramref name="nodes"/> points along the arc from <paramref name="pointA"/>
    /// over <paramref name="pointB"/> to <paramref name="pointC"/>: point k at s = (k + 1) / nodes,
    /// so the first lies one step along and the last is <paramref name="pointC"/>. Empty for 0 nodes.</summary>
    public Vector3[] CreatePath(Vector3 pointA, Vector3 pointB, Vector3 pointC, int nodes)
    {
        var path = new Vector3[System.Math.Max(0, nodes)];
        for (int k = 0; k < path.Length; k++) path[k] = PathPoint(pointA, pointB, pointC, k, nodes);
        return path;
    }

    /// <summary>Puts a fresh berry on the bush and makes it pickupable again.</summary>
    public void Respawn()
    {
        ParticlesManager.instance.Spawn(ParticleType.Hit, Transform.Position, Vector3.Zero, null);
        isPickupable = true;
        RandomBerry();
        berryGO?.SetActive(true);
    }

    static Vector3 PathPoint(Vector3 a, Vector3 b, Vector3 c, int k, int nodes) => Curve(a, b, c, (k + 1) / (float)nodes);

    static void PathEnds(Player player, Vector3 start, out Vector3 pointB, out Vector3 pointC)
    {
        var p = player.Transform.Position;
        float h = player.Transform.LocalScale.Y;
        pointB = new Vector3(start.X, start.Y + p.Y + h + 0.5f, start.Z);
        pointC = new Vector3(p.X, p.Y + h, p.Z);
    }

    static Vector3 Curve(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        float s = System.Math.Clamp(t, 0f, 1f);
        var p = a + (b - a) * s;
        var q = b + (c - b) * s;
        return p + (q - p) * s;
    }

    void Collect()
    {
        ParticlesManager.instance.Spawn(ParticleType.Berry, Transform.Position, Vector3.Zero, null);
        World?.Count(BerriesEatenCounter);
        var player = Player.instance;
        if (player.attack.finitePunches) player.growth.Feed(berryValue);
        else BerriesSpawner.instance.OnCollect(this, berryValue);
        berryGO?.SetActive(false);
        isPickupable = false;
        Transform.SetParent(startParent, worldPositionStays: true);
        Transform.Position = startPosition;
        SetTrigger(true);
    }

    void SetTrigger(bool value)
    {
        var trigger = GetComponent<Collider>();
        if (trigger is not null) trigger.Enabled = value;
    }

    void RandomBerry() => BushVariants.Draw(berryVariants, ref currentIndex);
}
