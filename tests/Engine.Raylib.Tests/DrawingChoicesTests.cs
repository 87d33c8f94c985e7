/*
 * Checks drawing choices that turn settings and measurements into plain values: multisampling,
 * render scale, scaled scene size, draw-call statistics and the frame-time text. The rows call
 * functions of WindowHost and RaylibRenderer and compare what they return or write. DrawCallStats
 * is the one piece with state, so its test makes a new one for each row and feeds it in frame
 * order.
 */
namespace BerryBrute.Engine.Raylib.Tests;

public class DrawingChoicesTests
{
    [Theory]
    [InlineData(AntiAliasing.Auto, true, true)]
    [InlineData(AntiAliasing.Auto, false, false)]  // software OpenGL: every sample costs processor time
    [InlineData(AntiAliasing.Auto, null, true)]    // cannot tell: taken for a graphics card
    [InlineData(AntiAliasing.Off, true, false)]
    [InlineData(AntiAliasing.Off, null, false)]
    [InlineData(AntiAliasing.Msaa4, false, true)]
    [InlineData(AntiAliasing.Msaa4, null, true)]
    public void MultisamplingFollowsTheChoiceAndWhatDraws(AntiAliasing choice, bool? accelerated, bool msaa)
    {
        Assert.Equal(msaa, WindowHost.PickMsaa(choice, accelerated));
    }

    [Theory]
    [InlineData(0f, false, 1f)]
    [InlineData(0f, true, WindowHost.SoftwareRenderScale)]
    [InlineData(-1f, false, 1f)]
    [InlineData(float.NaN, false, 1f)]
    [InlineData(0.75f, false, 0.75f)]
    [InlineData(0.75f, true, 0.75f)]
    [InlineData(0.2f, false, 0.5f)]
    [InlineData(3f, true, 1f)]
    public void TheRenderScaleIsTheAskedOneClampedOrPicked(float asked, bool software, float scale)
    {
        // Zero, negative and NaN all mean that nothing was asked for, so the pick is 1, or
        // SoftwareRenderScale when the processor draws. A positive request wins over that pick and
        // is clamped to 0.5 to 1: 0.2 becomes 0.5, and 3 becomes 1 even in software.
        Assert.Equal(scale, WindowHost.PickRenderScale(asked, software));
    }

    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.75f, 960, 540)]
    [InlineData(1281, 721, 0.6f, 769, 433)]      // to the nearest pixel
    [InlineData(1280, 720, 0.1f, 640, 360)]      // never below half
    [InlineData(1280, 720, 2f, 1280, 720)]       // never above the screen
    [InlineData(1, 1, 0.5f, 1, 1)]               // at least one pixel
    [InlineData(1280, 720, float.NaN, 1280, 720)]
    public void TheSceneIsDrawnAtTheScaledSize(int width, int height, float scale, int w, int h)
    {
        // Each side is scaled and rounded on its own: 1281 × 0.6 = 768.6 gives 769, and 721 × 0.6
        // = 432.6 gives 433. NaN counts as full size.
        Assert.Equal((w, h), RaylibRenderer.ScaledSize(width, height, scale));
    }

    [Theory]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new[] { 7 }, 7, 7)]
    [InlineData(new[] { 40, 41, 44 }, 41, 44)]
    [InlineData(new[] { 44, 40, 41, 40 }, 41, 44)]          // even count: the upper middle
    [InlineData(new[] { 30, 30, 30, 30, 90 }, 30, 90)]      // one heavy frame moves the most, not the median
    [InlineData(new[] { 5, 5000, 5000 }, DrawCallStats.Largest, 5000)]  // past the histogram: the true most
    [InlineData(new[] { -3, 2, 2 }, 2, 2)]
    public void DrawCallStatsKeepTheMedianAndTheMost(int[] frames, int median, int max)
    {
        var stats = new DrawCallStats();
        foreach (int calls in frames) stats.Record(calls);
        Assert.Equal(frames.Length, stats.Frames);
        // With four frames sorted as 40, 40, 41, 44 the median is the third, 41. With none
        // recorded, both the median and the most are 0.
        Assert.Equal(median, stats.Median);
        Assert.Equal(max, stats.Max);
    }

    [Theory]
    [InlineData(119.6f, 8.36f, 27, "120 fps  8.4 ms  27 draw calls")]
    [InlineData(0f, 0f, 0, "0 fps  0.0 ms  0 draw calls")]
    [InlineData(1234.4f, 0.81f, 1023, "1234 fps  0.8 ms  1023 draw calls")]
    public void TheFrameTimeLineReadsFpsMillisecondsAndCalls(float fps, float ms, int calls, string text)
    {
        Span<char> into = stackalloc char[64];
        RaylibRenderer.FrameTimesText(into, fps, ms, calls, out int length);
        // The text fills just the first part of the buffer, so it must be cut to the reported
        // length before it is compared.
        Assert.Equal(text, into[..length].ToString());
    }
}
