using BerryBrute.Engine.Haptics;
using Pulses = BerryBrute.Engine.Haptics.Haptics;

namespace BerryBrute.Engine.Tests.Haptics;

public class HapticsTests
{
    [Fact]
    public void EveryPulseIsCounted()
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        Pulses.Pulse(HapticKind.RigidImpact);
        Pulses.Pulse(HapticKind.RigidImpact);
        Assert.Equal(2, world.Counters[Pulses.PulseCounter]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void AKindThatDoesNotExistIsRefused(int kind)
    {
        var world = new World(new WorldOptions { EchoErrors = false });
        Assert.Throws<ArgumentOutOfRangeException>(() => Pulses.Pulse((HapticKind)kind));
        Assert.False(world.Counters.ContainsKey(Pulses.PulseCounter));
    }

    [Fact]
    public void APulseAfterACollectionAllocatesNothing()
    {
        // Punches pulse in steady play, and collections come at any moment: the check of the kind
        // must not lean on anything the runtime lets go and builds again.
        var world = new World(new WorldOptions { EchoErrors = false });
        Pulses.Pulse(HapticKind.SoftImpact);
        long bytes = long.MaxValue;
        int attempts = 0;
        // A second try rules out the runtime's own one-off work landing on the first.
        for (; attempts < 2 && bytes != 0; attempts++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Pulses.Pulse(HapticKind.Selection);
            Pulses.Pulse(HapticKind.RigidImpact);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, bytes);
        Assert.Equal(1 + 2 * attempts, world.Counters[Pulses.PulseCounter]);
    }
}
