namespace BerryBrute.Engine;

public sealed partial class World
{
    // One slot per kind of world-local value, indexed by a number each kind draws once per process.
    object?[] locals = new object?[16];

    /// <summary>
    /// This world's own value of kind <typeparamref name="T"/>, made with its parameterless
    /// constructor on first use and kept for the world's lifetime (across scene loads). What game
    /// or engine code would otherwise keep in a static field (an instance table, a registry, a set
    /// of names) lives here, so two worlds in one process never see each other's state.
    /// O(1) and allocation-free after the first call for a kind. Main thread only.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        int slot = LocalSlot<T>.Index;
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        return (T)(locals[slot] ??= new T());
    }

    static int localKinds = -1;

    static class LocalSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref localKinds);
    }
}
