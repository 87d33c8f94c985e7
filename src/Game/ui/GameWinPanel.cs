namespace BerryBrute.Game.UI;

using BerryBrute.Game.Content;
using System.Collections;
using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;
using BerryBrute.Game.Player;

/// <summary>The win panel: the stored level number and the continue button.</summary>
[RequiresInScene(typeof(ScenesManager))]
[RequiresInScene(typeof(Player))]
public sealed class GameWinPanel : MenuPanel
{
    [LevelField] Label levelText = null!;

    /// <summary>The label that shows the level number (templates set it, as the level editor would).</summary>
    internal Label LevelText
    {
        get => levelText;
        set => levelText = value;
    }

    /// <summary>Continue button: counts the level as passed and loads the next one.</summary>
    public void OnClick_Continue() => ScenesManager.instance.NextLevel();

    /// <summary>Writes the level number while still invisible, waits the delay, shows the panel
    /// and puts the creature in its win pose.</summary>
    protected override IEnumerator ShowPanel()
    {
        levelText.text = ScenesManager.instance.GetCurrentLevelSave();
        yield return Wait.Seconds(showDelay);
        Reveal();
        GameSounds.Play(GameSound.Win, spread: 0f);
        Player.instance.GameOver(true);
    }
}
