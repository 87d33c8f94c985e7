namespace BerryBrute.Game.Core;

using BerryBrute.Engine;
using BerryBrute.Engine.Levels;
using BerryBrute.Engine.Rendering;
using BerryBrute.Game.People;
using BerryBrute.Game.Player;
using BerryBrute.Game.UI;

/// <summary>The level's play: the game state, the end of the level as won or lost, the
/// screen vignette of hits on the creature, and what falls out of the world.</summary>
[RequiresInScene(typeof(MenuManager))]
[RequiresInScene(typeof(VirtualJoystick))]
[RequiresInScene(typeof(PeopleAgentSpawner))]
public sealed class GameplayManager : Singleton<GameplayManager>
{
    public enum GameState
    {
        Play = 0,
        Stop = 1,
    }

    [LevelField, Required] Player player = null!;
    [NonSerialized] PostProcessVolume? volume;
    [NonSerialized] Vignette? vignette;
    [LevelField] float vignetteDecaySpeed = 0.1f;
    public float currentVignette;
    public GameState gameState = GameState.Play;

    // What falls out of the world comes back or goes.
    [NonSerialized] readonly OutOfWorld outOfWorld = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        Time.TargetFrameRate = 120;
    }

    protected override void FixedUpdate()
    {
        if (World is { } world) outOfWorld.Step(world, player);
    }

    protected override void Update()
    {
        if (!(currentVignette > 0f)) return;
        currentVignette = MathF.Max(0f, currentVignette - Time.DeltaTime * vignetteDecaySpeed);
        if (vignette is not null) vignette.intensity = currentVignette;
    }

    /// <summary>Takes over the camera's volume; its vignette, when the profile has one, then
    /// follows <see cref="currentVignette"/>.</summary>
    public void ApplyPostProcessVolume(PostProcessVolume volume)
    {
        this.volume = volume;
        if (volume.profile is not null && volume.profile.TryGet(out Vignette found)) vignette = found;
    }

    public void FeedPlayer(float feedValue) => player.growth.Feed(feedValue);

    public void GameWin()
    {
        StopGame(MenuType.GameWin, true);
        World.Current.Analytics.LevelFinished(true, 0);
    }

    public void GameOver()
    {
        StopGame(MenuType.GameOver, false);
        World.Current.Analytics.LevelFinished(false, 0);
    }

    void StopGame(MenuType menuType, bool isWin)
    {
        if (gameState == GameState.Stop) return;
        VirtualJoystick.instance.Hide();
        MenuManager.instance.ChangeMenu(menuType);
        gameState = GameState.Stop;
        PeopleAgentSpawner.instance.GameOver(isWorking: false, isWin);
    }
}
