namespace ZentryStrike.Platform.Core;

public sealed partial class EngineHost
{
    readonly List<Behaviour?> updateList = new(), fixedList = new(), lateList = new();
    int updateHoles, fixedHoles, lateHoles;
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
            Input.Input.Poll(InputDevice);
            RunStarts();
            RunFixedSteps();
            RunList(updateList, ref updateHoles, Hook.Update);
            Routines.RunFramePhase();
            foreach (var s in systems) s.Animate(Time.deltaTime);
            RunList(lateList, ref lateHoles, Hook.LateUpdate);
            foreach (var s in systems) s.AfterLateUpdate(Time.deltaTime);
            foreach (var s in systems) s.Draw();
            Routines.RunEndOfFramePhase();
            RunDestroys();
            Scenes.EndOfFrame(Time.frameCount);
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
        t.smoothDeltaTime += (dt - t.smoothDeltaTime) * 0.2f;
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
                foreach (var s in systems) s.BeforeFixedStep(step);
                RunList(fixedList, ref fixedHoles, Hook.Fixed);
                foreach (var s in systems) s.FixedStep(step);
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
                SafeCall(c, static x => x.EngineStart());
            }
        }
        startBatch.Clear();
    }

    enum Hook { Update, Fixed, LateUpdate }

    void RunList(List<Behaviour?> list, ref int holes, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Update: b.Update(); break;
                    case Hook.Fixed: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                LogHookFailure(b, hook.ToString(), e);
            }
        }
        if (holes > 0) Compact(list, ref holes, hook);
    }

    void Compact(List<Behaviour?> list, ref int holes, Hook hook)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w] = b;
            switch (hook)
            {
                case Hook.Update: b.updateSlot = w; break;
                case Hook.Fixed: b.fixedSlot = w; break;
                default: b.lateSlot = w; break;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    internal void RegisterHooks(Behaviour b)
    {
        var h = b.hooks;
        if (h.Update && b.updateSlot < 0) { b.updateSlot = updateList.Count; updateList.Add(b); }
        if (h.FixedUpdate && b.fixedSlot < 0) { b.fixedSlot = fixedList.Count; fixedList.Add(b); }
        if (h.LateUpdate && b.lateSlot < 0) { b.lateSlot = lateList.Count; lateList.Add(b); }
    }

    internal void UnregisterHooks(Behaviour b)
    {
        if (b.updateSlot >= 0) { updateList[b.updateSlot] = null; b.updateSlot = -1; updateHoles++; }
        if (b.fixedSlot >= 0) { fixedList[b.fixedSlot] = null; b.fixedSlot = -1; fixedHoles++; }
        if (b.lateSlot >= 0) { lateList[b.lateSlot] = null; b.lateSlot = -1; lateHoles++; }
    }

    /// <summary>Number of behaviours receiving Update (for diagnostics and tests).</summary>
    public int UpdateListCount => updateList.Count - updateHoles;
}
