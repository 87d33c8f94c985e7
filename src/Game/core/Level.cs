namespace BerryBrute.Game.Core;

using BerryBrute.Engine;
using BerryBrute.Engine.UI;
using BerryBrute.Engine.Levels;

/// <summary>Fades a UI group in over the first seconds of a level.</summary>
public sealed class Level : Behaviour
{
    [LevelField] float levelDuration = 5f;
    [LevelField] UiGroup canvasGroup = null!;
    float currentDuration;

    protected override void Start() => currentDuration = levelDuration;

    protected override void Update()
    {
        if (!(currentDuration > 0f)) return;
        currentDuration -= Time.DeltaTime;
        canvasGroup.alpha = 1f - Math.Clamp(currentDuration / levelDuration, 0f, 1f);
    }
}
