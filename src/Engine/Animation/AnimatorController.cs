namespace BerryBrute.Engine.Animation;

/// <summary>
/// The definition of a model's animation: parameters with their defaults, states with clips,
/// transitions between them (from one state, or from any state) and a default state. Built in C#
/// by templates, then shared by every <see cref="Animator"/> (and copy) that plays it; each
/// animator keeps its own parameter values, playback and state behaviours. Build it completely
/// before it plays: a change made later makes its animators rebind (back to the default state,
/// parameters at their defaults).
/// </summary>
public sealed class AnimatorController : ISharedAsset
{
    readonly List<AnimatorParameter> parameters = new();
    readonly Dictionary<int, AnimatorParameter> parametersById = new();
    internal readonly List<AnimatorState> states = new();
    readonly Dictionary<int, AnimatorState> statesByHash = new();
    internal readonly List<AnimatorTransition> anyStateTransitions = new();
    AnimatorState? defaultState;
    AnimatorLayout? layout;
    int version;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>Where an animator starts (and starts again after being disabled): the first state
    /// added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            if (value is not null) CheckOwn(value);
            defaultState = value;
            Changed();
        }
    }

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue, 0);
    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, 0f, defaultValue);
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, defaultValue ? 1 : 0);
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, 0);

    AnimatorParameter AddParameter(string name, AnimatorParameterType type, float f, int i)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var p = new AnimatorParameter(name, type, f, i, parameters.Count);
        if (!parametersById.TryAdd(p.Id, p)) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'", nameof(name));
        parameters.Add(p);
        Changed();
        return p;
    }

    public AnimatorParameter? GetParameter(string name) => GetParameter(Animator.StringToHash(name));

    /// <summary>O(1).</summary>
    public AnimatorParameter? GetParameter(int id) => parametersById.TryGetValue(id, out var p) ? p : null;

    /// <summary>Adds a state playing <paramref name="clip"/>; <paramref name="loop"/> defaults to
    /// the clip's own flag (false without a clip).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var s = new AnimatorState(this, name, clip, float.IsFinite(speed) ? speed : 0f, loop ?? clip?.Loop ?? false, states.Count);
        if (!statesByHash.TryAdd(s.NameHash, s)) throw new ArgumentException($"controller '{Name}' already has a state '{name}'", nameof(name));
        states.Add(s);
        defaultState ??= s;
        Changed();
        return s;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>O(1).</summary>
    public AnimatorState? FindState(int nameHash) => statesByHash.TryGetValue(nameHash, out var s) ? s : null;

    /// <summary>A transition checked from whatever state plays, before that state's own ones.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        CheckOwn(destination);
        var t = new AnimatorTransition(this, null, destination);
        anyStateTransitions.Add(t);
        Changed();
        return t;
    }

    internal void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Index >= states.Count || states[state.Index] != state)
            throw new ArgumentException($"state '{state.Name}' belongs to another controller", nameof(state));
    }

    internal void Changed()
    {
        version++;
        layout = null;
    }

    /// <summary>Changes to the controller and to its clips' curves, as one number. O(states).</summary>
    internal int Version
    {
        get
        {
            int v = version;
            var list = states;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Clip is { } clip) v += clip.CurveVersion * (i + 7);
            return v;
        }
    }

    /// <summary>What the clips animate, shared by the animators that play this controller.</summary>
    internal AnimatorLayout Layout
    {
        get
        {
            int v = Version;
            if (layout is null || layout.Version != v) layout = new AnimatorLayout(this, v);
            return layout;
        }
    }

    public override string ToString() => Name;
}
