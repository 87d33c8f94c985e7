namespace BerryBrute.Game.Tests.People;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Particles;
using BerryBrute.Engine.Physics;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Camera;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Tests.Player;
using BerryBrute.Game.UI;
using BerryBrute.Game.Util;

/// <summary>
/// A level built in code with what the townspeople call: the game flow and its menus, floating
/// texts, a hit-spark pool, screen-edge markers, kill streaks, the people spawner with small
/// bullet and ragdoll pools, a camera rig and a creature that stands still at the origin (its
/// walking, punching and growth are switched off, so a test sets its scale by hand; gravity is
/// off, so it floats where it is put). People are added with <see cref="AddPerson"/>,
/// <see cref="AddGroup"/> and <see cref="AddRoofShooter"/>; nothing has started yet. Step it
/// through <see cref="host"/>.
/// </summary>
sealed class PeopleLevel
{
    public const string BulletPoolName = "Bullets";
    public const string RagdollPoolName = "Ragdolls";

    /// <summary>Where a shooter's muzzle sits on the person.</summary>
    public static readonly Vector3 MuzzleOffset = new(0f, 1f, 0.3f);

    /// <summary>Opacity of a marker as its template makes it: neither shown (1) nor faded (0).</summary>
    public const float MarkerTemplateAlpha = 0.5f;

    public readonly World world;
    public readonly SimulationHost host;
    public readonly PhysicsSystem physics;
    public readonly GameplayManager gameplay;
    public readonly FloatingTextManager texts;
    public readonly ParticlesManager particles;
    public readonly EnemyIndicatorManager markers;
    public readonly GameplayKillManager kills;
    public readonly PeopleAgentSpawner spawner;
    public readonly CameraController rig;
    public readonly Player player;
    public readonly PlayerGrowth growth;
    public readonly RigidBody creatureBody;
    public readonly Transform creature;
    public readonly AnimatorController peopleController;

    public PeopleLevel(int bullets = 4, int maxBullets = 8, int ragdolls = 4, int maxRagdolls = 8, Action<PeopleAgentSpawner>? setUp = null)
    {
        world = new World(new WorldOptions { EchoErrors = false });
        host = new SimulationHost(world);
        physics = PhysicsSystem.Install(world);
        // The thrown bodies meet nothing, so the first step after a throw shows the impulse alone.
        physics.IgnoreLayerCollision(GameLayers.Ragdoll, GameLayers.Ragdoll);
        physics.IgnoreLayerCollision(GameLayers.Ragdoll, GameLayers.Player);
        physics.IgnoreLayerCollision(GameLayers.Ragdoll, GameLayers.People);
        UiSystem.Install(world);

        gameplay = world.CreateObject("Gameplay").AddComponent<GameplayManager>();
        world.CreateObject("Menus").AddComponent<MenuManager>();
        var ui = new Engine.Levels.TemplateRegistry();
        UiTemplates.Register(ui);
        texts = world.Instantiate(ui.Get("FloatingTextManager")).GetComponent<FloatingTextManager>()!;
        particles = AddParticles(world);
        markers = AddMarkers(world);

        var spawnerObject = new SceneObject("People");
        spawner = spawnerObject.AddComponent<PeopleAgentSpawner>();
        spawner.bulletPool = new Pool<AgentBullet> { poolName = BulletPoolName, poolTemplate = BulletTemplate(), defaultCapacity = bullets, maxCapacity = maxBullets };
        spawner.ragdollPool = new Pool<RigidBody> { poolName = RagdollPoolName, poolTemplate = RagdollTemplate(), defaultCapacity = ragdolls, maxCapacity = maxRagdolls };
        setUp?.Invoke(spawner);
        world.Adopt(spawnerObject, null);

        var creatureObject = BareCreature();
        world.Adopt(creatureObject, null);
        player = creatureObject.GetComponent<Player>()!;
        growth = player.growth;
        creatureBody = player.rigidbody;
        creature = creatureObject.Transform;
        gameplay.Set("player", player);

        kills = world.CreateObject("Kills").AddComponent<GameplayKillManager>();
        kills.player = player;

        rig = CreatureLevel.AddCameraRig(world, creature);
        var shakeObject = new SceneObject("Camera Shake");
        shakeObject.AddComponent<CameraShake>();
        world.Adopt(shakeObject, rig.cameraBody);

        peopleController = new AnimatorController("Person");
        peopleController.AddFloat("locomotionSpeed");
        peopleController.AddTrigger("getHit");
        peopleController.AddTrigger("attack");
        peopleController.AddTrigger("winTrigger");
        peopleController.AddTrigger("loseTrigger");
    }

    /// <summary>The creature's uniform scale (its growth is off, so it stays as set).</summary>
    public float CreatureScale
    {
        set => creature.LocalScale = new Vector3(value);
    }

    /// <summary>Places the creature and its body at once.</summary>
    public Vector3 CreatureAt
    {
        set => creatureBody.Position = value;
    }

    /// <summary>A person on the People layer with a kinematic body and an animator declaring the
    /// people's parameters. With <paramref name="aim"/> it gets a behaviour aimed at the creature;
    /// with <paramref name="shooter"/> also a gun with its muzzle child and, with
    /// <paramref name="alert"/>, an alert sign child resting at scale 0. With
    /// <paramref name="label"/> a health label follows it. Listed in the spawner's
    /// <c>agents</c>.</summary>
    public PeopleAgent AddPerson(string name, Vector3 position, bool aim = true, bool shooter = true, bool alert = false, bool label = false)
    {
        var obj = new SceneObject(name) { Layer = GameLayers.People };
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.isKinematic = true;
        obj.AddComponent<CapsuleCollider>().radius = 0.3f;
        var animator = obj.AddComponent<Animator>();
        animator.controller = peopleController;
        var agent = obj.AddComponent<PeopleAgent>();
        agent.ApplyComponents(body, animator);
        if (aim)
        {
            var behaviour = obj.AddComponent<PeopleAgentAim>();
            behaviour.agent = agent;
            behaviour.target = creature;
            agent.aim = behaviour;
            if (shooter)
            {
                var gun = obj.AddComponent<PeopleAgentAttack>();
                gun.animator = animator;
                gun.agent = agent;
                gun.aim = behaviour;
                gun.muzzlePosition = Child(obj, "Muzzle", MuzzleOffset).Transform;
                if (alert)
                {
                    var sign = Child(obj, "Alert", new Vector3(0f, 2.2f, 0f));
                    sign.Transform.LocalScale = Vector3.Zero;
                    gun.alertGO = sign;
                }
                behaviour.attack = gun;
            }
        }
        world.Adopt(obj, null);
        if (label)
        {
            var labelObject = world.CreateObject(name + " Label");
            var punches = labelObject.AddComponent<RemainingPunches>();
            punches.textComponent = labelObject.AddComponent<WorldText>();
            punches.target = obj.Transform;
            agent.remainingPunches = punches;
        }
        spawner.agents.Add(agent);
        return agent;
    }

    /// <summary>A leader and its followers, each a person as <see cref="AddPerson"/> makes it.</summary>
    public (PeopleAgent Leader, PeopleAgent[] Followers) AddGroup(Vector3 leaderPosition, Vector3[] followerPositions, bool followerAims = true, bool label = false)
    {
        var leader = AddPerson("Leader", leaderPosition, label: label);
        var followers = new PeopleAgent[followerPositions.Length];
        for (int i = 0; i < followers.Length; i++)
        {
            followers[i] = AddPerson("Follower " + i, followerPositions[i], aim: followerAims);
            followers[i].mimicSource = leader;
        }
        leader.mimicTargets = followers;
        return (leader, followers);
    }

    /// <summary>A roof shooter: a person without a behaviour and its roof gun aimed at the creature.</summary>
    public PeopleRoofAttack AddRoofShooter(Vector3 position, float range = 5f)
    {
        var obj = new SceneObject("Roof Shooter") { Layer = GameLayers.People };
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.isKinematic = true;
        var animator = obj.AddComponent<Animator>();
        animator.controller = peopleController;
        var agent = obj.AddComponent<PeopleAgent>();
        agent.ApplyComponents(body, animator);
        var gun = obj.AddComponent<PeopleRoofAttack>();
        gun.animator = animator;
        gun.agent = agent;
        gun.target = creature;
        gun.muzzlePosition = Child(obj, "Muzzle", MuzzleOffset).Transform;
        gun.rangeMinMax = new Vector2(range, 5f);
        world.Adopt(obj, null);
        return gun;
    }

    /// <summary>A body on the Building layer that bullets may pass: dynamic (so triggers see it)
    /// and weightless, with a probe that notes what entered it.</summary>
    public TriggerProbe AddObstacle(string name, Vector3 position, Vector3 size, int layer = GameLayers.Building)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.useGravity = false;
        body.constraints = RigidBodyConstraints.FreezeAll;
        obj.AddComponent<BoxCollider>().size = size;
        var probe = obj.AddComponent<TriggerProbe>();
        world.Adopt(obj, null);
        return probe;
    }

    public IReadOnlyList<AgentBullet> Bullets => spawner.bulletPool.pool;
    public IReadOnlyList<RigidBody> Ragdolls => spawner.ragdollPool.pool;

    public int ActiveBullets => CountActive(spawner.bulletPool.pool);
    public int ActiveRagdolls => CountActive(spawner.ragdollPool.pool);

    /// <summary>Bullets fired so far (the run report's counter).</summary>
    public int Shots => Counter(PeopleAgentSpawner.BulletsFiredCounter);

    public int Counter(string name) => world.Counters.TryGetValue(name, out int n) ? n : 0;

    /// <summary>The floating texts showing now, oldest first.</summary>
    public List<WorldText> FloatingTexts()
    {
        var list = new List<WorldText>();
        var parent = texts.floatingTextsParent!;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.GetComponent<FloatingText>() is { } text && !text.SceneObject.IsDestroyPending) list.Add(text.textComponent);
        return list;
    }

    /// <summary>The hit sparks playing now.</summary>
    public List<ParticleSystem> PlayingSparks()
    {
        var list = new List<ParticleSystem>();
        foreach (var entry in particles.dataPerType[ParticleType.Hit].particlePooler)
            if (entry.SceneObject.ActiveInHierarchy) list.Add(entry);
        return list;
    }

    /// <summary>The marker of <paramref name="agent"/>, if it has one.</summary>
    public EnemyIndicator? MarkerOf(PeopleAgent agent) => markers.indicatorsPerAgent.TryGetValue(agent, out var marker) ? marker : null;

    static int CountActive<T>(List<T> pool) where T : Component
    {
        int n = 0;
        foreach (var entry in pool) if (entry.SceneObject.ActiveSelf) n++;
        return n;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    static SceneObject BareCreature()
    {
        var obj = CreatureLevel.BareCreature([], label: null);
        obj.Layer = GameLayers.Player;
        var body = obj.GetComponent<RigidBody>()!;
        body.useGravity = false;
        body.constraints = RigidBodyConstraints.FreezeRotation;
        obj.AddComponent<SphereCollider>().radius = 0.5f;
        // It stands where a test puts it: no steering, no punches, no growth rewriting its scale.
        obj.GetComponent<PlayerAgent>()!.Enabled = false;
        obj.GetComponent<PlayerAttack>()!.Enabled = false;
        obj.GetComponent<PlayerGrowth>()!.Enabled = false;
        return obj;
    }

    static ParticlesManager AddParticles(World world)
    {
        var spark = new SceneObject("Spark");
        var system = spark.AddComponent<ParticleSystem>();
        system.burstCount = 1;
        var obj = new SceneObject("Particles");
        var manager = obj.AddComponent<ParticlesManager>();
        manager.particleDatas = [new ParticleData { particleType = ParticleType.Hit, defaultCapacity = 4, maxCapacity = 20, particleTemplates = [system] }];
        world.Adopt(obj, null);
        return manager;
    }

    static EnemyIndicatorManager AddMarkers(World world)
    {
        var template = new SceneObject("Marker");
        var marker = template.AddComponent<EnemyIndicator>();
        marker.canvasGroup = template.AddComponent<UiGroup>();
        marker.canvasGroup.alpha = MarkerTemplateAlpha;
        var graphic = new SceneObject("Graphic");
        graphic.Transform.SetParent(template.Transform, false);
        marker.indicator = graphic.Transform;
        var obj = new SceneObject("Markers");
        var manager = obj.AddComponent<EnemyIndicatorManager>();
        manager.indicatorTemplate = marker;
        manager.indicatorParent = obj.Transform;
        world.Adopt(obj, null);
        return manager;
    }

    /// <summary>A bullet: a small trigger sphere on the Bullet layer with a trail.</summary>
    static AgentBullet BulletTemplate()
    {
        var obj = new SceneObject("Bullet") { Layer = GameLayers.Bullet };
        obj.AddComponent<SphereCollider>().radius = 0.1f;
        obj.GetComponent<SphereCollider>()!.isTrigger = true;
        var bullet = obj.AddComponent<AgentBullet>();
        bullet.trailRenderer = obj.AddComponent<TrailRenderer>();
        return bullet;
    }

    /// <summary>A ragdoll: one weightless box body on the Ragdoll layer, so its velocity after a
    /// throw is the impulse divided by its mass.</summary>
    static RigidBody RagdollTemplate()
    {
        var obj = new SceneObject("Ragdoll") { Layer = GameLayers.Ragdoll };
        var body = obj.AddComponent<RigidBody>();
        body.useGravity = false;
        body.mass = 2f;
        obj.AddComponent<BoxCollider>().size = new Vector3(0.4f, 1.6f, 0.3f);
        return body;
    }
}

/// <summary>Notes every trigger that entered its object.</summary>
sealed class TriggerProbe : Behaviour
{
    public readonly List<string> entered = new();

    protected override void OnTriggerEnter(Collider other) => entered.Add(other.SceneObject.Name);
}
