namespace BerryBrute.Game.Player;

using BerryBrute.Engine;
using BerryBrute.Engine.Input;
using BerryBrute.Game.UI;

/// <summary>
/// The bot's hand on the title: once the title has been up for <see cref="WaitFrames"/> frames
/// it taps Enter, through the input system as a keyboard would, and the title's start button
/// (which has the focus) closes it. A world system, as the title holds the world paused and a
/// paused world runs no per-frame hooks. Installed with the bot; allocates nothing.
/// </summary>
sealed class AutoplayTitlePress : IWorldSystem
{
    /// <summary>Frames the title stays up before the tap (half a second at 120 frames a second,
    /// so a windowed demo shows it).</summary>
    public const int WaitFrames = 60;

    int shownFrames;

    AutoplayTitlePress() { }

    /// <summary>The world's presser, added on first use.</summary>
    public static void Install(World world)
    {
        if (world.GetSystem<AutoplayTitlePress>() is null) world.AddSystem(new AutoplayTitlePress());
    }

    void IWorldSystem.BeginFrame(World world)
    {
        if (TitlePanel.OpenIn(world) is null)
        {
            shownFrames = 0;
            return;
        }
        if (++shownFrames < WaitFrames) return;
        shownFrames = 0;
        // Taken by the next frame's input, as a tap between two frames is.
        world.Input.PushKeyDown(Key.Enter);
    }
}
