namespace BerryBrute.Game.People;

using BerryBrute.Game.Content;
using System.Collections;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Game.Util;

/// <summary>
/// The level's manager of what people leave behind or send out: pooled bullets for the shooters,
/// a pooled ragdoll thrown away from the killer for each death, the kill count and the respawn.
/// At the end of a game it stops all of this and plays the people's end animation.
/// </summary>
public sealed class PeopleAgentSpawner : Singleton<PeopleAgentSpawner>
{
    /// <summary>Counter of the run report: kills counted while the spawner was working.</summary>
    public const string KillsCounter = "kills";

    /// <summary>Counter of the run report: bullets fired.</summary>
    public const string BulletsFiredCounter = "bulletsFired";

    /// <summary>Bullets for every shooter.</summary>
    public Pool<AgentBullet> bulletPool = new();

    /// <summary>Ragdolls; the template's root carries the body that is thrown.</summary>
    public Pool<RigidBody> ragdollPool = new();

    /// <summary>The people that play the end-of-game animation.</summary>
    public List<PeopleAgent> agents = new();

    /// <summary>Seconds between a death and the respawn; exactly −1: never.</summary>
    public float spawnTime = 15f;

    /// <summary>Seconds a thrown ragdoll stays before it is deactivated (back to its pool).</summary>
    public float ragdollDeactiveTime = 5f;

    /// <summary>Strength of the impulse that throws a ragdoll.</summary>
    public float ragdollForce = 10f;

    /// <summary>False after the game has ended: no more bullets, respawns or kill counts.</summary>
    public bool isWorking = true;

    // People shoot and fall: a level with people needs both pools' templates.
    protected override void OnValidate()
    {
        if (agents.Count == 0) return;
        if (bulletPool.poolTemplate is null) throw new InvalidOperationException("field 'bulletPool.poolTemplate' is missing; the level has people, who shoot bullets");
        if (ragdollPool.poolTemplate is null) throw new InvalidOperationException("field 'ragdollPool.poolTemplate' is missing; the level has people, who fall as ragdolls");
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // A level without people leaves its pools without templates.
        if (bulletPool.poolTemplate is not null) bulletPool.FillPool();
        if (ragdollPool.poolTemplate is not null) ragdollPool.FillPool();
    }

    /// <summary>A person with a behaviour died: while working, its respawn is scheduled and the
    /// kill counted; its ragdoll flies in any case.</summary>
    public void OnDeath(PeopleAgent peopleAgent, Vector3 targetPosition)
    {
        if (isWorking)
        {
            StartRoutine(Respawn(peopleAgent));
            GameplayKillManager.instance.OnAgentKill();
            World?.Count(KillsCounter);
        }
        RagdollRequest(peopleAgent, targetPosition);
    }

    /// <summary>A routine (not started): after <see cref="spawnTime"/> seconds the person comes
    /// back, if the spawner still works and the person still exists.</summary>
    public IEnumerator Respawn(PeopleAgent peopleAgent)
    {
        if (spawnTime == -1f) yield break;
        yield return Wait.Seconds(spawnTime);
        if (isWorking && Alive(peopleAgent)) peopleAgent.Respawn();
    }

    /// <summary>Throws a pooled ragdoll from where <paramref name="peopleAgent"/> stands, away from
    /// <paramref name="targetPosition"/> and strongly upward (straight up when the two coincide);
    /// it is put back after <see cref="ragdollDeactiveTime"/> seconds. Nothing when the pool is
    /// exhausted.</summary>
    public void RagdollRequest(PeopleAgent peopleAgent, Vector3 targetPosition)
    {
        var ragdoll = ragdollPool.Request();
        if (ragdoll is null) return;
        var ragdollObject = ragdoll.SceneObject;
        ragdollObject.SetActive(true);
        var person = peopleAgent.Transform;
        ragdoll.Transform.SetPositionAndRotation(person.Position, person.Rotation);
        var d = (ragdoll.Transform.Position - targetPosition).NormalizedOrZero();
        ragdoll.AddForce(ragdollForce * (d + new Vector3(0f, 2f, 0f)), ForceMode.Impulse);
        StartRoutine(DeactiveRagdoll(ragdollObject));
    }

    /// <summary>Fires a pooled bullet from <paramref name="muzzlePosition"/> at the target's
    /// position plus <paramref name="targetOffset"/>. Nothing once the game has ended or when
    /// the pool is exhausted.</summary>
    public void ShootRequest(Transform target, Vector3 targetOffset, Vector3 muzzlePosition, float damage, PeopleAgent source)
    {
        if (!isWorking) return;
        var bullet = bulletPool.Request();
        if (bullet is null) return;
        bullet.SceneObject.SetActive(true);
        bullet.Transform.SetPositionAndRotation(muzzlePosition, Quaternion.Identity);
        bullet.source = source;
        bullet.Initialize(target.Position + targetOffset, damage);
        World?.Count(BulletsFiredCounter);
        GameSounds.Play(GameSound.Gunshot, gain: 0.45f, spread: 0.1f);
    }

    /// <summary>Sets the working flag and plays every listed person's end animation with the
    /// player's result inverted.</summary>
    public void GameOver(bool isWorking, bool isWin)
    {
        this.isWorking = isWorking;
        var list = agents;
        for (int i = 0; i < list.Count; i++)
        {
            var agent = list[i];
            if (Alive(agent)) agent.PlayGameOverAnimation(!isWin);
        }
    }

    /// <summary>A routine (not started): deactivates the ragdoll after <see cref="ragdollDeactiveTime"/> seconds.</summary>
    public IEnumerator DeactiveRagdoll(SceneObject ragdollObject)
    {
        yield return Wait.Seconds(ragdollDeactiveTime);
        ragdollObject.SetActive(false);
    }
}
