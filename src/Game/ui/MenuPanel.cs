namespace BerryBrute.Game.UI;

using System.Collections;
using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.UI;
using BerryBrute.Engine.Levels;

/// <summary>
/// Base of every screen panel. A panel is never deactivated: hiding and showing only change the
/// opacity and input switches of its UI group, so its routines and references stay alive.
/// </summary>
public abstract class MenuPanel : Behaviour
{
    [LevelField] protected UiGroup? canvasGroup;
    [LevelField] protected UiRect? rectTransform;
    /// <summary>Seconds between a change of menu and the panel becoming visible.</summary>
    [LevelField] protected float showDelay;
    public MenuType menuType;
    [NonSerialized] bool showWhenEnabled;

    protected override void OnValidate()
    {
        if (canvasGroup is null) canvasGroup = GetComponent<UiGroup>();
        if (rectTransform is null) rectTransform = GetComponent<UiRect>();
    }

    /// <summary>Wires a panel that templates build in code, as the level editor would.</summary>
    internal void SetUp(MenuType type, float delay, UiGroup group, UiRect rect)
    {
        menuType = type;
        showDelay = delay;
        canvasGroup = group;
        rectTransform = rect;
    }

    /// <summary>Invisible, out of input, at anchored position (0, 0).</summary>
    public void Initialize()
    {
        Group.alpha = 0f;
        Rect.anchoredPosition = Vector2.Zero;
        Hide();
    }

    /// <summary>Not interactable, lets the pointer through, opacity 0, at once. A show that is
    /// still waiting for its delay goes on.</summary>
    public void Hide()
    {
        var group = Group;
        group.interactable = false;
        group.blocksRaycasts = false;
        group.alpha = 0f;
    }

    /// <summary>Starts the show routine on this panel. A panel whose object is not in play yet
    /// (a level whose manager comes before its canvas) starts it as soon as it is.</summary>
    public void Show()
    {
        if (IsActiveAndEnabled)
        {
            StartRoutine(ShowPanel());
            return;
        }
        showWhenEnabled = true;
    }

    protected override void OnEnable()
    {
        if (!showWhenEnabled) return;
        showWhenEnabled = false;
        StartRoutine(ShowPanel());
    }

    /// <summary>Waits the show delay, then shows the panel.</summary>
    protected virtual IEnumerator ShowPanel()
    {
        yield return Wait.Seconds(showDelay);
        Reveal();
    }

    /// <summary>Whether the panel is on screen and takes input: shown and its delay over.</summary>
    public bool IsShown
    {
        get
        {
            var group = Group;
            return group.interactable && group.alpha > 0f;
        }
    }

    /// <summary>Interactable, catching the pointer, opacity 1.</summary>
    protected void Reveal()
    {
        var group = Group;
        group.interactable = true;
        group.blocksRaycasts = true;
        group.alpha = 1f;
    }

    // Panels made in code rather than in a level get their group and rectangle here.
    UiGroup Group => canvasGroup ??= GetComponent<UiGroup>() ?? SceneObject.AddComponent<UiGroup>();

    UiRect Rect => rectTransform ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
}
