using BerryBrute.Engine.Rendering;

namespace BerryBrute.Engine.Tests.Rendering;

public class VignetteFlashTests
{
    [Theory]
    // intensity before, intensity now, seconds since the rise → drawn strength
    [InlineData(0f, 0.1f, 0f, 0.4f)]      // a first small hit flashes well above its intensity
    [InlineData(0.1f, 0.19f, 0f, 0.49f)]  // a second hit flashes again
    [InlineData(0.8f, 0.9f, 0f, 1f)]      // never past full strength
    [InlineData(0f, 0.1f, 0.15f, 0.175f)]  // half-way: the eased flash is a quarter of its peak
    [InlineData(0f, 0.1f, 0.3f, 0.1f)]    // settled: the intensity as it is
    [InlineData(0f, 0.1f, 2f, 0.1f)]
    public void ARiseFlashesAndSettlesBackToTheIntensity(float before, float now, float after, float expected)
    {
        var flash = new VignetteFlash();
        flash.Update(before, 1f / 60f);
        float drawn = flash.Update(now, 1f / 60f);
        if (after > 0f) drawn = flash.Update(now, after);
        Assert.Equal(expected, drawn, 1e-4f);
    }

    [Theory]
    [InlineData(0.5f, 0.45f)] // decaying after the hits stopped
    [InlineData(0.3f, 0.3f)]  // steady
    [InlineData(0.2f, 0f)]    // gone
    public void FallingOrSteadyIntensitiesAreDrawnAsTheyAre(float before, float now)
    {
        var flash = new VignetteFlash();
        flash.Update(before, 1f / 60f);
        flash.Update(before, 1f); // the first rise's flash is over
        Assert.Equal(now, flash.Update(now, 1f / 60f), 1e-5f);
    }

    [Fact]
    public void ANotANumberIntensityDrawsNothing() => Assert.Equal(0f, new VignetteFlash().Update(float.NaN, 0.1f));
}
