namespace BerryBrute.Game.Core;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;

/// <summary>
/// Nothing falls for ever. Below <see cref="KillDepth"/> the creature is put back on the ground
/// where it last stood (or where it started), stopped; a person goes back to its spawn point; any
/// other body (a loose fragment, a ragdoll) is deactivated, which also hands a pooled one back.
/// Every such fall counts once as <see cref="FellOutCounter"/>. The level's
/// <see cref="GameplayManager"/> runs it every physics step: it looks at the creature and at the
/// bodies that are awake, never at resting ones, and allocates nothing.
/// </summary>
public sealed class OutOfWorld
{
    /// <summary>World height below which nothing is left to fall, units: far below every level's
    /// ground and anything thrown from a roof.</summary>
    public const float KillDepth = -50f;

    /// <summary>The run counter (<see cref="World.Count"/>) of things brought back or taken out.</summary>
    public const string FellOutCounter = "fellOut";

    /// <summary>Physics steps between looks at the ground under the creature (a quarter second).</summary>
    const int SafeCheckSteps = 12;

    /// <summary>How far below the creature's feet the ground may be for it to count as standing there.</summary>
    const float StandingReach = 0.75f;

    readonly List<RigidBody> below = new(16);

    // Where the creature goes when it falls out: the ground it last stood on, else where it was
    // when play began.
    Vector3 safePosition;
    bool hasSafePosition;
    int stepsToSafeCheck;

    /// <summary>One physics step's look at the creature and the awake bodies.</summary>
    public void Step(World world, Player? player)
    {
        var creature = player is not null && Component.Alive(player) ? player.rigidbody : null;
        if (creature is not null && Component.Alive(creature)) WatchCreature(world, creature);

        if (Physics.FindAwakeBodiesBelow(KillDepth, below) == 0) return;
        for (int i = 0; i < below.Count; i++)
        {
            var body = below[i];
            if (!Component.Alive(body) || ReferenceEquals(body, creature)) continue;
            var obj = body.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            var person = obj.GetComponent<PeopleAgent>();
            if (person is not null && person.spawnPoint.Y >= KillDepth)
            {
                body.Position = person.spawnPoint;
                body.Velocity = Vector3.Zero;
            }
            else obj.SetActive(false);
            world.Count(FellOutCounter);
        }
        below.Clear();
    }

    void WatchCreature(World world, RigidBody creature)
    {
        var position = creature.Position;
        if (!hasSafePosition)
        {
            // Where play begins is safe until the creature has stood anywhere else.
            safePosition = position;
            hasSafePosition = true;
        }
        if (position.Y < KillDepth)
        {
            creature.Position = safePosition;
            creature.Velocity = Vector3.Zero;
            world.Count(FellOutCounter);
            stepsToSafeCheck = SafeCheckSteps;
            return;
        }
        if (--stepsToSafeCheck > 0) return;
        stepsToSafeCheck = SafeCheckSteps;
        // Standing on the ground: that spot of ground is where a fall brings it back.
        var from = position + new Vector3(0f, StandingReach, 0f);
        // A ray that starts inside the ground (the creature sinking through it) proves nothing.
        if (Physics.Raycast(from, -Vector3.UnitY, 2f * StandingReach, 1 << GameLayers.Ground, out var hit, includeTriggers: false) && hit.Distance > 0f)
            safePosition = hit.Point;
    }
}
