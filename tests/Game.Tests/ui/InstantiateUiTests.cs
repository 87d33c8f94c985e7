/*
 * Copies a UI template into a canvas that already holds two children and checks the copy's name,
 * parent, position, size, turn and place among its siblings. Each case builds its own world and
 * installs the UI system before it creates the canvas.
 */
namespace BerryBrute.Game.Tests.UI;

using System.Numerics;
using BerryBrute.Engine;
using BerryBrute.Engine.UI;
using BerryBrute.Game.Util;

public class InstantiateUiTests
{
    /// <summary>
    /// An index past the end, such as 9 with two siblings, and a negative one both put the copy
    /// last.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "Marker", "A", "B" })]
    [InlineData(1, new[] { "A", "Marker", "B" })]
    [InlineData(9, new[] { "A", "B", "Marker" })]
    [InlineData(-1, new[] { "A", "B", "Marker" })]
    public void CopyGetsItsNamePlaceSizeTurnAndSiblingIndex(int childIndex, string[] order)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        UiSystem.Install(world);
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        foreach (var name in new[] { "A", "B" })
            world.CreateObject(name).Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var template = new SceneObject("Indicator");
        var rect = template.AddComponent<UiRect>();
        // Anchored to the parent's lower left corner, the copy has the same numbers for its
        // anchored position and its world position, which the checks below rely on.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        template.AddComponent<Image>();

        var copy = Instantiation.InstantiateUi(template, "Marker", new Vector2(200f, 100f), new Vector2(40f, 20f),
            new Vector3(0f, 0f, 30f), canvas.Transform, childIndex);

        Assert.Equal("Marker", copy.Name);
        Assert.Same(canvas.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector2(200f, 100f), copy.anchoredPosition);
        Assert.Equal(new Vector2(40f, 20f), copy.Size);
        Assert.Equal(new Vector3(200f, 100f, 0f), copy.Transform.Position);
        Assert.Equal(30f, copy.Transform.EulerAngles.Z, 3);
        var names = new string[canvas.Transform.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = canvas.Transform.GetChild(i).Name;
        Assert.Equal(order, names);
        // The new name must go to the copy and leave the template alone.
        Assert.Equal("Indicator", template.Name);
    }
}
