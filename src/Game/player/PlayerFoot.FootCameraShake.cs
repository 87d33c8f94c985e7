namespace BerryBrute.Game.Player;

using BerryBrute.Game.Camera;
using BerryBrute.Engine.Levels;

public sealed partial class PlayerFoot
{
    /// <summary>The camera shake of a footfall.</summary>
    [Serializable]
    public sealed class FootCameraShake
    {
        // Compared with the creature's scale, not its feed, whatever the name says.
        [LevelField] int requestFoodLevel = 10;
        [LevelField] CameraShake.Properties properties = null!;

        /// <summary>From a creature scale of <c>requestFoodLevel</c> on, starts the footfall's shake.</summary>
        public void OnFootDown(float currentScale)
        {
            if (currentScale < requestFoodLevel) return;
            // A creature without a tuned shake simply does not shake.
            if (properties is null) return;
            CameraShake.instance.StartShake(properties);
        }
    }
}
