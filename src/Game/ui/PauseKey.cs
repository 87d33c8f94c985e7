namespace BerryBrute.Game.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.Input;

/// <summary>
/// Watches the Escape key for the pause panel, and the window's focus: a window that loses the
/// focus pauses the game (getting it back leaves the panel open, for the player to resume). It is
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
        if (!focusLost && !input.GetKeyDown(Key.Escape)) return;
        var target = panel;
        if (!Component.Alive(target) || !target!.IsActiveAndEnabled) return;
        if (focusLost) target.Pause();
        else target.Toggle();
    }
}
