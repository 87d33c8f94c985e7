namespace BerryBrute.Game.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Physics;
using BerryBrute.Game.Core;
using BerryBrute.Engine.Levels;

public sealed partial class PlayerFoot
{
    /// <summary>The damage of a footfall: a small sphere around the foot that came down.</summary>
    [Serializable]
    public sealed class FootDamage
    {
        // Compared with the creature's scale, not its feed, whatever the name says.
        [LevelField] int requestFoodLevel = 10;
        [LevelField] float damage = 5f;
        [LevelField] float radius = 0.125f;
        [LevelField] LayerMask layerMask = LayerMask.Everything;
        [LevelField] Transform leftFootTransform = null!;
        [LevelField] Transform rightFootTransform = null!;

        [NonSerialized] readonly List<Collider> colliders = new(8);
        [NonSerialized] readonly DamageInfo hitRecord = new(0f, null);

        /// <summary>From a creature scale of <c>requestFoodLevel</c> on, hits every damageable
        /// object under the foot (<paramref name="footIndex"/> 0: left, else right) once per
        /// collider, except <paramref name="agent"/>. O(one sphere query).</summary>
        public void OnFootDown(int footIndex, float currentScale, Agent agent)
        {
            if (currentScale < requestFoodLevel) return;
            var foot = footIndex != 0 ? rightFootTransform : leftFootTransform;
            Physics.OverlapSphere(foot.Position, radius, layerMask, colliders);
            for (int i = 0; i < colliders.Count; i++)
            {
                var damageable = colliders[i].SceneObject.GetComponent<Damageable>();
                if (damageable is null || ReferenceEquals(damageable, agent)) continue;
                damageable.TakeDamage(hitRecord.Set(damage, null));
            }
        }
    }
}
