namespace BerryBrute.Engine;

/// <summary>
/// An engine subsystem driven by the frame loop (physics, input, UI, rendering). Each method
/// is called at its place in the frame; systems run in the order they were added.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Frame phase 1: deliver platform events.</summary>
    void BeginFrame(World world) { }

    /// <summary>Frame phase 2: after every behaviour's physics-step hook.</summary>
    void FixedStep(World world, float stepSeconds) { }

    /// <summary>Frame phase 6: draw (window hosts only call this).</summary>
    void Render(World world) { }

    /// <summary>Frame phase 7, before end-of-frame routines resume.</summary>
    void EndFrame(World world) { }

    /// <summary>A component was created (its creation hook ran) or is about to be destroyed.</summary>
    void ComponentCreated(Component component) { }

    void ComponentDestroyed(Component component) { }
}
