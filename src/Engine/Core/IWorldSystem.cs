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

    /// <summary>Between frame phases 4 and 5: after every per-frame hook and the routines that
    /// resume after them, before the after-all hooks. Animation advances and poses models here, so
    /// the after-all hooks (camera, markers) see this frame's poses.</summary>
    void AfterUpdate(World world) { }

    /// <summary>Frame phase 6: draw (window hosts only call this).</summary>
    void Render(World world) { }

    /// <summary>Frame phase 7, before end-of-frame routines resume.</summary>
    void EndFrame(World world) { }

    /// <summary>A single-mode scene load has destroyed every object but the keep-alive ones, and
    /// the new scene's objects are not in the world yet.</summary>
    void ScenesUnloaded(World world) { }

    /// <summary>A component was created (its creation hook ran) or is about to be destroyed.</summary>
    void ComponentCreated(Component component) { }

    void ComponentDestroyed(Component component) { }

    /// <summary>An object of the world was given another layer.</summary>
    void LayerChanged(SceneObject obj) { }
}
