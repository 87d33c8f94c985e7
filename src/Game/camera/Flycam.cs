namespace BerryBrute.Game.Camera;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.Input;

/// <summary>
/// Developer aid: turns its object (normally the camera) into a free-flying camera. The mouse
/// turns it, WASD or the arrows fly it (Shift fast, Control slow), Q climbs and E sinks, End
/// shows or hides the cursor.
/// </summary>
public sealed class Flycam : Behaviour
{
    public float cameraSensitivity = 90f;
    public float climbSpeed = 4f;
    public float normalMoveSpeed = 10f;
    public float slowMoveFactor = 0.25f;
    public float fastMoveFactor = 3f;
    public float rotationX;
    public float rotationY;

    const float DegreesToRadians = MathF.PI / 180f;

    protected override void Start() => World.Current.Input.CursorLocked = true;

    protected override void Update()
    {
        var input = World.Current.Input;
        float dt = Time.DeltaTime;
        rotationX += input.GetAxis("Mouse X") * cameraSensitivity * dt;
        rotationY = System.Math.Clamp(rotationY + input.GetAxis("Mouse Y") * cameraSensitivity * dt, -90f, 90f);

        var t = Transform;
        // Yaw about up, then pitch about the left axis so that a positive pitch looks up.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * DegreesToRadians)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, rotationY * DegreesToRadians);

        float factor = 1f;
        if (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)) factor = fastMoveFactor;
        else if (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)) factor = slowMoveFactor;

        float step = normalMoveSpeed * factor * dt;
        t.Position += t.Forward * (step * input.GetAxis("Vertical"));
        t.Position += t.Right * (step * input.GetAxis("Horizontal"));
        if (input.GetKey(Key.Q)) t.Position += t.Up * (climbSpeed * dt);
        if (input.GetKey(Key.E)) t.Position -= t.Up * (climbSpeed * dt);

        if (input.GetKeyDown(Key.End)) input.CursorVisible = input.CursorLocked;
    }
}
