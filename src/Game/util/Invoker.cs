namespace BerryBrute.Game.Util;

using System.Collections;
using BerryBrute.Engine;

/// <summary>Delayed calls. The routine is built here and started by the caller on one of its own
/// behaviours; it ends early, without the call, when that behaviour's object is deactivated or destroyed.</summary>
public static class Invoker
{
    /// <summary>Waits <paramref name="delay"/> seconds of game time, then calls
    /// <paramref name="action"/> once. Even a delay of 0 calls only when the routine resumes.</summary>
    public static IEnumerator WaitAndInvoke(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
