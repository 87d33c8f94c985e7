namespace BerryBrute.Engine;

public sealed partial class World
{
    /// <summary>Upper bound on physics steps in one frame; the frame-time clamp keeps below it.</summary>
    public const int MaxFixedStepsPerFrame = 20;

    double fixedAccumulator;

    // The system steps that have failed and been logged; made at the first failure.
    HashSet<(IWorldSystem, SystemStep)>? failedSystemSteps;

    internal bool InEndOfFramePhase { get; private set; }

    /// <summary>True while a frame is being run (loads requested now wait for its end).</summary>
    public bool InFrame { get; private set; }

    /// <summary>Whether phase 6 calls the systems' render step.</summary>
    public bool Rendering { get; set; }

    /// <summary>While paused, frames deliver platform events, draw and finish (so menus work
    /// and scene loads happen), but game time stands still: no physics steps, no per-frame hooks,
    /// no timed routines.</summary>
    public bool Paused { get; set; }

    /// <summary>Set by game code to end the program; the window host closes at the frame's end.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>CPU time of every frame this world has run (see <see cref="FrameTimeStats"/>).</summary>
    public FrameTimeStats FrameTimes { get; } = new();

    /// <summary>Where the time of this world's frames goes, phase by phase.</summary>
    public FramePhaseTimes PhaseTimes { get; } = new();

    long frameStartTicks, frameExcludedTicks;

    /// <summary>Leaves <paramref name="ticks"/> (<see cref="System.Diagnostics.Stopwatch"/> ticks)
    /// out of the frame being run: the window host's wait for the display and the frame cap. Outside
    /// a frame it does nothing.</summary>
    public void ExcludeFromFrameTime(long ticks)
    {
        if (InFrame) frameExcludedTicks += ticks;
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> (clamped to the clock's maximum):
    /// platform events, physics steps, per-frame hooks, routines, after-all hooks, rendering,
    /// end-of-frame routines, destroys and scene loads.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        MakeCurrent();
        frameStartTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        frameExcludedTicks = 0;
        PhaseTimes.BeginFrame(frameStartTicks);
        InFrame = true;
        var clock = Clock;
        float dt = Math.Clamp(float.IsFinite(deltaSeconds) ? deltaSeconds : 0f, 0f, clock.MaximumDeltaTime);
        if (Paused) dt = 0f;
        clock.FrameCount++;
        if (clock.FrameCount > 1) clock.TimeAsDouble += dt;
        clock.FrameDeltaTime = dt;

        // 1. Platform events.
        RunSystems(SystemStep.BeginFrame);

        if (Paused)
        {
            PhaseTimes.End(FramePhase.Events);
            if (Rendering) RenderPhase();
            FinishFrame();
            return;
        }

        // 2. Physics steps.
        RunStarts();
        PhaseTimes.End(FramePhase.Events);
        fixedAccumulator += dt;
        int steps = 0;
        while (fixedAccumulator >= clock.FixedDeltaTime - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= clock.FixedDeltaTime;
            steps++;
            clock.InFixedStep = true;
            clock.FixedTime += clock.FixedDeltaTime;
            clock.FixedStepCount++;
            for (int i = 0; i < fixedUpdaters.Count; i++)
            {
                var b = fixedUpdaters[i];
                if (b.started && b.IsActiveAndEnabled) Guard(FixedUpdateHook, b);
            }
            PhaseTimes.End(FramePhase.FixedUpdate);
            RunSystems(SystemStep.FixedStep);
            PhaseTimes.End(FramePhase.Physics);
            clock.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame) fixedAccumulator = 0;

        // 3. Per-frame hooks.
        RunStarts();
        PhaseTimes.End(FramePhase.Events);
        for (int i = 0; i < updaters.Count; i++)
        {
            var b = updaters[i];
            if (b.started && b.IsActiveAndEnabled) Guard(UpdateHook, b);
        }
        PhaseTimes.End(FramePhase.Update);

        // 4. Routines waiting a frame or some seconds.
        Routines.ResumeAfterUpdate();
        PhaseTimes.End(FramePhase.Routines);

        // 4b. Engine work that follows the game's per-frame work: animation.
        RunSystems(SystemStep.AfterUpdate);
        PhaseTimes.End(FramePhase.Animation);

        // 5. After all per-frame work.
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var b = lateUpdaters[i];
            if (b.started && b.IsActiveAndEnabled) Guard(LateUpdateHook, b);
        }
        PhaseTimes.End(FramePhase.LateUpdate);

        // 6. Rendering.
        if (Rendering) RenderPhase();

        FinishFrame();
    }

    void RenderPhase()
    {
        long excludedBefore = frameExcludedTicks;
        RunSystems(SystemStep.Render);
        PhaseTimes.End(FramePhase.Render, frameExcludedTicks - excludedBefore);
    }

    // 7. End of frame.
    void FinishFrame()
    {
        InEndOfFramePhase = true;
        RunSystems(SystemStep.EndFrame);
        if (!Paused) Routines.ResumeAtEndOfFrame();
        InEndOfFramePhase = false;
        ProcessDestroys();
        Routines.DropFinished();
        InFrame = false;
        Scenes.ProcessPending();
        PhaseTimes.End(FramePhase.EndOfFrame);
        PhaseTimes.EndFrame();
        FrameTimes.Record(System.Diagnostics.Stopwatch.GetTimestamp() - frameStartTicks - frameExcludedTicks);
    }

    /// <summary>
    /// Runs one step of every system, in system order. A system that throws is logged (once per
    /// system and step: one that fails every frame would flood the log) and the frame goes on with
    /// the next system, as it does for a behaviour's hook.
    /// </summary>
    void RunSystems(SystemStep step)
    {
        // The array is replaced, never changed, when a system is added: walk the one we have.
        var list = systems;
        for (int i = 0; i < list.Length; i++)
        {
            var system = list[i];
            try
            {
                switch (step)
                {
                    case SystemStep.BeginFrame: system.BeginFrame(this); break;
                    case SystemStep.FixedStep: system.FixedStep(this, Clock.FixedDeltaTime); break;
                    case SystemStep.AfterUpdate: system.AfterUpdate(this); break;
                    case SystemStep.Render: system.Render(this); break;
                    case SystemStep.ScenesUnloaded: system.ScenesUnloaded(this); break;
                    default: system.EndFrame(this); break;
                }
            }
            catch (Exception e)
            {
                SystemFailed(system, step, e);
            }
        }
    }

    void SystemFailed(IWorldSystem system, SystemStep step, Exception e)
    {
        failedSystemSteps ??= new HashSet<(IWorldSystem, SystemStep)>();
        if (!failedSystemSteps.Add((system, step))) return;
        Errors.Log($"{e.GetType().Name} in {system.GetType().Name}.{step}: {e.Message} (the frame went on; later failures of this step are not logged)");
    }

    /// <summary>Tells every system that a single-mode load has emptied the world but for the
    /// keep-alive objects (guarded like the frame's steps).</summary>
    internal void ScenesUnloaded() => RunSystems(SystemStep.ScenesUnloaded);

    enum SystemStep { BeginFrame, FixedStep, AfterUpdate, Render, EndFrame, ScenesUnloaded }

    void RunStarts()
    {
        // Start hooks may create objects whose behaviours join the queue; take them too.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue;
            b.started = true;
            Guard(StartHook, b);
        }
        startQueue.Clear();
    }
}
