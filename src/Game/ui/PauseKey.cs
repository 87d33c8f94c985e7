namespace BerryBrute.Game.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.Input;

/// <summary>
/// Watches the Escape key for the pause panel. It is a world system rather than a per-frame hook
/// because a paused world runs no per-frame hooks, yet Escape must also end the pause. Installed
/// once per world; it reads the key after the input system has taken this frame's keys.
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
        if (!world.Input.GetKeyDown(Key.Escape)) return;
        var target = panel;
        if (Component.Alive(target) && target!.IsActiveAndEnabled) target.Toggle();
    }
}
