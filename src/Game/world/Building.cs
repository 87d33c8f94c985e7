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

    /// <summary>The camera shake of every landed hit.</summary>
    public CameraShake.Properties hitProperties = new(0.4f, 0.1f, 5f, 5f, 0.125f, 0.15f, 0.15f, 0f);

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

        ParticlesManager.instance.BuildingHit(Transform.Position, Vector3.Zero, null);
        GameSounds.Play(GameSound.Crumble, gain: 0.7f);
        CameraShake.instance.StartShake(hitProperties);
        FloatingText(damageInfo);
        var rule = GameRule.instance;
        if (rule is not null && rule.useGameRules) rule.BuildingHit();

        var player = Player.instance;
        int count = player.attack.numberOfColumnsDestroyAtOnce;
        for (int i = 0; i < count && !isDead; i++)
            FallColumn(columns.ClosestPoint(player.Transform.Position), damageInfo);

        if (!brickBuilding) ModifyHealth(-damageInfo.amount, damageInfo);
        if (!columns.ContainsRequestColumns()) Death(damageInfo);
    }

    /// <summary>The death sequence: the bush jumps, the roof shooters fly, the building leaves
    /// the registry, everything still standing is thrown down and the object goes.</summary>
    protected override void OnDeath(DamageInfo? damageInfo)
    {
        if (Alive(connectedBerryBush))
        {
            var player = Player.instance;
            player.StartRoutine(connectedBerryBush!.JumpTo(player));
        }
        for (int i = 0; i < roofPeoples.Length; i++)
        {
            var shooter = roofPeoples[i];
            if (Alive(shooter)) PeopleAgentSpawner.instance.RagdollRequest(shooter.agent, Transform.Position);
        }
        // The whole building coming down: the crumble, deeper and at full strength.
        GameSounds.Play(GameSound.Crumble, pitch: 0.75f);
        var manager = BuildingManager.instance;
        manager.RemoveBuilding(this);
        manager.DestroyBuilding(columns.GetAllColumn(), 30f);
        World?.Destroy(SceneObject);
    }

    void FillElements()
    {
        if (fractureObject is not null && !elementsCreated)
        {
            elementsCreated = true;
            fractureObject.Shatter();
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

    void FallColumn(Vector2 pos, DamageInfo damageInfo)
    {
        if (columns.DidFall(pos, out var rBodies)) BuildingManager.instance.DestroyBuilding(rBodies, 5f);
        if (brickBuilding && elements is not null && elements.Count <= fallenElements) Death(damageInfo);
    }

    void FloatingText(DamageInfo damageInfo) => FloatingTextManager.instance.SpawnDamageNumber(Transform.Position, damageInfo.amount);
}
