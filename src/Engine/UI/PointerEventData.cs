using System.Numerics;

namespace BerryBrute.Engine.UI;

/// <summary>
/// The pointer event being delivered, in screen pixels with y from the bottom. The UI system
/// reuses one instance for every event: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press (zero for the press itself).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }
}
