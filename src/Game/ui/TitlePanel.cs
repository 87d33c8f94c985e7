namespace BerryBrute.Game.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.UI;

/// <summary>
/// The title card of a first launch: the game's name, its goal and how to steer, over a held
/// town. The program opens it (<see cref="ShowOnFirstLaunch"/>) when the stored settings have no
/// <see cref="SAVE"/> key yet; a press or drag anywhere, or Enter or the pad's A button on its
/// start button (Escape and B too), closes it, stores the key and lets the town run, and the
/// first-run lesson starts from there. Like the pause panel it holds the world paused and works in
/// the frame's event phase.
/// </summary>
public sealed class TitlePanel : Behaviour, IPointerDownHandler
{
    /// <summary>Stored-settings key, present once the title has been seen and closed.</summary>
    public const string SAVE = "TITLE_SEEN";

    [LevelField] UiGroup? canvasGroup;
    [NonSerialized] bool isOpen;

    /// <summary>The open title panel of a world, if any: the pause key leaves the world alone
    /// while the title is up.</summary>
    sealed class Open
    {
        public TitlePanel? panel;
        public int closedInFrame = -1;
    }

    /// <summary>True while the title is on screen and holds the world paused.</summary>
    public bool IsOpen => isOpen;

    /// <summary>The title panel that is open in <paramref name="world"/>, or none.</summary>
    public static TitlePanel? OpenIn(World world)
    {
        var panel = world.Local<Open>().panel;
        return Alive(panel) && panel!.isOpen ? panel : null;
    }

    /// <summary>True while the title is open, and in the frame in which it closed: the key that
    /// closed it is the title's, not the pause panel's.</summary>
    public static bool HoldsKeys(World world) =>
        OpenIn(world) is not null || world.Local<Open>().closedInFrame == world.Clock.FrameCount;

    /// <summary>Opens the loaded level's title panel when the title has never been closed on this
    /// machine; true when it opened.</summary>
    public static bool ShowOnFirstLaunch(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Settings.HasKey(SAVE)) return false;
        var panel = world.FindObjectOfType<TitlePanel>();
        if (panel is null) return false;
        panel.Show();
        return true;
    }

    protected override void OnValidate()
    {
        if (canvasGroup is null) canvasGroup = GetComponent<UiGroup>();
    }

    protected override void OnCreate() => SetShown(false);

    // A level replaced while the title is up must not leave the next one frozen.
    protected override void OnDestroy()
    {
        if (!isOpen) return;
        isOpen = false;
        if (World is { } world)
        {
            world.Paused = false;
            if (ReferenceEquals(world.Local<Open>().panel, this)) world.Local<Open>().panel = null;
        }
    }

    /// <summary>Shows the title and holds the world paused. Open already: nothing happens.</summary>
    public void Show()
    {
        if (isOpen) return;
        var world = World ?? World.Current;
        isOpen = true;
        world.Local<Open>().panel = this;
        world.Paused = true;
        SetShown(true);
    }

    /// <summary>Closes the title for good: stores <see cref="SAVE"/> and lets the town run.
    /// Closed already: nothing happens.</summary>
    public void Dismiss()
    {
        if (!isOpen) return;
        var world = World ?? World.Current;
        isOpen = false;
        world.Local<Open>().panel = null;
        world.Local<Open>().closedInFrame = world.Clock.FrameCount;
        world.Settings.SetInt(SAVE, 1);
        world.Paused = false;
        SetShown(false);
    }

    /// <summary>The start button.</summary>
    public void OnClick_Start() => Dismiss();

    // A press anywhere on the title closes it; its drag and lift stay with the title, so the
    // press does not also grab the joystick.
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Dismiss();

    void SetShown(bool shown)
    {
        var group = canvasGroup ??= GetComponent<UiGroup>() ?? SceneObject.AddComponent<UiGroup>();
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
    }
}
