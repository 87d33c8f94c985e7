namespace BerryBrute.Game.People;

using System.Collections;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Game.Util;

/// <summary>The level's manager of what people leave behind or send out; at the end of a game
/// it stops them and plays their end animation.</summary>
public sealed class PeopleAgentSpawner : Singleton<PeopleAgentSpawner>
{
    /// <summary>Ragdolls; the template's root carries the body that is thrown.</summary>
    public Pool<RigidBody> ragdollPool = new();

    /// <summary>The people that play the end-of-game animation.</summary>
    public List<Agent> agents = new();

    /// <summary>Seconds a thrown ragdoll stays before it is deactivated (back to its pool).</summary>
    public float ragdollDeactiveTime = 5f;

    /// <summary>Strength of the impulse that throws a ragdoll.</summary>
    public float ragdollForce = 10f;

    /// <summary>False after the game has ended: no more bullets, respawns or kill counts.</summary>
    public bool isWorking = true;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A level without ragdolls leaves the pool without a template.
        if (ragdollPool.poolTemplate is not null) ragdollPool.FillPool();
    }

    /// <summary>Throws a pooled ragdoll from where <paramref name="peopleAgent"/> stands, away from
    /// <paramref name="targetPosition"/> and strongly upward; it is put back after
    /// <see cref="ragdollDeactiveTime"/> seconds. Nothing when the pool is exhausted.</summary>
    public void RagdollRequest(PeopleAgent peopleAgent, Vector3 targetPosition)
    {
        var ragdoll = ragdollPool.Request();
        if (ragdoll is null) return;
        var ragdollObject = ragdoll.SceneObject;
        ragdollObject.SetActive(true);
        var person = peopleAgent.Transform;
        ragdoll.Transform.SetPositionAndRotation(person.Position, person.Rotation);
        var away = ragdoll.Transform.Position - targetPosition;
        float length = away.Length();
        var d = length > 1e-5f ? away / length : Vector3.Zero;
        var impulse = ragdollForce * (d + new Vector3(0f, 2f, 0f));
        ragdoll.AddForce(impulse, ForceMode.Impulse);
        StartRoutine(DeactiveRagdoll(ragdollObject));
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
            if (Component.Alive(agent)) agent.PlayGameOverAnimation(!isWin);
        }
    }

    IEnumerator DeactiveRagdoll(SceneObject ragdollObject)
    {
        yield return Wait.Seconds(ragdollDeactiveTime);
        ragdollObject.SetActive(false);
    }
}
