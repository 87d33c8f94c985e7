using BerryBrute.Engine.Input;

namespace BerryBrute.Engine.Tools;

/// <summary>
/// Developer aid in the window: <see cref="Key"/> (F2) runs every tool operation of the first
/// tool component in the world (<see cref="ToolOperations.FirstToolComponent"/>), after the
/// frame's per-frame hooks. A failing operation goes to the error log.
/// </summary>
public sealed class ToolKey : IWorldSystem
{
    public const Key Key = Input.Key.F2;

    /// <summary>Operations run by the key so far.</summary>
    public int Runs { get; private set; }

    public static ToolKey Install(World world)
    {
        if (world.GetSystem<ToolKey>() is { } existing) return existing;
        var key = new ToolKey();
        world.AddSystem(key);
        return key;
    }

    void IWorldSystem.AfterUpdate(World world)
    {
        if (!world.Input.GetKeyDown(Key)) return;
        var target = ToolOperations.FirstToolComponent(world);
        if (target is null) return;
        try
        {
            Runs += ToolOperations.RunAll(world, target);
        }
        catch (ToolOperationException e)
        {
            world.Errors.Log(e.Message);
        }
    }
}
