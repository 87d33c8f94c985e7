namespace BerryBrute.Game.UI;

using BerryBrute.Engine.Levels;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;

/// <summary>The in-game panel: the feed bar, the count of buildings left and the restart button.</summary>
[RequiresInScene(typeof(ScenesManager))]
public sealed class GamePanel : MenuPanel
{
    /// <summary>The building registry writes the number of buildings left here.</summary>
    public Label buildingText = null!;

    /// <summary>Growth writes the feed progress into its fill amount.</summary>
    public Image feedBarImage = null!;

    /// <summary>Restart button: reloads this level.</summary>
    public void OnClick_Refresh() => ScenesManager.instance.ResetLevel();
}
