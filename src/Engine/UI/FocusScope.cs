namespace BerryBrute.Engine.UI;

/// <summary>
/// Marks a panel whose buttons take the keyboard and gamepad focus while it is on screen: its
/// object and everything above it visible (opacity above 0) and interactable. When several are
/// open, the one drawn last (on top) holds the focus. The arrow keys and the d-pad move the focus
/// to the nearest button in that direction, Enter, Space or the pad's A button click the focused
/// one, Escape or the pad's B button click <see cref="backButton"/>. See
/// <see cref="UiSystem.FocusedButton"/>.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The button focused when the panel opens; none: the first button below the panel,
    /// parents before children.</summary>
    public Button? firstFocus;

    /// <summary>Clicked by Escape or the pad's B button; none: going back does nothing here.</summary>
    public Button? backButton;
}
