namespace BerryBrute.Game.Camera;

public sealed partial class CameraShake
{
    /// <summary>One kind of shake. The caller owns the record; a running shake reads it every
    /// frame, so edits take effect at once.</summary>
    [Serializable]
    public sealed class Properties
    {
        /// <summary>Direction of the first swing in the local x-y plane, degrees from +x toward +y.</summary>
        public float angle;

        /// <summary>Swing amplitude at the start, local units.</summary>
        public float strength;

        /// <summary>Speed of the moves at the start, local units per second.</summary>
        public float maxSpeed;

        /// <summary>Speed of the moves once the shake has died down.</summary>
        public float minSpeed;

        /// <summary>Seconds over which the swings die down.</summary>
        public float duration;

        /// <summary>Randomness of each swing's direction, 0 to 1 (1: up to ±90°).</summary>
        public float noisePercent;

        /// <summary>Shape of the decay, 0 (slow start) to 1 (fast drop).</summary>
        public float dampingPercent;

        /// <summary>Tilt toward each swing, as a fraction of <see cref="maxAngle"/>.</summary>
        public float rotationPercent;

        /// <summary>A shake at one speed that slows to a stop as it dies down.</summary>
        public Properties(float angle, float strength, float speed, float duration, float noisePercent, float dampingPercent, float rotationPercent)
            : this(angle, strength, speed, 0f, duration, noisePercent, dampingPercent, rotationPercent)
        {
        }

        public Properties(float angle, float strength, float maxSpeed, float minSpeed, float duration, float noisePercent, float dampingPercent, float rotationPercent)
        {
            this.angle = angle;
            this.strength = strength;
            this.maxSpeed = maxSpeed;
            this.minSpeed = minSpeed;
            this.duration = duration;
            this.noisePercent = System.Math.Clamp(noisePercent, 0f, 1f);
            this.dampingPercent = System.Math.Clamp(dampingPercent, 0f, 1f);
            this.rotationPercent = System.Math.Clamp(rotationPercent, 0f, 1f);
        }
    }
}
