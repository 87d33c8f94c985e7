namespace BerryBrute.Engine.Animation;

// Animation events: each fires once every time the playback passes its time, in time order, on
// every enabled behaviour of this object that has the method.
public sealed partial class Animator
{
    /// <summary>Loops of one clip whose events one step may fire; a longer step (a tiny clip at a
    /// huge rate) fires the events of the last ones only.</summary>
    const long MaxLoopsPerStep = 1000;

    [NonSerialized] HashSet<string>? unreceivedEvents;

    void FireEvents(AnimatorState state, AnimationClip clip, double from, double to, bool fromStart)
    {
        var events = clip.events;
        int gen = generation;
        if (!state.Loop)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double t = events[i].Time;
                if ((t > from || (fromStart && t >= from)) && t <= to)
                {
                    Dispatch(clip, events[i]);
                    if (gen != generation) return;
                }
            }
            return;
        }

        double length = clip.Length;
        long first = (long)Math.Floor(from / length);
        long last = (long)Math.Floor(to / length);
        if (last - first > MaxLoopsPerStep) first = last - MaxLoopsPerStep;
        for (long k = first; k <= last; k++)
        {
            double start = k * length;
            for (int i = 0; i < events.Length; i++)
            {
                double t = start + events[i].Time;
                if ((t > from || (fromStart && t >= from)) && t <= to)
                {
                    Dispatch(clip, events[i]);
                    if (gen != generation) return;
                }
            }
        }
    }

    void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        var components = SceneObject.components;
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || !b.Enabled) continue;
            var method = AnimationEventMethod.For(b.GetType(), e.MethodName);
            if (method is null) continue;
            received = true;
            try { method.Invoke(b, e); }
            catch (Exception ex) { ErrorWorld?.Errors.LogException(ex, b); }
        }
        if (!received && (unreceivedEvents ??= new()).Add(e.MethodName))
            ErrorWorld?.Errors.Log($"Animation event '{e.MethodName}' of clip '{clip.Name}' has no receiver on '{SceneObject.Name}'");
    }
}
