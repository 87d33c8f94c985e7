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
}
