namespace BerryBrute.Game.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.Input;

/// <summary>
/// Watches the Escape key and the pad's start button for the pause panel (and the pad's B button,
/// which closes it), and the window's focus: a window that loses the focus pauses the game
/// (getting it back leaves the panel open, for the player to resume). While the title is up the
/// title has the keys, and the pause panel stays shut. It is
/// a world system rather than a per-frame hook because a paused world runs no per-frame hooks, yet
/// Escape must also end the pause. Installed once per world; it reads the key and the focus after
/// the input system has taken this frame's.
/// </summary>
sealed class PauseKey : IWorldSystem
{
    PausePanel? panel;

    PauseKey() { }

    /// <summary>The world's watcher, added on first use.</summary>
    public static PauseKey Of(World world)
    {
        var existing = world.GetSystem<PauseKey>();
        if (existing is not null) return existing;
        var key = new PauseKey();
        world.AddSystem(key);
        return key;
    }

    /// <summary>The panel that Escape toggles from now on (the newest enabled one).</summary>
    public void Attach(PausePanel target) => panel = target;

    public void Detach(PausePanel target)
    {
        if (ReferenceEquals(panel, target)) panel = null;
    }

    void IWorldSystem.BeginFrame(World world)
    {
        var input = world.Input;
        bool focusLost = input.FocusLost;
        bool toggle = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadStart);
        bool back = input.GetKeyDown(Key.PadB);
        if (!focusLost && !toggle && !back) return;
        var target = panel;
        if (!Component.Alive(target) || !target!.IsActiveAndEnabled) return;
        if (TitlePanel.HoldsKeys(world)) return;
        if (focusLost) target.Pause();
        else if (toggle) target.Toggle();
        else target.Resume();
    }
}
