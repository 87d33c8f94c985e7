namespace BerryBrute.Game.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Content;
using BerryBrute.Game.Core;

/// <summary>
/// The pause panel: Escape, the pad's start button (or the pause button) opens it and stops game
/// time; Resume, Restart and Quit close it, and its volume buttons set the stored sound volume.
/// It runs no timed routines and no per-frame hooks, since neither runs while the world is
/// paused; its buttons and keys are handled in the frame's event phase.
/// </summary>
[RequiresInScene(typeof(ScenesManager))]
public sealed class PausePanel : Behaviour
{
    [LevelField] UiGroup? canvasGroup;
    [LevelField] Label? volumeText;
    [NonSerialized] bool isOpen;

    /// <summary>The label that shows the volume (templates set it, as the level editor would).</summary>
    internal Label? VolumeText
    {
        get => volumeText;
        set => volumeText = value;
    }

    /// <summary>True while the panel is open and holds the world paused.</summary>
    public bool IsOpen => isOpen;

    protected override void OnValidate()
    {
        if (canvasGroup is null) canvasGroup = GetComponent<UiGroup>();
    }

    protected override void OnCreate() => SetShown(false);

    protected override void OnEnable()
    {
        if (World is { } world) PauseKey.Of(world).Attach(this);
    }

    protected override void OnDisable()
    {
        if (World is { } world) PauseKey.Of(world).Detach(this);
    }

    // A level replaced while paused must not leave the next one frozen.
    protected override void OnDestroy()
    {
        if (isOpen && World is { } world) world.Paused = false;
        isOpen = false;
    }

    /// <summary>Opens the panel when closed, closes it when open.</summary>
    public void Toggle()
    {
        if (isOpen) Resume();
        else Pause();
    }

    /// <summary>Shows the panel and stops game time. Open already: nothing happens.</summary>
    public void Pause()
    {
        if (isOpen) return;
        isOpen = true;
        World.Current.Paused = true;
        ShowVolume(GameSounds.StoredVolume(World.Current));
        SetShown(true);
    }

    /// <summary>Hides the panel and lets game time run again. Closed already: nothing happens.</summary>
    public void Resume()
    {
        if (!isOpen) return;
        isOpen = false;
        World.Current.Paused = false;
        SetShown(false);
    }

    public void OnClick_Pause() => Pause();

    public void OnClick_Resume() => Resume();

    /// <summary>Reloads the level; the reloaded level runs unpaused.</summary>
    public void OnClick_Restart()
    {
        Resume();
        ScenesManager.instance.ResetLevel();
    }

    public void OnClick_Quit() => World.Current.RequestQuit();

    /// <summary>One step louder; stored at once.</summary>
    public void OnClick_VolumeUp() => ShowVolume(GameSounds.StepVolume(World.Current, 1));

    /// <summary>One step quieter; stored at once.</summary>
    public void OnClick_VolumeDown() => ShowVolume(GameSounds.StepVolume(World.Current, -1));

    // Formatted only when the panel opens or the volume changes.
    void ShowVolume(int percent)
    {
        if (volumeText is not null) volumeText.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"VOLUME {percent}%");
    }

    void SetShown(bool shown)
    {
        var group = canvasGroup ??= GetComponent<UiGroup>() ?? SceneObject.AddComponent<UiGroup>();
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
    }
}
