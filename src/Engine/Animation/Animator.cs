using System.Numerics;

namespace BerryBrute.Engine.Animation;

/// <summary>
/// Plays a model's animations from a shared <see cref="AnimatorController"/>: float, int, bool and
/// trigger parameters addressed by hashed identifiers drive its transitions; the current state's
/// clip poses the parts below this object and calls its animation events on this object's
/// behaviours.
/// <para>The world's <see cref="AnimationSystem"/> advances every active and enabled animator once
/// a frame, after the per-frame hooks and the routines that resume after them, and before the
/// after-all hooks: parameters set in per-frame hooks act in the same frame, and the after-all
/// hooks see the new pose. Events and state hooks therefore run on the main thread, inside the
/// frame loop.</para>
/// <para>A part that the current state animates is written every frame; a part it does not
/// animate is eased back to the value it had when the animator bound (over the transition's
/// cross-fade) and then left alone, so game code may move it. Animate the model's parts, not an
/// object that game code or physics moves.</para>
/// <para>Disabling or deactivating the animator leaves its state (the exit hooks run) and returns
/// its parameters to their defaults; it starts again from the default state. Per frame it costs a
/// few parameter tests per transition, one curve sample per animated channel and allocates
/// nothing.</para>
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>The definition this animator plays; copies share it. May be replaced at any time:
    /// the animator rebinds at its next use.</summary>
    public AnimatorController? controller;

    /// <summary>Multiplier on every state's playback rate and on cross-fades; 0 freezes the
    /// animator (events and exit times wait too). Negative values count as 0.</summary>
    public float speed = 1f;

    [NonSerialized] internal int systemIndex = -1;
    [NonSerialized] AnimatorController? bound;
    [NonSerialized] int boundVersion;
    [NonSerialized] AnimatorLayout? layout;
    [NonSerialized] StateBehaviour[][] stateBehaviours = [];

    /// <summary>The identifier of a parameter or state name; the same name always gives the same number.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and machines.
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)h;
    }

    /// <summary>Re-reads the controller and finds the animated parts again (after parts were
    /// added, renamed or replaced): playback starts over from the default state.</summary>
    public void Rebind()
    {
        Unbind();
        EnsureBound();
    }

    protected internal override void OnCreate() => World?.GetSystem<AnimationSystem>()?.Add(this);

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => World?.GetSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Binds to <see cref="controller"/> if it is new or changed. False when there is
    /// nothing to play. O(states) per call.</summary>
    bool EnsureBound()
    {
        var c = controller;
        if (c is null)
        {
            if (bound is not null) Unbind();
            return false;
        }
        if (!ReferenceEquals(c, bound) || c.Version != boundVersion) Bind(c);
        return c.states.Count > 0;
    }

    void Bind(AnimatorController c)
    {
        Unbind();
        bound = c;
        boundVersion = c.Version;
        var lay = layout = c.Layout;

        var parameters = c.Parameters;
        floatValues = new float[parameters.Count];
        intValues = new int[parameters.Count];
        ResetParameters();

        stateBehaviours = new StateBehaviour[c.states.Count][];
        for (int s = 0; s < c.states.Count; s++)
        {
            var defs = c.states[s].behaviours;
            var own = new StateBehaviour[defs.Count];
            for (int i = 0; i < own.Length; i++) own[i] = defs[i].Clone();
            stateBehaviours[s] = own;
        }

        parts = new Transform?[lay.Paths.Length];
        for (int p = 0; p < parts.Length; p++)
        {
            string path = lay.Paths[p];
            parts[p] = path.Length == 0 ? Transform : Transform.Find(path);
            if (parts[p] is null)
                ErrorWorld?.Errors.Log($"Animator on '{SceneObject.Name}': controller '{c.Name}' animates the part '{path}', which does not exist");
        }
        int n = lay.ChannelCount;
        rest = new Vector4[n];
        fadeFrom = new Vector4[n];
        pendingRest = new bool[n];
        for (int ch = 0; ch < n; ch++) rest[ch] = Read(ch);
    }

    void Unbind()
    {
        if (bound is not null && current >= 0) LeaveState();
        bound = null;
        layout = null;
        stateBehaviours = [];
        floatValues = [];
        intValues = [];
        parts = [];
        rest = fadeFrom = [];
        pendingRest = [];
        current = -1;
        fading = false;
    }

    // Where errors go: the animator's world, or the current one for a template.
    World? ErrorWorld => SceneObject?.World ?? (World.HasCurrent ? World.Current : null);
}
