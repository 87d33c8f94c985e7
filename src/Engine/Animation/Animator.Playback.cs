namespace BerryBrute.Engine.Animation;

// The state machine: one state plays at a time; a transition or Play leaves it at once (its exit
// hooks run) and the pose cross-fades from where the parts were to the new state's pose.
public sealed partial class Animator
{
    [NonSerialized] int current = -1;
    [NonSerialized] double stateTime;
    [NonSerialized] bool eventsFromStart;
    [NonSerialized] bool fading;
    [NonSerialized] float fadeDuration;
    [NonSerialized] float fadeElapsed;
    // Grows with every change of state, so a hook or event that changes the state is noticed.
    [NonSerialized] int generation;

    /// <summary>The state playing now; none before an active animator's first use, while it is
    /// disabled or without a controller. Asking an active animator enters its default state.</summary>
    public AnimatorState? CurrentState
    {
        get
        {
            EnsureStarted();
            return current >= 0 && bound is not null ? bound.states[current] : null;
        }
    }

    /// <summary>Name of <see cref="CurrentState"/>, "" when none.</summary>
    public string CurrentStateName => CurrentState?.Name ?? "";

    public bool IsInState(string stateName) => CurrentState is { } s && s.NameHash == StringToHash(stateName) && s.Name == stateName;

    /// <summary>The current state and how far it played; default when there is no state.</summary>
    public AnimatorStateInfo CurrentStateInfo => CurrentState is not null ? Info(current, stateTime) : default;

    /// <summary>Plays of the current state's clip so far (see <see cref="AnimatorStateInfo.NormalizedTime"/>).</summary>
    public float NormalizedTime => CurrentState is { } s ? (float)(stateTime / s.Length) : 0f;

    /// <summary>True while the pose cross-fades into the current state.</summary>
    public bool IsInTransition => fading;

    /// <summary>Switches to <paramref name="stateName"/> at once (restarting it if it plays), at
    /// <paramref name="normalizedTime"/> of its clip. The previous state's exit hooks and the new
    /// state's enter hooks run before this returns. An unknown name is logged and ignored; so is a
    /// call on an inactive or disabled animator.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => CrossFade(stateName, 0f, normalizedTime);

    /// <summary>As <see cref="Play(string, float)"/>, easing the pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTime = 0f)
    {
        if (!IsActiveAndEnabled || !EnsureBound()) return;
        var state = bound!.FindState(stateName);
        if (state is null)
        {
            ErrorWorld?.Errors.Log($"Animator on '{SceneObject.Name}': controller '{bound.Name}' has no state '{stateName}'");
            return;
        }
        ChangeState(state.Index, float.IsFinite(seconds) ? seconds : 0f, Math.Max(0f, float.IsFinite(normalizedTime) ? normalizedTime : 0f) * (double)state.Length);
    }

    /// <summary>One animation step of <paramref name="deltaSeconds"/>: the state's clip advances,
    /// its events fire, one transition may be taken, the state's update hooks run and the model is
    /// posed. The animation system calls it once a frame for active, enabled animators.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (!EnsureBound()) return;
        EnsureStarted();
        if (current < 0) return;
        float step = float.IsFinite(deltaSeconds) && deltaSeconds > 0f ? deltaSeconds : 0f;
        step *= speed > 0f ? speed : 0f;

        var state = bound!.states[current];
        double length = state.Length;
        double previous = stateTime;
        stateTime += step * (double)(state.Speed > 0f ? state.Speed : 0f);
        int gen = generation;
        bool fromStart = eventsFromStart;
        eventsFromStart = false;
        if (state.Clip is { } clip && clip.events.Length > 0) FireEvents(state, clip, previous, stateTime, fromStart);
        if (current < 0 || bound is null) return; // an event disabled the animator or dropped its controller

        if (gen == generation)
        {
            if (fading)
            {
                fadeElapsed += step;
                if (fadeElapsed >= fadeDuration) fading = false;
            }
            if (!TryTransitions(state, previous / length, stateTime / length) && gen == generation)
                RunUpdateHooks(current);
        }
        if (current >= 0) Pose();
    }

    void EnsureStarted()
    {
        if (current >= 0 || !IsActiveAndEnabled || !EnsureBound()) return;
        var start = bound!.DefaultState ?? bound.states[0];
        ChangeState(start.Index, 0f, 0.0);
    }

    bool TryTransitions(AnimatorState state, double previousNormalized, double normalized)
    {
        var any = bound!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination.Index == current && !t.CanTransitionToSelf) continue;
            if (Holds(t, state, previousNormalized, normalized)) { Take(t); return true; }
        }
        var own = state.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t, state, previousNormalized, normalized)) { Take(t); return true; }
        }
        return false;
    }

    bool Holds(AnimatorTransition t, AnimatorState state, double previousNormalized, double normalized)
    {
        if (t.HasExitTime)
        {
            double exit = t.ExitTime;
            bool reached = state.Loop && exit < 1.0
                ? normalized - Math.Floor(normalized) >= exit || Math.Floor(normalized) > Math.Floor(previousNormalized)
                : normalized >= exit;
            if (!reached) return false;
        }
        var conditions = t.conditionArray;
        for (int i = 0; i < conditions.Length; i++)
        {
            ref readonly var c = ref conditions[i];
            int p = c.Parameter.Index;
            bool isFloat = c.Parameter.Type == AnimatorParameterType.Float;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => intValues[p] != 0,
                AnimatorConditionMode.IfNot => intValues[p] == 0,
                AnimatorConditionMode.Greater => isFloat ? floatValues[p] > c.Threshold : intValues[p] > c.IntThreshold,
                AnimatorConditionMode.Less => isFloat ? floatValues[p] < c.Threshold : intValues[p] < c.IntThreshold,
                AnimatorConditionMode.Equal => intValues[p] == c.IntThreshold,
                AnimatorConditionMode.NotEqual => intValues[p] != c.IntThreshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t)
    {
        var conditions = t.conditionArray;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].Parameter.Type == AnimatorParameterType.Trigger) intValues[conditions[i].Parameter.Index] = 0;
        ChangeState(t.Destination.Index, t.Duration, 0.0);
    }

    void ChangeState(int to, float fadeSeconds, double startTime)
    {
        var lay = layout!;
        int from = current;
        if (fadeSeconds > 0f && lay.ChannelCount > 0)
        {
            for (int c = 0; c < fadeFrom.Length; c++) fadeFrom[c] = Read(c);
            fading = true;
            fadeDuration = fadeSeconds;
            fadeElapsed = 0f;
        }
        else fading = false;

        // Parts the old state moved and the new one does not go back to rest.
        var drives = lay.StateDrives[to];
        var drove = from >= 0 ? lay.StateDrives[from] : null;
        for (int c = 0; c < pendingRest.Length; c++)
            pendingRest[c] = !drives[c] && (pendingRest[c] || (drove is not null && drove[c]));

        double fromTime = stateTime;
        int gen = ++generation;
        current = to;
        stateTime = startTime;
        eventsFromStart = true;
        if (from >= 0)
        {
            RunExitHooks(from, fromTime);
            if (gen != generation) return;
        }
        RunEnterHooks(to);
    }

    /// <summary>Leaves the current state (its exit hooks run) without entering another.</summary>
    void LeaveState()
    {
        int from = current;
        double fromTime = stateTime;
        current = -1;
        fading = false;
        generation++;
        if (from >= 0) RunExitHooks(from, fromTime);
    }

    /// <summary>Disabled: out of every state, parameters back to their defaults.</summary>
    void Stop()
    {
        if (bound is null) return;
        if (current >= 0) LeaveState();
        if (bound is not null) ResetParameters();
    }

    AnimatorStateInfo Info(int state, double time)
    {
        var s = bound!.states[state];
        return new AnimatorStateInfo(s, (float)(time / s.Length));
    }

    void RunEnterHooks(int state)
    {
        var list = stateBehaviours[state];
        if (list.Length == 0) return;
        int gen = generation;
        var info = Info(state, stateTime);
        for (int i = 0; i < list.Length && gen == generation; i++)
        {
            try { list[i].OnStateEnter(this, info); }
            catch (Exception e) { ErrorWorld?.Errors.LogException(e, this); }
        }
    }

    void RunUpdateHooks(int state)
    {
        var list = stateBehaviours[state];
        if (list.Length == 0) return;
        int gen = generation;
        var info = Info(state, stateTime);
        for (int i = 0; i < list.Length && gen == generation; i++)
        {
            try { list[i].OnStateUpdate(this, info); }
            catch (Exception e) { ErrorWorld?.Errors.LogException(e, this); }
        }
    }

    void RunExitHooks(int state, double time)
    {
        var list = stateBehaviours[state];
        if (list.Length == 0) return;
        var info = Info(state, time);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateExit(this, info); }
            catch (Exception e) { ErrorWorld?.Errors.LogException(e, this); }
        }
    }
}
