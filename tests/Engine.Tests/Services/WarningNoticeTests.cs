/*
 * Checks the notice that shows the latest warning of an error log for a limited time. The notice
 * has no clock of its own: each call to Current passes the time in seconds and gets back the text,
 * or null, and an opacity.
 */
namespace BerryBrute.Engine.Tests.Services;

public sealed class WarningNoticeTests
{
    readonly ErrorLog log = new() { EchoToStandardError = false };

    /// <summary>A warning shows from the first look that sees it, fully for five seconds, fading
    /// through the sixth; plain error lines never show.</summary>
    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(4.99, 1f)]
    [InlineData(5.5, 0.5f)]
    [InlineData(5.99, 0.01f)]
    [InlineData(6.0, 0f)]
    [InlineData(600.0, 0f)]
    public void AWarningShowsForSixSecondsAndFades(double age, float expected)
    {
        var notice = new WarningNotice(log);
        log.Log("Out of pool");
        Assert.Null(notice.Current(10, out _));
        log.Warn("Settings file could not be read");
        // This first look at 20 starts the clock, so the ages in the cases count from here and not
        // from the Warn call.
        Assert.Equal("Settings file could not be read", notice.Current(20, out _));

        string? shown = notice.Current(20 + age, out float opacity);

        // Within the sixth second the opacity is 6 minus the age: 0.5 at 5.5.
        Assert.Equal(expected, opacity, 0.001f);
        Assert.Equal(expected > 0f ? "Settings file could not be read" : null, shown);
        Assert.Equal(2, log.Count); // both lines count as errors, the warning once
    }

    [Fact]
    public void ANewerWarningReplacesTheNoticeAndStartsItsTimeAgain()
    {
        var notice = new WarningNotice(log);
        log.Warn("first");
        notice.Current(0, out _);
        log.Warn("second");

        Assert.Equal("second", notice.Current(5, out _));
        // The second warning was first seen at 5, so at 10 its age is 5 and it is still fully
        // opaque; at 11 it is gone.
        Assert.Equal("second", notice.Current(10, out float opacity));
        Assert.Equal(1f, opacity);
        Assert.Null(notice.Current(11, out _));
    }

    [Theory]
    [InlineData("line one\nline two", "line one line two")]
    [InlineData("a\r\n  {\r\n\t\"b\": 1 }", "a { \"b\": 1 }")]
    public void ANoticeIsOneLine(string warning, string shown)
    {
        var notice = new WarningNotice(log);
        log.Warn(warning);
        // A whole run of line breaks, spaces and tabs becomes a single space.
        Assert.Equal(shown, notice.Current(0, out _));
    }

    [Fact]
    public void ALongWarningIsCut()
    {
        var notice = new WarningNotice(log);
        log.Warn(new string('x', 500));
        string shown = notice.Current(0, out _)!;
        // The three dots count towards the limit, so they replace text and do not lengthen it.
        Assert.Equal(WarningNotice.MaxLength, shown.Length);
        Assert.EndsWith("x...", shown);
    }
}
