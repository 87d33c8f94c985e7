namespace BerryBrute.Game.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Animation;

public sealed partial class PlayerModels
{
    /// <summary>One growth stage of the creature: a complete animated body.</summary>
    [Serializable]
    public sealed class Model
    {
        /// <summary>Feed at which the creature reaches this stage.</summary>
        public float feed;

        /// <summary>The stage's body, shown (active) or hidden (inactive) as a whole.</summary>
        public SceneObject model = null!;

        /// <summary>The body's animator; it drives the creature's animations while the stage is current.</summary>
        public Animator animator = null!;
    }
}
