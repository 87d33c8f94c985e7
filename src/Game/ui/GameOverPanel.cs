namespace BerryBrute.Game.UI;

using BerryBrute.Engine.Levels;
using BerryBrute.Game.Core;

/// <summary>The lose panel and its restart button.</summary>
[RequiresInScene(typeof(ScenesManager))]
public sealed class GameOverPanel : MenuPanel
{
    /// <summary>Restart button: reloads this level.</summary>
    public void OnClick_Refresh() => ScenesManager.instance.ResetLevel();
}
