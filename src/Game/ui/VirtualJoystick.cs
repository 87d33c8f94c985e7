namespace BerryBrute.Game.UI;

using BerryBrute.Game.Core;

/// <summary>The floating on-screen stick that steers the creature.</summary>
public sealed class VirtualJoystick : Singleton<VirtualJoystick>
{
    /// <summary>Activates the stick's object.</summary>
    public void Show() => SceneObject.SetActive(true);

    /// <summary>Deactivates the stick's object: no touches reach it and its fade ends.</summary>
    public void Hide() => SceneObject.SetActive(false);
}
