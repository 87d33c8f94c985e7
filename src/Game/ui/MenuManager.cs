namespace BerryBrute.Game.UI;

using BerryBrute.Game.Core;

/// <summary>Switches the level's screen UI between its panels, one menu type at a time.</summary>
public sealed class MenuManager : Singleton<MenuManager>
{
    MenuType initMenuType = MenuType.Game;
    [NonSerialized] MenuType currentMenuType = MenuType.None;

    /// <summary>The menu shown now.</summary>
    public MenuType CurrentMenuType => currentMenuType;

    protected override void OnCreate()
    {
        base.OnCreate();
        ChangeMenu(initMenuType);
    }

    /// <summary>Makes <paramref name="type"/> the current menu; the same type again does nothing.</summary>
    public void ChangeMenu(MenuType type)
    {
        if (type == currentMenuType) return;
        currentMenuType = type;
    }
}
