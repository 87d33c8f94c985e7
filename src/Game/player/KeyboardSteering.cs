namespace BerryBrute.Game.Player;

using System.Numerics;
using BerryBrute.Engine;

/// <summary>
/// Desktop steering: the "Horizontal" and "Vertical" axes (WASD, arrows, a gamepad's left stick)
/// steer the creature through the same <see cref="PlayerAgent.ApplyMovementDirection"/> as the
/// on-screen stick, so they lean the camera the same way. While a touch is held the stick has
/// the creature; when the axes return to rest the creature gets (0, 0) once.
/// </summary>
public sealed class KeyboardSteering : Behaviour
{
    /// <summary>The creature steered; filled with the agent of this object when empty.</summary>
    public PlayerAgent agent = null!;

    [NonSerialized] bool steering;

    protected override void OnValidate() => agent ??= GetComponent<PlayerAgent>()!;

    protected override void Update()
    {
        var world = World;
        if (world is null) return;
        var input = world.Input;
        if (input.PointerHeld)
        {
            // The touch steers now; its lift sends the stop.
            steering = false;
            return;
        }
        var direction = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        float lengthSquared = direction.LengthSquared();
        if (lengthSquared < 1e-10f)
        {
            if (!steering) return;
            steering = false;
            agent.ApplyMovementDirection(Vector2.Zero);
            return;
        }
        // Two keys at once steer diagonally at the stick's full deflection, not beyond it.
        if (lengthSquared > 1f) direction /= MathF.Sqrt(lengthSquared);
        steering = true;
        agent.ApplyMovementDirection(direction);
    }
}
