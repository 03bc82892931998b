/*
 * Drives coroutines from start to end. Start runs a routine to its first wait at once, then lists
 * it; the three phase methods walk that list through Run, which asks Ready whether a wait is over
 * and lets Advance step the routine until SetWait records the next wait. Wait.Done is the shared
 * end marker: Stop and Finish set it without touching the walked list, and Run drops such entries
 * after its walk.
 */
namespace ZentryStrike.Platform.Core;

/// <summary>
/// Resumes routines in their frame phases: frame waits after Update, fixed-step waits after each physics
/// step, end-of-frame waits after drawing. Steady state allocates nothing: waits are read, not kept.
/// </summary>
internal sealed class RoutineScheduler
{
    readonly EngineHost host;
    readonly List<Coroutine> active = new();
    /// <summary>
    /// True while Run walks active. Start then puts new routines in added, so the walked list does
    /// not grow and they wait for a later pass.
    /// </summary>
    bool iterating;
    readonly List<Coroutine> added = new();

    public RoutineScheduler(EngineHost host) => this.host = host;

    /// <summary>
    /// Routines that ended since the last pass still count until Run compacts the list.
    /// </summary>
    public int Count => active.Count + added.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Routine could not start on \"{owner.name}\": the object is inactive.");
            co.wait = Coroutine.Wait.Done;
            return co;
        }
        (owner.routines ??= new List<Coroutine>()).Add(co);
        // The routine is already in its owner's list here, so a StopAll from inside its first step
        // finds it. If it ends within this call it is never scheduled.
        Advance(co);
        if (co.wait != Coroutine.Wait.Done)
        {
            if (iterating) added.Add(co); else active.Add(co);
        }
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.wait == Coroutine.Wait.Done) return;
        // The entry stays in active, because a walk may be using its indexes; Run removes it
        // later.
        co.wait = Coroutine.Wait.Done;
        co.owner?.routines?.Remove(co);
    }

    public void StopAll(Behaviour b)
    {
        if (b.routines is null) return;
        // Marks directly instead of calling Stop, which would remove from the list being
        // enumerated.
        foreach (var co in b.routines) co.wait = Coroutine.Wait.Done;
        b.routines.Clear();
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Behaviour b && b.routines is { Count: > 0 }) StopAll(b);
    }

    public void Clear()
    {
        foreach (var co in active) co.wait = Coroutine.Wait.Done;
        active.Clear();
        added.Clear();
    }

    /// <summary>Frame phase: next-frame, timed, polled and nested waits.</summary>
    public void RunFramePhase() => Run(Phase.Frame);

    public void RunFixedPhase() => Run(Phase.Fixed);

    public void RunEndOfFramePhase() => Run(Phase.EndOfFrame);

    enum Phase { Frame, Fixed, EndOfFrame }

    void Run(Phase phase)
    {
        iterating = true;
        // The clocks are read once, so the routines of one pass are judged against the same frame
        // and times.
        int frame = host.Time.frameCount;
        double gameTime = host.Time.timeAsDouble;
        double realTime = host.Time.unscaledTimeAsDouble;
        for (int i = 0; i < active.Count; i++)
        {
            var co = active[i];
            if (co.wait == Coroutine.Wait.Done || co.running) continue;
            if (!Ready(co, phase, frame, gameTime, realTime)) continue;
            host.FrameProbe?.Enter("routine", co.owner);
            Advance(co);
        }
        iterating = false;
        // Compact finished routines, keeping order.
        int w = 0;
        for (int r = 0; r < active.Count; r++)
            if (active[r].wait != Coroutine.Wait.Done) active[w++] = active[r];
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
        if (added.Count > 0)
        {
            // A routine started during the walk may have been stopped during it too.
            foreach (var co in added)
                if (co.wait != Coroutine.Wait.Done) active.Add(co);
            added.Clear();
        }
    }

    bool Ready(Coroutine co, Phase phase, int frame, double gameTime, double realTime)
    {
        switch (co.wait)
        {
            case Coroutine.Wait.NextFrame:
                // A routine that yields in frame 10 resumes in frame 11 at the earliest, even when
                // it was started just before this phase.
                return phase == Phase.Frame && frame > co.yieldFrame;
            case Coroutine.Wait.GameTime:
                return phase == Phase.Frame && frame > co.yieldFrame && gameTime >= co.wakeTime;
            case Coroutine.Wait.RealTime:
                return phase == Phase.Frame && frame > co.yieldFrame && realTime >= co.wakeTime;
            case Coroutine.Wait.EndOfFrame:
                // There is no frame test, so a routine that yields this in the frame phase resumes
                // at the end of the same frame.
                return phase == Phase.EndOfFrame;
            case Coroutine.Wait.FixedStep:
                return phase == Phase.Fixed && host.fixedStepCount > co.fixedStepYielded;
            case Coroutine.Wait.Custom:
                if (phase != Phase.Frame || frame <= co.yieldFrame) return false;
                try { return !co.custom!.keepWaiting; }
                catch (Exception e) { Fail(co, e); return false; }
            case Coroutine.Wait.Routine:
                // A stopped or failed routine also counts as done. If the awaited one sits earlier
                // in the list, the waiter can resume in the same pass; if later, it waits for the
                // next frame phase.
                return phase == Phase.Frame && co.awaited!.wait == Coroutine.Wait.Done;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until its next wait, nested enumerators included.</summary>
    void Advance(Coroutine co)
    {
        co.running = true;
        try
        {
            while (co.stack.Count > 0)
            {
                var e = co.stack.Peek();
                bool more;
                try { more = e.MoveNext(); }
                catch (Exception ex) { Fail(co, ex); return; }
                // This must come before SetWait, which would overwrite Done and revive the
                // routine.
                if (co.wait == Coroutine.Wait.Done) return; // stopped from inside
                if (!more)
                {
                    // The enclosing enumerator continues in this same call, so no frame is lost
                    // between the two.
                    co.stack.Pop();
                    continue;
                }
                if (SetWait(co, e.Current)) return;
            }
            Finish(co);
        }
        finally
        {
            co.running = false;
        }
    }

    /// <summary>Records what the routine waits for; false when the yielded value is a nested enumerator to run now.</summary>
    bool SetWait(Coroutine co, object? current)
    {
        co.yieldFrame = host.Time.frameCount;
        co.custom = null;
        co.awaited = null;
        switch (current)
        {
            case null:
                co.wait = Coroutine.Wait.NextFrame;
                return true;
            case WaitForSeconds s:
                co.wait = Coroutine.Wait.GameTime;
                // Counts from the frame's game time, even inside a fixed step. At time 12.0 with
                // 0.5 seconds the wake time is 12.5, and the first later frame phase at or past it
                // resumes the routine.
                co.wakeTime = host.Time.timeAsDouble + s.seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.wait = Coroutine.Wait.RealTime;
                co.wakeTime = host.Time.unscaledTimeAsDouble + r.seconds;
                return true;
            case WaitForEndOfFrame:
                co.wait = Coroutine.Wait.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                co.wait = Coroutine.Wait.FixedStep;
                co.fixedStepYielded = host.fixedStepCount;
                return true;
            case CustomYieldInstruction c:
                // A condition that is already met still costs one frame, as does a routine that is
                // already done below.
                if (!c.keepWaiting) { co.wait = Coroutine.Wait.NextFrame; return true; }
                co.wait = Coroutine.Wait.Custom;
                co.custom = c;
                return true;
            case Coroutine other:
                if (other.wait == Coroutine.Wait.Done) { co.wait = Coroutine.Wait.NextFrame; return true; }
                co.wait = Coroutine.Wait.Routine;
                co.awaited = other;
                return true;
            case IEnumerator nested:
                co.stack.Push(nested);
                return false;
            default:
                // Unknown values wait a frame, as a plain yield does.
                co.wait = Coroutine.Wait.NextFrame;
                return true;
        }
    }

    void Finish(Coroutine co)
    {
        co.wait = Coroutine.Wait.Done;
        co.owner?.routines?.Remove(co);
    }

    void Fail(Coroutine co, Exception e)
    {
        // Reached from a throwing MoveNext or keepWaiting; finishing the routine also releases
        // those that await it.
        Debug.LogError($"Routine on \"{co.owner?.name}\" ({co.owner?.GetType().Name}) failed: {e}");
        Finish(co);
    }
}
