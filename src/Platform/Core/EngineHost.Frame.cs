namespace ZentryStrike.Platform.Core;

public sealed partial class EngineHost
{
    // The behaviours taking each per-frame hook, in the order they were enabled; each knows its slot.
    readonly SlotList<Behaviour> updateList = new(64, static (b, s) => b.updateSlot = s),
        fixedList = new(64, static (b, s) => b.fixedSlot = s),
        lateList = new(64, static (b, s) => b.lateSlot = s);
    readonly List<Component> startQueue = new();
    readonly List<Component> startBatch = new();

    /// <summary>
    /// One frame of <paramref name="dt"/> real seconds, in this order: input; pending Starts; fixed steps
    /// (FixedUpdate, physics step and its callbacks, fixed-step routines) as many as scaled time allows;
    /// Update; routines; animation and IK; LateUpdate; after-frame systems; draw; end-of-frame routines;
    /// deferred destroys and scene switches.
    /// </summary>
    public void Frame(float dt)
    {
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        try
        {
            AdvanceClock(dt);
            FrameProbe?.Enter("input", InputDevice);
            Input.Input.Poll(InputDevice);
            RunStarts();
            RunFixedSteps();
            RunList(updateList, Hook.Update);
            Routines.RunFramePhase();
            foreach (var s in phaseSystems)
            {
                FrameProbe?.Enter("animate", s);
                s.Animate(Time.deltaTime);
            }
            RunList(lateList, Hook.LateUpdate);
            foreach (var s in phaseSystems)
            {
                FrameProbe?.Enter("after late update", s);
                s.AfterLateUpdate(Time.deltaTime);
            }
            foreach (var s in phaseSystems)
            {
                FrameProbe?.Enter("draw", s);
                s.Draw();
            }
            Routines.RunEndOfFramePhase();
            FrameProbe?.Enter("destroy", null);
            RunDestroys();
            FrameProbe?.Enter("scene switch", null);
            Scenes.EndOfFrame(Time.frameCount);
            FrameProbe?.Enter("between frames", null);
        }
        finally
        {
            InFrame = false;
        }
    }

    void AdvanceClock(float dt)
    {
        var t = Time;
        t.frameCount++;
        t.unscaledDeltaTime = dt;
        t.unscaledTime += dt;
        t.realtime += dt;
        float capped = MathF.Min(dt, t.maximumDeltaTimeField);
        t.deltaTime = capped * t.timeScaleField;
        t.time += t.deltaTime;
        // Smoothed game time: slow motion slows it and a pause stops it, like the delta it smooths.
        t.smoothDeltaTime += (t.deltaTime - t.smoothDeltaTime) * 0.2f;
    }

    void RunFixedSteps()
    {
        var t = Time;
        fixedAccumulatorTime += t.deltaTime;
        float step = t.fixedDeltaTimeField;
        // Small tolerance so 1/50 s of accumulated float frames still gives its step.
        while (fixedAccumulatorTime >= step - 1e-7)
        {
            fixedAccumulatorTime -= step;
            t.inFixedTimeStep = true;
            try
            {
                foreach (var s in phaseSystems)
                {
                    FrameProbe?.Enter("before fixed step", s);
                    s.BeforeFixedStep(step);
                }
                RunList(fixedList, Hook.Fixed);
                foreach (var s in phaseSystems)
                {
                    FrameProbe?.Enter("fixed step", s);
                    s.FixedStep(step);
                }
                t.fixedTime += step;
                fixedStepCount++;
                Routines.RunFixedPhase();
            }
            finally
            {
                t.inFixedTimeStep = false;
            }
        }
    }

    internal void QueueStart(Component c) => startQueue.Add(c);

    void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                if (c.destroyed || c.started || !c.lifecycleEnabled) continue;
                c.started = true;
                FrameProbe?.Enter("start", c);
                SafeCall(c, static x => x.EngineStart());
            }
        }
        startBatch.Clear();
    }

    enum Hook { Update, Fixed, LateUpdate }

    /// <summary>Measurements only: see <see cref="IFrameProbe"/>.</summary>
    public IFrameProbe? FrameProbe { get; set; }

    static readonly string[] hookPhases = { "update", "fixed update", "late update" };

    void RunList(SlotList<Behaviour> list, Hook hook)
    {
        if (FrameProbe is { } probe)
        {
            RunListProbed(list, hook, probe);
            return;
        }
        int count = list.count;
        int i = 0;
        // One protected region per pass, re-entered after a failure, keeps the loop body a bare virtual call.
        // The array is read from the list each time: a hook may grow it.
        while (i < count)
        {
            try
            {
                switch (hook)
                {
                    case Hook.Update:
                        for (; i < count; i++) list.items[i]?.Update();
                        break;
                    case Hook.Fixed:
                        for (; i < count; i++) list.items[i]?.FixedUpdate();
                        break;
                    default:
                        for (; i < count; i++) list.items[i]?.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                var b = list.items[i];
                if (b is not null) LogHookFailure(b, hook.ToString(), e);
                i++;
            }
        }
        list.Compact();
    }

    // The same walk as RunList, telling the probe each behaviour first.
    void RunListProbed(SlotList<Behaviour> list, Hook hook, IFrameProbe probe)
    {
        string phase = hookPhases[(int)hook];
        int count = list.count;
        for (int i = 0; i < count; i++)
        {
            var b = list.items[i];
            if (b is null) continue;
            probe.Enter(phase, b);
            try
            {
                switch (hook)
                {
                    case Hook.Update: b.Update(); break;
                    case Hook.Fixed: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { LogHookFailure(b, hook.ToString(), e); }
        }
        list.Compact();
    }

    internal void RegisterHooks(Behaviour b)
    {
        var h = b.hooks;
        if (h.Update && b.updateSlot < 0) updateList.Add(b);
        if (h.FixedUpdate && b.fixedSlot < 0) fixedList.Add(b);
        if (h.LateUpdate && b.lateSlot < 0) lateList.Add(b);
    }

    internal void UnregisterHooks(Behaviour b)
    {
        if (updateList.Remove(b, b.updateSlot)) b.updateSlot = -1;
        if (fixedList.Remove(b, b.fixedSlot)) b.fixedSlot = -1;
        if (lateList.Remove(b, b.lateSlot)) b.lateSlot = -1;
    }

    /// <summary>Number of behaviours receiving Update (for diagnostics and tests).</summary>
    public int UpdateListCount => updateList.Live;
}
