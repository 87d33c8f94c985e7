/*
 * Checks how stored display numbers and command-line options become the options the window opens
 * with. The first two tests cover the readers for single values, which return null for a number
 * they do not accept; the third stores such numbers in a world's settings and checks the fallback
 * and the warnings.
 */
namespace BerryBrute.Game.Tests.App;

using BerryBrute.App;
using BerryBrute.Engine;
using BerryBrute.Engine.Raylib;

public class DisplaySettingsTests
{
    /// <summary>
    /// Only 0, 1 and 4 have a meaning; 2 and 8 look like sample counts but give null.
    /// </summary>
    [Theory]
    [InlineData(0, AntiAliasing.Auto)]
    [InlineData(1, AntiAliasing.Off)]
    [InlineData(4, AntiAliasing.Msaa4)]
    [InlineData(2, null)]
    [InlineData(8, null)]
    [InlineData(-1, null)]
    public void StoredAntiAliasingIsReadByItsNumber(int stored, AntiAliasing? expected)
    {
        Assert.Equal(expected, DisplaySettings.ReadAntiAliasing(stored));
    }

    /// <summary>
    /// The stored percentage is divided by 100, so 75 becomes 0.75. Accepted are 0, which stays 0,
    /// and 50 to 100; 49 and 101 lie just outside.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(50, 0.5f)]
    [InlineData(75, 0.75f)]
    [InlineData(100, 1f)]
    [InlineData(49, null)]
    [InlineData(101, null)]
    [InlineData(-75, null)]
    public void StoredRenderScaleIsAPercentage(int stored, float? expected)
    {
        Assert.Equal(expected, DisplaySettings.ReadRenderScale(stored));
    }

    /// <summary>
    /// Null leaves the key unset, which gives the same result as a stored 0. Each unusable number
    /// falls back on its own and adds one warning: 7 with 300 gives two, while 4 with 20 keeps
    /// Msaa4 and warns once.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, AntiAliasing.Auto, 0f, 0)]
    [InlineData(1, 75, false, AntiAliasing.Off, 0.75f, 0)]
    [InlineData(4, 100, true, AntiAliasing.Msaa4, 1f, 0)]
    [InlineData(3, 100, false, AntiAliasing.Auto, 1f, 1)]    // a number that means nothing: picked, said once
    [InlineData(4, 20, false, AntiAliasing.Msaa4, 0f, 1)]
    [InlineData(7, 300, false, AntiAliasing.Auto, 0f, 2)]
    public void TheWindowOpensAsTheSettingsAndOptionsSay(int? aa, int? scale, bool showFps, AntiAliasing antiAliasing, float renderScale, int warnings)
    {
        // A folder of its own lets the world start without settings stored by another case.
        var dir = Directory.CreateTempSubdirectory("bb-display-").FullName;
        try
        {
            var world = new World(new WorldOptions { DataDirectory = dir, EchoErrors = false });
            if (aa is int a) world.Settings.SetInt(DisplaySettings.AntiAliasingKey, a);
            if (scale is int s) world.Settings.SetInt(DisplaySettings.RenderScaleKey, s);
            var options = DisplaySettings.WindowOptions(world, new RunOptions { ShowFps = showFps });
            Assert.Equal(antiAliasing, options.AntiAliasing);
            Assert.Equal(renderScale, options.RenderScale);
            Assert.Equal(showFps, options.ShowFps);
            Assert.Equal(warnings, world.Errors.Count);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ShowFpsIsAnOptionTheHelpNames()
    {
        Assert.True(OptionParser.Parse(["--show-fps"]).ShowFps);
        Assert.False(OptionParser.Parse(["--autoplay"]).ShowFps);
        Assert.Contains("--show-fps", OptionParser.Usage);
    }
}
