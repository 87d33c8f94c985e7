namespace BerryBrute.Game.Town;

using BerryBrute.Game.Content;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Fracture;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;
using BerryBrute.Game.UI;
using BerryBrute.Game.Util;

/// <summary>
/// A destructible building: whole until the creature first turns on it, then its bricks stand
/// in columns and every landed hit knocks the columns nearest to the creature loose. It dies
/// when too few columns are left or its health runs out: the rest is thrown down, its roof
/// shooters fly off, its berry bush jumps to the creature and it leaves the registry.
/// </summary>
[RequiresInScene(typeof(BuildingManager))]
[RequiresInScene(typeof(ParticlesManager))]
[RequiresInScene(typeof(CameraShake))]
[RequiresInScene(typeof(FloatingTextManager))]
[RequiresInScene(typeof(Player))]
public partial class Building : Damageable
{
    /// <summary>The pre-fractured model; filled from this object when left empty in the editor.</summary>
    public FracturedObject? fractureObject;

    /// <summary>While set, the building ignores all damage.</summary>
    public Building? parentBuilding;

    /// <summary>A food bush standing on the building; it jumps to the creature at death.</summary>
    public BerryBush? connectedBerryBush;

    /// <summary>The shooters on the roof; each becomes a ragdoll at death.</summary>
    public PeopleRoofAttack[] roofPeoples = [];

    /// <summary>Never loses health (dies only by losing columns); its small columns are merged.</summary>
    public bool brickBuilding;

    /// <summary>Every brick body, gathered at demolition in the order found.</summary>
    [NonSerialized] public List<RigidBody>? elements;

    /// <summary>Set once the building has been demolished.</summary>
    [NonSerialized] public bool elementsCreated;

    /// <summary>Compared by the brick rule after each fall.</summary>
    public int fallenElements;

    /// <summary>The camera shake of every landed hit: about 12 pixels on a 720-pixel-high
    /// window from the first town's follow camera.</summary>
    public CameraShake.Properties hitProperties = new(0.4f, 0.5f, 10f, 5f, 0.25f, 0.15f, 0.15f, 0.03f);

    /// <summary>The camera shake when the whole building comes down: about 25 pixels, longer and
    /// with a little tilt. It replaces the shake of the hit that brought it down.</summary>
    public CameraShake.Properties collapseProperties = new(0.4f, 1.1f, 18f, 5f, 0.5f, 0.3f, 0.2f, 0.06f);

    /// <summary>The standing columns; made fresh before the first frame.</summary>
    [NonSerialized] public Column columns = new();

    public Building()
    {
        currentHealth = 100f;
        maxHealth = 100f;
    }

    protected override void OnValidate()
    {
        if (fractureObject is null) fractureObject = GetComponent<FracturedObject>();
    }

    protected override void Start()
    {
        BuildingManager.instance.AddBuilding(this);
        fractureObject?.Prepare();
        columns = new Column();
        if (fractureObject?.RigidBody is { } body)
        {
            body.isKinematic = true;
            body.constraints = RigidBodyConstraints.FreezeAll;
        }
    }

    /// <summary>False once dead; otherwise demolishes the building on the first question and
    /// answers whether the creature can reach its nearest column. The argument is not used: the
    /// reach is measured from the creature.</summary>
    public override bool InRange(Transform targetTransform)
    {
        if (isDead) return false;
        FillElements();
        return columns.CheckColumn(out _);
    }

    /// <summary>One hit: knocks loose the creature's number of columns, nearest first, when the
    /// nearest is within reach; then health and the column count decide whether it dies.</summary>
    public override void TakeDamage(DamageInfo damageInfo)
    {
        // Everything still standing was thrown down at death; later hits of the same frame find nothing.
        if (isDead) return;
        if (Alive(parentBuilding)) return;
        if (!columns.CheckColumn(out var nearest)) return;
        if (nearest.LengthSquared() < 1e-10f) return;

        // The dust and sparks burst from the struck wall, where the creature can see them, not
        // from the building's own position in the middle of its footprint.
        var player = Player.instance;
        var hitPoint = HitPoint(nearest, player.Transform.Position);
        ParticlesManager.instance.BuildingHit(hitPoint, Vector3.Zero, null);
        GameSounds.Play(GameSound.Crumble, gain: 0.7f);
        CameraShake.instance.StartShake(hitProperties);
        FloatingText(damageInfo);
        var rule = GameRule.instance;
        if (rule is not null && rule.useGameRules) rule.BuildingHit();

        int count = player.attack.numberOfColumnsDestroyAtOnce;
        for (int i = 0; i < count && !isDead; i++)
            FallColumn(columns.ClosestPoint(player.Transform.Position), PushCentre(hitPoint, player.Transform.Position), damageInfo);

        if (!brickBuilding) ModifyHealth(-damageInfo.amount, damageInfo);
        if (!columns.ContainsRequestColumns()) Death(damageInfo);
    }

    /// <summary>The death sequence: the bush jumps, the roof shooters fly, the building leaves
    /// the registry, everything still standing is thrown down and the object goes.</summary>
    protected override void OnDeath(DamageInfo? damageInfo)
    {
        if (Alive(connectedBerryBush))
        {
            connectedBerryBush!.ThrowTo(Player.instance);
        }
        for (int i = 0; i < roofPeoples.Length; i++)
        {
            var shooter = roofPeoples[i];
            if (Alive(shooter)) PeopleAgentSpawner.instance.RagdollRequest(shooter.agent, Transform.Position);
        }
        // The whole building coming down: the crumble, deeper and at full strength, a cloud as
        // wide as the building and a heavier shake.
        GameSounds.Play(GameSound.Crumble, pitch: 0.75f);
        ParticlesManager.instance.BuildingCollapse(Transform.Position, Vector3.Zero, null);
        CameraShake.instance.StartShake(collapseProperties);
        var manager = BuildingManager.instance;
        manager.RemoveBuilding(this);
        // What still stands bursts outward from the building's own foot.
        manager.DestroyBuilding(columns.GetAllColumn(), 30f, Transform.Position);
        World?.Destroy(SceneObject);
    }

    void FillElements()
    {
        if (fractureObject is not null && !elementsCreated)
        {
            elementsCreated = true;
            fractureObject.Shatter();
            // The standing bricks are the walls now (see BuildingManager).
            SceneObject.Layer = GameLayers.Ruin;
            // Bricks knocked loose cast a shadow while they fly and tumble.
            if (fractureObject.FragmentRoot is { } fragments) fragments.AddComponent<BlobShadow>().perChild = true;
            var found = new List<RigidBody>();
            fractureObject.FragmentRoot?.GetComponentsInChildren(found);
            elements = found;
            for (int i = 0; i < found.Count; i++) columns.Add(found[i]);
            columns.Reserve(found.Count);
        }
        if (brickBuilding) columns.Sort();
    }

    void FallColumn(Vector2 pos, Vector3 pushCentre, DamageInfo damageInfo)
    {
        if (columns.DidFall(pos, out var rBodies)) BuildingManager.instance.DestroyBuilding(rBodies, 5f, pushCentre);
        if (brickBuilding && elements is not null && elements.Count <= fallenElements) Death(damageInfo);
    }

    /// <summary>Where a hit lands: on the struck column's cell, half a unit out toward the
    /// creature, at the height of the creature's fist (never above the roof).</summary>
    Vector3 HitPoint(Vector2 column, Vector3 creature)
    {
        var cell = new Vector3(column.X + 0.5f, 0f, column.Y + 0.5f);
        var toCreature = new Vector3(creature.X - cell.X, 0f, creature.Z - cell.Z);
        float length = toCreature.Length();
        if (length > 1e-4f) cell += toCreature * (0.5f / length);
        float top = fractureObject?.layout is { } layout ? layout.Bounds.Max.Y * Transform.LossyScale.Y : 2f;
        cell.Y = Transform.Position.Y + System.Math.Clamp(1.2f, 0f, top);
        return cell;
    }

    /// <summary>A loose column is pushed away from the hit: from a point on the ground a unit
    /// toward the creature from where the hit landed, so its bricks fly off the creature's fist
    /// and up (the push lifts from a unit below its centre).</summary>
    Vector3 PushCentre(Vector3 hitPoint, Vector3 creature)
    {
        var back = new Vector3(creature.X - hitPoint.X, 0f, creature.Z - hitPoint.Z);
        float length = back.Length();
        var centre = length > 1e-4f ? hitPoint + back * (1f / length) : hitPoint;
        centre.Y = Transform.Position.Y;
        return centre;
    }

    void FloatingText(DamageInfo damageInfo) => FloatingTextManager.instance.SpawnDamageNumber(Transform.Position, damageInfo.amount);
}
