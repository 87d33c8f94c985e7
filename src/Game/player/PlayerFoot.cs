namespace BerryBrute.Game.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;

/// <summary>
/// Footfalls of the creature once it is big enough: each one hurts what is under the foot that
/// came down and shakes the camera, each from its own creature scale on. The walk clips report
/// footfalls through <see cref="PlayerAnimatorTrigger"/>.
/// </summary>
public sealed partial class PlayerFoot : Behaviour
{
    [LevelField] PlayerAgent agent = null!;
    [LevelField] PlayerGrowth growth = null!;
    [LevelField] FootDamage footDamage = new();
    [LevelField] FootCameraShake cameraShake = new();

    /// <summary>A foot came down: 0 is the left foot, any other index the right one.</summary>
    public void OnFootDown(int footIndex)
    {
        float scale = growth.currentScale;
        footDamage.OnFootDown(footIndex, scale, agent);
        cameraShake.OnFootDown(scale);
    }
}
