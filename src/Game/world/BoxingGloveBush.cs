namespace BerryBrute.Game.Town;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Player;
using BerryBrute.Game.Util;

/// <summary>
/// A bush with a boxing glove that turns on the spot. The creature walking into it takes the
/// glove at once (no flight) and gets <see cref="berryValue"/> punches back; the spawner puts a
/// fresh glove on the bush a little later. Not listed anywhere and never caught from a distance.
/// </summary>
[RequiresInScene(typeof(BoxingGloveSpawner))]
[RequiresInScene(typeof(ParticlesManager))]
public sealed class BoxingGloveBush : Behaviour
{
    /// <summary>The glove; shown while it can be taken.</summary>
    public SceneObject? berryGO;

    /// <summary>Alternative glove models; the one at <see cref="currentIndex"/> is active.</summary>
    public SceneObject[] berryVariants = [];

    /// <summary>Punches given when taken.</summary>
    public int berryValue = 1;

    /// <summary>Turning speed about the bush's up axis, degrees per second.</summary>
    public float rotateSpeed = 125f;

    /// <summary>Whether the glove can be taken now.</summary>
    public bool isPickupable;

    public int currentIndex;

    protected override void Start()
    {
        RandomBerry();
        isPickupable = true;
    }

    protected override void Update()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateSpeed * Time.DeltaTime * Rotation3.Deg2Rad);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPickupable && other.SceneObject.GetComponent<Player>() is not null) Collect();
    }

    /// <summary>Puts a fresh glove on the bush and makes it takeable again.</summary>
    public void Respawn()
    {
        ParticlesManager.instance.Spawn(ParticleType.Hit, Transform.Position, Vector3.Zero, null);
        isPickupable = true;
        RandomBerry();
        berryGO?.SetActive(true);
    }

    void Collect()
    {
        ParticlesManager.instance.Spawn(ParticleType.Berry, Transform.Position, Vector3.Zero, null);
        BoxingGloveSpawner.instance.OnCollect(this, berryValue);
        berryGO?.SetActive(false);
        isPickupable = false;
    }

    void RandomBerry() => BushVariants.Draw(berryVariants, ref currentIndex);
}
