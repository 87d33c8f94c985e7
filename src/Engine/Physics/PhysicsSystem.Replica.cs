using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace BerryBrute.Engine.Physics;

/// <summary>
/// The simulation as a plain Jitter world, for weighing what the game's physics layer costs on
/// top of the simulation it drives.
/// </summary>
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// A new Jitter world holding a copy of every body now simulated: the same shapes (sharing
    /// their geometry), pose, velocities, motion type, mass and inertia, damping, gravity and
    /// allowed motion, sleep delay, asleep where the body is; the same gravity, solver passes, solve mode and
    /// substeps; and a pair filter with this world's layer matrix. Triggers are left out (they
    /// push nothing), and so is everything the game does between steps: no moves, forces or
    /// callbacks. Step it <see cref="StepsPerFixedStep"/> times a fixed step, each
    /// <see cref="StepSeconds"/> long, as this system does.
    /// Allocates; the caller disposes it, and the copy is good only while this world's shapes
    /// are not refitted. Step it on the calling thread or, like this system, threaded only with
    /// at least <see cref="ThreadedMinAwake"/> bodies awake.
    /// </summary>
    public JWorld CopyToPlainSimulation()
    {
        Flush();
        var copy = new JWorld
        {
            SolveMode = jitter.SolveMode,
            Gravity = jitter.Gravity,
            SolverIterations = jitter.SolverIterations,
            SubstepCount = jitter.SubstepCount,
        };
        var layers = (uint[])collisionMatrix.Clone();
        copy.BroadPhaseFilter = new LayerPairs(layers);
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.Removed) continue;
            var from = e.Body;
            Jitter2.Dynamics.RigidBody? to = null;
            for (int k = 0; k < e.Colliders.Count; k++)
            {
                var ce = e.Colliders[k];
                if (ce.Shape is not { } shape || !ce.Attached || ce.Collider.isTrigger) continue;
                if (to is null)
                {
                    to = copy.CreateRigidBody();
                    to.Position = from.Position;
                    to.Orientation = from.Orientation;
                }
                to.AddShape(new LayeredShape(shape.OriginalShape, shape.Translation, shape.Transformation, ce.Collider.SceneObject.Layer), MassInertiaUpdateMode.Preserve);
            }
            if (to is null) continue;
            to.MotionType = from.MotionType;
            if (from.MotionType != MotionType.Static)
            {
                to.SetMassInertia(from.InverseInertia, 1f / from.Mass, setAsInverse: true);
                to.Velocity = from.Velocity;
                to.AngularVelocity = from.AngularVelocity;
            }
            to.Damping = from.Damping;
            to.DeactivationTime = from.DeactivationTime;
            to.DeactivationThreshold = from.DeactivationThreshold;
            to.AffectedByGravity = from.AffectedByGravity;
            to.AllowedMotion = from.AllowedMotion;
            to.Friction = from.Friction;
            to.Restitution = from.Restitution;
            if (!from.IsActive) to.SetActivationState(false);
        }
        // Builds the broad phase's tree and pairs, so the first timed step is not a cold one. (New
        // bodies still miss gravity's pull in the copy's first step, as in any new world.)
        StepAlone(copy, 0f);
        return copy;
    }

    /// <summary>Simulation steps in one fixed step: fixed steps longer than <see cref="MaxStepSeconds"/>
    /// are cut into equal pieces (one, solved in substeps, with <see cref="SolveInSubsteps"/>).</summary>
    public int StepsPerFixedStep => SolveInSubsteps ? 1 : Pieces(World.Clock.FixedDeltaTime);

    /// <summary>Length of each of the <see cref="StepsPerFixedStep"/> simulation steps, seconds.</summary>
    public float StepSeconds => SubStep(World.Clock.FixedDeltaTime);

    /// <summary>A copied shape and the layer of the collider it came from.</summary>
    sealed class LayeredShape(RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix transform, int layer)
        : TransformedShape(shape, translation, transform)
    {
        public int Layer { get; } = layer;
    }

    /// <summary>The layer matrix of the copied world, nothing more.</summary>
    sealed class LayerPairs(uint[] matrix) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not LayeredShape a || proxyB is not LayeredShape b) return true;
            return (matrix[a.Layer] & (1u << b.Layer)) != 0;
        }
    }
}
