namespace BerryBrute.Game.UI;

using BerryBrute.Game.Core;
using BerryBrute.Engine.Levels;

/// <summary>
/// Switches the level's screen UI between its panels, one menu type at a time: the old panel is
/// hidden at once, the new one shows after its own delay.
/// </summary>
public sealed class MenuManager : Singleton<MenuManager>
{
    [LevelField] MenuType initMenuType = MenuType.Game;
    [LevelField] MenuPanel[] menuPanels = [];
    [NonSerialized] readonly Dictionary<MenuType, MenuPanel> menuByType = new();
    [NonSerialized] MenuType currentMenuType = MenuType.None;

    /// <summary>The menu shown now.</summary>
    public MenuType CurrentMenuType => currentMenuType;

    /// <summary>Registers every panel by its type, hides them all, then changes to the initial menu.
    /// Two panels of one type are a level error: the second one stops the registration.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        var panels = menuPanels;
        for (int i = 0; i < panels.Length; i++)
        {
            var panel = panels[i];
            if (panel is null) continue;
            menuByType.Add(panel.menuType, panel);
            panel.Initialize();
        }
        ChangeMenu(initMenuType);
    }

    /// <summary>Makes <paramref name="type"/> the current menu; the same type again does nothing.
    /// The old panel hides at once; the new one shows after its delay.</summary>
    public void ChangeMenu(MenuType type)
    {
        if (type == currentMenuType) return;
        if (menuByType.TryGetValue(currentMenuType, out var old)) old.Hide();
        currentMenuType = type;
        // A type without a panel only changes the current type.
        if (menuByType.TryGetValue(type, out var next)) next.Show();
    }

    /// <summary>The panel registered for <paramref name="menuType"/>, or none.</summary>
    public MenuPanel? GetPanel(MenuType menuType) => menuByType.TryGetValue(menuType, out var panel) ? panel : null;

    /// <summary>The first panel, in the level's order, that is a <typeparamref name="T"/>, or none.</summary>
    public T? GetPanel<T>() where T : MenuPanel
    {
        var panels = menuPanels;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] is T panel) return panel;
        return null;
    }
}
