namespace BerryBrute.Game.Camera;

using System.Globalization;
using BerryBrute.Engine;
using BerryBrute.Engine.Input;
using BerryBrute.Engine.Rendering;

/// <summary>
/// Developer aid: F1 saves a picture of the screen as screenshot1.png, screenshot2.png, … in the
/// working folder, skipping names that already exist there. Without a screen (headless) the name
/// is still picked but nothing is written.
/// </summary>
public sealed class TakeScreenshot : Behaviour
{
    public int screenshotCount;

    protected override void Update()
    {
        var world = World.Current;
        if (!world.Input.GetKeyDown(Key.F1)) return;
        string name;
        do
        {
            screenshotCount++;
            name = string.Format(CultureInfo.InvariantCulture, "screenshot{0}.png", screenshotCount);
        }
        while (File.Exists(name));
        ScreenCapture.CaptureScreenshot(name);
    }
}
