using System.Numerics;
using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.UI;

namespace BerryBrute.Engine.Tests.UI;

/// <summary>A world with a 1000 × 500 screen, the UI system and one canvas, and the host that
/// steps it; helpers that add elements and send pointer events.</summary>
sealed class UiScene
{
    public const int Width = 1000;
    public const int Height = 500;

    public World World { get; }
    public SimulationHost Host { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    public UiScene()
    {
        World = new World(new WorldOptions { EchoErrors = false, ScreenWidth = Width, ScreenHeight = Height });
        Host = new SimulationHost(World);
        Ui = UiSystem.Install(World);
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>An element with an image under <paramref name="parent"/> (the canvas when none),
    /// anchored at one point.</summary>
    public UiRect Element(string name, Vector2 center, Vector2 size, Transform? parent = null, bool image = true)
    {
        var rect = Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size, image);
        rect.Transform.Position = new Vector3(center, 0f);
        return rect;
    }

    public UiRect Element(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, bool image = true)
    {
        var obj = World.CreateObject(name);
        obj.Transform.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        var rect = obj.AddComponent<UiRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.sizeDelta = sizeDelta;
        rect.anchoredPosition = anchoredPosition;
        if (image) obj.AddComponent<Image>();
        return rect;
    }

    public void Down(float x, float y) => World.Input.PushPointerDown(new Vector2(x, y));
    public void Move(float x, float y) => World.Input.PushPointerMove(new Vector2(x, y));
    public void Up(float x, float y) => World.Input.PushPointerUp(new Vector2(x, y));

    public void Step() => Host.Step();

    /// <summary>Presses and lifts at one point, one frame each.</summary>
    public void Tap(float x, float y)
    {
        Down(x, y);
        Step();
        Up(x, y);
        Step();
    }
}
