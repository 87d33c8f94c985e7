using BerryBrute.Engine.Hosting;
using BerryBrute.Engine.Input;

namespace BerryBrute.Engine.Tests.Input;

public class InputSystemTests
{
    static SimulationHost Make() => new(new World(new WorldOptions { EchoErrors = false }));

    /// <summary>What the game reads of one key in a frame: K held, D went down, U went up.</summary>
    static string Seen(InputSystem input, Key key) =>
        (input.GetKey(key) ? "K" : "") + (input.GetKeyDown(key) ? "D" : "") + (input.GetKeyUp(key) ? "U" : "") is { Length: > 0 } s ? s : "-";

    /// <summary>
    /// Each step is what the platform reported before a frame: "h" the key is held when the frame
    /// samples it, "-" it is not, then how many presses of it happened since the last frame.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-1", "-0" }, new[] { "DU", "-" })]              // a tap let go before the frame
    [InlineData(new[] { "-2", "-0" }, new[] { "DU", "-" })]              // two taps in one frame: one frame of down
    [InlineData(new[] { "h1", "h0", "h0", "-0" }, new[] { "KD", "K", "K", "U" })]  // pressed and held
    [InlineData(new[] { "h0", "h0", "-0" }, new[] { "KD", "K", "U" })]   // held only, no press reported
    [InlineData(new[] { "h1", "h1", "h0" }, new[] { "KD", "KD", "K" })]  // let go and pressed again between frames
    [InlineData(new[] { "h1", "-1", "-0" }, new[] { "KD", "DU", "-" })]  // held, then a tap before the next frame
    [InlineData(new[] { "-1", "-1", "-0", "-1" }, new[] { "DU", "DU", "-", "DU" })]
    public void PressesBetweenFramesAreQueuedForTheNextFrame(string[] reported, string[] expected)
    {
        var host = Make();
        var input = host.World.Input;
        var seen = new List<string>();
        foreach (var step in reported)
        {
            input.SetKey(Key.Escape, step[0] == 'h');
            for (int i = 0; i < step[1] - '0'; i++) input.PushKeyDown(Key.Escape);
            host.Step();
            seen.Add(Seen(input, Key.Escape));
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void ATapLeavesHeldKeysAndAxesAlone()
    {
        var host = Make();
        var input = host.World.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.D, true);
        host.Step();
        host.TapKey(Key.F1);
        Assert.True(input.GetKeyDown(Key.F1));
        Assert.Equal(["K", "K"], new[] { Seen(input, Key.W), Seen(input, Key.D) });
        Assert.Equal((1f, 1f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical")));
        host.TapKey(Key.W);   // a press reported for a key that is held all along
        Assert.Equal(["KD", "K"], new[] { Seen(input, Key.W), Seen(input, Key.D) });
        host.Step();
        Assert.Equal(["K", "K", "-"], new[] { Seen(input, Key.W), Seen(input, Key.D), Seen(input, Key.F1) });
    }

    [Fact]
    public void PressesCountInAPausedWorld()
    {
        var host = Make();
        host.World.Paused = true;
        host.TapKey(Key.Escape);
        Assert.True(host.World.Input.GetKeyDown(Key.Escape));
        host.Step();
        Assert.False(host.World.Input.GetKeyDown(Key.Escape));
    }

    [Theory]
    [InlineData(Key.None)]
    [InlineData((Key)(-1))]
    [InlineData((Key)100_000)]
    public void PressesOfNoKeyAreIgnored(Key key)
    {
        var host = Make();
        host.TapKey(key);
        foreach (var k in Enum.GetValues<Key>())
            Assert.False(host.World.Input.GetKeyDown(k), $"{k} went down");
    }

    [Fact]
    public void QueuedPressesAllocateNothing()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        var input = world.Input;
        var system = (IWorldSystem)input;
        bool any = false;
        system.BeginFrame(world);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            input.PushKeyDown(Key.F1);
            input.PushKeyDown(Key.Escape);
            input.SetKey(Key.W, (i & 1) == 0);
            system.BeginFrame(world);
            any |= input.GetKeyDown(Key.F1) & input.GetKeyUp(Key.Escape) & !input.GetKey(Key.F11);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(any);
    }
}
