using System.Collections.Concurrent;
using System.Reflection;
using BerryBrute.Engine.Animation;
using BerryBrute.Engine.Input;

namespace BerryBrute.Engine;

/// <summary>
/// Everything that is loaded: scenes and their objects, the frame loop, routines, time, the
/// seeded random source and the services. One thread drives it. <see cref="Current"/> is the
/// world that game code reaches through the static helpers (<see cref="Time"/>, <see cref="Rng"/>).
/// Everything a world needs lives on it (see <see cref="Local{T}"/>): worlds driven by different
/// threads, as parallel tests do, never meet.
/// </summary>
public sealed partial class World
{
    // Per thread: each thread drives its own world (the program's main thread, one test each).
    [ThreadStatic] static World? current;

    // Replaced, never changed in place: a system added while the loop walks the old array
    // (from a hook or a contact callback) takes part from the next walk on.
    IWorldSystem[] systems = [];

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = new FrameClock { FixedDeltaTime = options.FixedDeltaTime };
        Random = new RandomSource(options.Seed);
        Errors = new ErrorLog(options.ErrorOutput) { EchoToStandardError = options.EchoErrors };
        Routines = new RoutineScheduler(this);
        Settings = new SettingsStore(options.DataDirectory, Errors);
        Analytics = new AnalyticsReporter(options.DataDirectory, Errors, () => Clock.FrameCount);
        Scenes = new SceneLoader(this);
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Input = new InputSystem();
        AddSystem(Input);
        // Made with the world so that no system is added while the loop walks the list.
        AddSystem(new AnimationSystem());
        current = this;
    }

    /// <summary>The world game code on this thread talks to: the newest one made on this thread,
    /// unless another was made current (each <see cref="Frame"/> makes its world current).</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world exists yet");

    public static bool HasCurrent => current is not null;

    public void MakeCurrent() => current = this;

    public FrameClock Clock { get; }
    public RandomSource Random { get; }
    public ErrorLog Errors { get; }
    public RoutineScheduler Routines { get; }
    public SettingsStore Settings { get; }
    public AnalyticsReporter Analytics { get; }
    public SceneLoader Scenes { get; }

    /// <summary>Size of the screen (the window, or the headless virtual screen), pixels.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>Keys, axes and pointer events of this frame.</summary>
    public InputSystem Input { get; }

    /// <summary>
    /// True when nobody sees this world's frames (the headless program): work whose only result
    /// is the look of what is drawn may be left out. Nothing that play reads may depend on it, so
    /// a run gives the same game either way. False by default.
    /// </summary>
    public bool Unseen { get; set; }

    /// <summary>Counts of engine events for the run report (haptic pulses and the like).</summary>
    public Dictionary<string, int> Counters { get; } = new();

    public void Count(string counter)
    {
        Counters.TryGetValue(counter, out int n);
        Counters[counter] = n + 1;
    }

    /// <summary>Adds an engine subsystem; safe at any time, also during a frame.</summary>
    public void AddSystem(IWorldSystem system) => systems = [.. systems, system];

    internal void LayerChanged(SceneObject obj)
    {
        foreach (var s in systems) s.LayerChanged(obj);
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IWorldSystem> Systems => systems;

    /// <summary>The names of this world's physics layers; the game names its own.</summary>
    public Physics.LayerNames LayerNames => Local<Physics.LayerNames>();

    // The hooks the frame calls, made once with the class: a lambda is otherwise made where it
    // is first met, and the first destroy of a run would make one mid-play.
    static readonly Action<Component> UpdateHook = static x => ((Behaviour)x).Update();
    static readonly Action<Component> LateUpdateHook = static x => ((Behaviour)x).LateUpdate();
    static readonly Action<Component> FixedUpdateHook = static x => ((Behaviour)x).FixedUpdate();
    static readonly Action<Component> StartHook = static x => ((Behaviour)x).Start();
    static readonly Action<Component> CreateHook = static x => x.OnCreate();
    static readonly Action<Component> EnableHook = static x => x.OnEnable();
    static readonly Action<Component> DisableHook = static x => x.OnDisable();
    static readonly Action<Component> DestroyHook = static x => x.OnDestroy();

    internal void Guard(Action<Component> hook, Component component)
    {
        try { hook(component); }
        catch (Exception e) { Errors.LogException(e, component); }
    }

    // Per class, not per world: which hooks a class overrides never changes. Shared by the threads
    // that drive worlds at the same time.
    static readonly ConcurrentDictionary<Type, HookMask> hookCache = new();

    [Flags]
    internal enum HookMask { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    internal static HookMask HooksOf(Type type)
    {
        if (hookCache.TryGetValue(type, out var mask)) return mask;
        mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.Update))) mask |= HookMask.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) mask |= HookMask.LateUpdate;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) mask |= HookMask.FixedUpdate;
        hookCache[type] = mask;
        return mask;
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    public ulong Seed { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Folder of settings.json and events.jsonl; none keeps both in memory.</summary>
    public string? DataDirectory { get; init; }

    public bool EchoErrors { get; init; } = true;

    /// <summary>Where error lines are echoed; none means standard error.</summary>
    public TextWriter? ErrorOutput { get; init; }

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>The screen's size in pixels; the window host updates it when the window is resized.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
}
