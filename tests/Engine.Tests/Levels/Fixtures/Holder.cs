namespace BerryBrute.Engine.Tests.Levels.Fixtures;

public static class Holder
{
    /// <summary>A nested component: level files call it "Holder.Inner".</summary>
    public sealed class Inner : Component
    {
        public int value;
    }
}
