namespace BerryBrute.Game.Util;

using System.Collections;
using BerryBrute.Engine;

/// <summary>
/// A routine body (see <see cref="Invoker.WaitAndInvoke"/>) that waits some seconds of game time
/// and then calls its action once, made once by its caller and begun again with
/// <see cref="After"/> each time: a call that comes back again and again makes nothing new.
/// One run at a time.
/// </summary>
public sealed class DelayedCall(Action action) : IEnumerator
{
    readonly WaitSeconds wait = new(0f);
    int step;

    /// <summary>Arms the call for <paramref name="delay"/> seconds and returns it, to be started
    /// as a routine. Even a delay of 0 calls only when the routine resumes.</summary>
    public DelayedCall After(float delay)
    {
        wait.Duration = delay;
        step = 0;
        return this;
    }

    public object? Current => step == 1 ? wait : null;

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                return true;
            case 1:
                step = 2;
                action();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
