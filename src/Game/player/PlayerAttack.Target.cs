namespace BerryBrute.Game.Player;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Game.Core;

public sealed partial class PlayerAttack
{
    /// <summary>What the creature punches: the collider's transform and its object's health. A
    /// value, so that choosing a target anew every frame costs no allocation; the empty value
    /// (both none) means no target.</summary>
    public struct Target
    {
        /// <summary>The transform of the collider the search found.</summary>
        public Transform? transform;

        /// <summary>The health on that collider's own object.</summary>
        public Damageable? damageable;

        public Target(Transform transform, Damageable damageable)
        {
            this.transform = transform;
            this.damageable = damageable;
        }

        /// <summary>No target.</summary>
        public Target()
        {
            transform = null;
            damageable = null;
        }

        /// <summary>World position of the target's transform.</summary>
        public readonly Vector3 Position => transform!.Position;
    }
}
