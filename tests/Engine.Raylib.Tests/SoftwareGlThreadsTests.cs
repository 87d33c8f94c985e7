using System.Runtime.InteropServices;

namespace BerryBrute.Engine.Raylib.Tests;

public class SoftwareGlThreadsTests
{
    [Theory]
    [InlineData(null, 15, SoftwareGlThreads.Wanted)]
    [InlineData("", 15, SoftwareGlThreads.Wanted)]      // set but empty: Mesa reads it as unset
    [InlineData(null, 64, SoftwareGlThreads.Wanted)]    // never more on a big machine
    [InlineData(null, 3, 2)]
    [InlineData(null, 2, 1)]                            // one core left beside the game's thread
    [InlineData(null, 1, 0)]                            // one core: the game's thread draws
    [InlineData(null, 0, 0)]
    [InlineData("8", 15, null)]                         // the player's own choice is kept
    [InlineData("0", 15, null)]
    [InlineData(" 3 ", 2, null)]
    public void TheDrawingThreadsAreAskedForOnlyWhenThePlayerHasNotSetThem(string? current, int processors, int? expected)
    {
        Assert.Equal(expected, SoftwareGlThreads.Choose(current, processors));
    }

    [Fact]
    public void TheCountIsSetWhereTheGlLibraryReadsIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? before = Environment.GetEnvironmentVariable(SoftwareGlThreads.Variable);
        int? set = SoftwareGlThreads.Apply();
        // The C library's copy is the one Mesa reads; the runtime's own copy alone would not do.
        string? native = Marshal.PtrToStringUTF8(GetNative(SoftwareGlThreads.Variable));
        if (string.IsNullOrWhiteSpace(before))
        {
            Assert.NotNull(set);
            Assert.Equal(set.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), native);
            Assert.Equal(native, Environment.GetEnvironmentVariable(SoftwareGlThreads.Variable));
        }
        else
        {
            Assert.Null(set);
            Assert.Equal(before, Environment.GetEnvironmentVariable(SoftwareGlThreads.Variable));
        }
    }

    [DllImport("libc", EntryPoint = "getenv")]
    static extern IntPtr GetNative([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
