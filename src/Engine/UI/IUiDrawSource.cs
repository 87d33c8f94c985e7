namespace BerryBrute.Engine.UI;

/// <summary>A world system that has screen UI to draw; the renderer draws its list over the 3D
/// view. The list belongs to the source and is valid until its next frame.</summary>
public interface IUiDrawSource
{
    /// <summary>What to draw this frame, back to front; none when there is nothing to draw.</summary>
    UiDrawList? DrawList { get; }
}
