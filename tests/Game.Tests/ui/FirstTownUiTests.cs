/*
 * Loads the real first level through a fixture, feeds it pointer events, keys and screen sizes,
 * and reads back panels, screen rectangles, stored settings and logged errors. xUnit builds a new
 * instance for each test case, so the level is loaded, stepped once and disposed around every case
 * and no state passes between them. A test changes the shared world first and then steps the host
 * so that the change takes effect. Tests that read rectangles after a resize also call Rebuild,
 * because stepping alone does not stand in for the layout of a drawn frame.
 */
namespace BerryBrute.Game.Tests.UI;

using BerryBrute.Engine;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Core;
using BerryBrute.Game.Tests.Core;
using BerryBrute.Game.Tests.Levels;
using BerryBrute.Game.UI;

/// <summary>The UI of the shipped first level, as the program loads it.</summary>
public sealed class FirstTownUiTests : IDisposable
{
    readonly LevelFixture town = LevelFixture.Load(level: 1);
    readonly World world;
    readonly SimulationHost host;

    public FirstTownUiTests()
    {
        world = town.World;
        host = town.Host;
        // One frame runs before any test body, so the tests see the level after its first update
        // and not merely loaded.
        host.Step();
    }

    public void Dispose() => town.Dispose();

    void Tap(Component element)
    {
        // Down and up land on the same point with no frame stepped between or after. Callers
        // assert straight away, so a click has to take effect inside these two calls. The element
        // needs a UiRect, or the lookup throws.
        var centre = element.GetComponent<UiRect>()!.ScreenRect.Center;
        host.PointerDown(centre);
        host.PointerUp(centre);
    }

    [Fact]
    public void PanelsAreWiredAndTheGamePanelShowsAtStart()
    {
        var menus = town.Menus;
        var game = menus.GetPanel<GamePanel>()!;
        // Lookup by class and lookup by menu type have to lead to the same instance.
        Assert.Same(game, menus.GetPanel(MenuType.Game));
        Assert.IsType<GameOverPanel>(menus.GetPanel(MenuType.GameOver));
        Assert.IsType<GameWinPanel>(menus.GetPanel(MenuType.GameWin));
        Assert.Equal(1f, game.GetComponent<UiGroup>()!.alpha);
        Assert.NotNull(game.feedBarImage);
        Assert.NotNull(game.buildingText);
        // The manager is reached through a static reference, so this would catch one that still
        // points into another test's world.
        Assert.Same(world.Scenes.ActiveScene, FloatingTextManager.instance.SceneObject.Scene);
        Assert.Empty(world.Errors.Lines);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void CornersAndCentresHoldWhenTheWindowIsResized(int width, int height)
    {
        world.Screen.Width = width;
        world.Screen.Height = height;
        host.Step();
        // The layout pass a drawn frame makes.
        world.GetSystem<UiSystem>()!.Rebuild();
        var game = town.Menus.GetPanel<GamePanel>()!;
        Rect Of(string name) => game.Transform.FindDeep(name)!.SceneObject.GetComponent<UiRect>()!.ScreenRect;

        // Screen Y grows upwards, so Max is the top right corner: at 1280 x 720 it is expected at
        // (1256, 696).
        Assert.Equal(new System.Numerics.Vector2(width - 24, height - 24), Of("Restart Button").Max);
        // Min is the bottom left corner; adding the height gives the top left one, (24, 696) at
        // 1280 x 720.
        Assert.Equal(new System.Numerics.Vector2(24, height - 24), Of("Buildings").Min + new System.Numerics.Vector2(0, Of("Buildings").Height));
        Assert.Equal(width / 2f + 20f, Of("Feed Bar").Center.X, 3);
        // The win card keeps to the left edge, halfway up, leaving the middle to the creature.
        var card = town.Menus.GetPanel(MenuType.GameWin)!.Transform.Find("Card")!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(24f, card.Min.X, 3);
        Assert.Equal(height / 2f, card.Center.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void TheWinPanelLeavesTheCreaturesWinPoseInView(int width, int height)
    {
        world.Screen.Width = width;
        world.Screen.Height = height;
        town.Gameplay.GameWin();
        var win = (GameWinPanel)town.Menus.GetPanel(MenuType.GameWin)!;
        // The delay is fetched by a string name, which the compiler does not check when the member
        // is renamed. The extra half second leaves time for the panel to become fully opaque, as
        // asserted at the end.
        host.StepSeconds((float)win.Get("showDelay")! + 0.5f);
        world.GetSystem<UiSystem>()!.Rebuild();

        var camera = Engine.Rendering.Camera.main!;
        var creature = town.Player.Transform;
        float height3d = creature.LossyScale.Y * 2.5f;
        var card = win.Transform.Find("Card")!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // Feet, middle and head of the creature, and a body's width either side of its middle.
        for (int i = 0; i < 5; i++)
        {
            // For a height of 2.5 the points lie 0, 1.25 and 2.5 above the position, then at 1.25
            // up and 1.25 to the left and right along the camera's own right axis, so the width is
            // measured as the viewer sees it.
            var point = creature.Position + System.Numerics.Vector3.UnitY * height3d * (i < 3 ? i * 0.5f : 0.5f)
                + camera.Transform.Right * height3d * (i == 3 ? -0.5f : i == 4 ? 0.5f : 0f);
            var screen = camera.WorldToScreenPoint(point);
            var at = new System.Numerics.Vector2(screen.X, screen.Y);
            Assert.True(at.X > 0f && at.X < width && at.Y > 0f && at.Y < height, $"point {i} of the creature is off the screen at {at}");
            Assert.False(card.Contains(at), $"the win card {card} covers point {i} of the creature at {at}");
        }
        // Without this a panel that had not yet appeared could pass the checks above.
        Assert.Equal(1f, win.GetComponent<UiGroup>()!.alpha);
    }

    [Fact]
    public void WinShowsTheLevelAndContinueStoresTheNextNumber()
    {
        town.Gameplay.GameWin();
        var win = (GameWinPanel)town.Menus.GetPanel(MenuType.GameWin)!;
        host.StepSeconds((float)win.Get("showDelay")! + 0.01f);
        Assert.Equal("Level 1", win.Transform.FindDeep("Level")!.SceneObject.GetComponent<Label>()!.text);

        Tap(win.Transform.FindDeep("Continue Button")!.SceneObject.GetComponent<Button>()!);

        // Level 1 was won, so 2 is stored; the destroyed panel shows that the old level's UI went
        // with it.
        Assert.Equal(2, world.Settings.GetInt(ScenesManager.LevelNumberKey));
        Assert.True(win.IsDestroyed);
        Assert.Empty(world.Errors.Lines);
    }

    [Fact]
    public void EscapePausesTheLevelAndResumeLetsItRun()
    {
        // The key is held for a single step and then released, so only one frame sees it down.
        world.Input.SetKey(Key.Escape, true);
        host.Step();
        world.Input.SetKey(Key.Escape, false);
        Assert.True(world.Paused);
        var pause = world.FindObjectOfType<PausePanel>()!;

        Tap(pause.Transform.FindDeep("Resume Button")!.SceneObject.GetComponent<Button>()!);

        Assert.False(world.Paused);
        Assert.Empty(world.Errors.Lines);
    }
}
