/*
 * Drives a frame through its phases and tells behaviours about quit and focus changes. RunFrame
 * alternates two loops: RunSystems calls the attached systems, Dispatch calls the behaviours
 * registered in a phase list. FlushStarts drains the queue that activation fills, and has to come
 * before a Dispatch, which passes over behaviours not yet started. A throwing system or behaviour
 * callback is logged and the loop goes on with the next one.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scheduling;

namespace Kalvost.Engine;

public sealed partial class World
{
    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaSeconds"/> of real time (order in the class summary).</summary>
    public void RunFrame(double unscaledDeltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame is not re-entrant.");
        InFrame = true;
        // Dispatch and RunSystems open no scope of their own, unlike Call, so this one keeps
        // World.Current set for the whole frame.
        using var current = Dispatching();
        try
        {
            Time.BeginFrame(unscaledDeltaSeconds);
            RunSystems(static (s, _) => s.BeginFrame(), 0f);
            FlushStarts();

            int steps = Time.TakeFixedSteps();
            // Spreads the steps so the last one lands on the frame's time: at time 1.00 with 2
            // steps of 0.02, the start is 0.96 and the steps run at 0.98 and 1.00.
            double fixedStart = Time.TimeAsDouble - steps * Time.FixedDeltaTime;
            for (int step = 0; step < steps; step++)
            {
                Time.InFixedStep = true;
                Time.SetFixedTime(fixedStart + (step + 1) * Time.FixedDeltaTime);
                try
                {
                    Dispatch(_fixedList, static b => b.FixedUpdate(), "FixedUpdate");
                    float fdt = Time.FixedDeltaTime;
                    RunSystems(static (s, dt) => s.FixedStep(dt), fdt);
                    RunSystems(static (s, _) => s.AfterFixedStep(), 0f);
                    Coroutines.Resume(WaitKind.FixedUpdate);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }

            // Behaviours enabled in the fixed steps are still unstarted; without this second flush
            // they would miss this frame's Update.
            FlushStarts();
            Dispatch(_updateList, static b => b.Update(), "Update");
            float dt = Time.DeltaTime;
            RunSystems(static (s, d) => s.AfterUpdate(d), dt);
            Scheduler.RunDue();
            Coroutines.Resume(WaitKind.NextFrame);
            Dispatch(_lateList, static b => b.LateUpdate(), "LateUpdate");
            Coroutines.Resume(WaitKind.EndOfFrame);
            RunSystems(static (s, _) => s.LateFrame(), 0f);
            // Runs after LateFrame, so systems still see objects whose destruction was requested
            // during this frame.
            ProcessDestroys();
            Scenes.EndOfFrame();
            RunSystems(static (s, _) => s.EndFrame(), 0f);
            _exceptions.Tick(Time.RealtimeAsDouble);
            Prefs.Tick(Time.RealtimeAsDouble);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void FlushStarts()
    {
        // Start may create objects whose Start runs in this same flush.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared even when Start is skipped below, so a behaviour disabled before its Start
            // is queued again once re-enabled.
            b.StartQueued = false;
            if (b.Started || !b.Live || b.IsDestroyed) continue;
            // Set before the call, so a Start that throws is logged once and not retried.
            b.Started = true;
            Call(b, static x => x.Start(), "Start");
        }
        _startQueue.Clear();
    }

    private void Dispatch(PhaseList list, Action<Behaviour> callback, string what)
    {
        list.Prepare();
        int n = list.SnapshotCount;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // An entry can be null, or its behaviour disabled by an earlier callback in this loop.
            if (b is null || !b.Started || !b.Live) continue;
            try { callback(b); }
            catch (Exception ex)
            {
                LogException(b, $"{b.GetType().Name}.{what} on '{SafeName(b)}'", ex);
            }
        }
    }

    private void RunSystems(Action<WorldSystem, float> call, float arg)
    {
        // AddSystem swaps in a new array, so this local keeps the loop on the old one.
        var systems = _systems; // one added meanwhile joins at the next phase
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            try { call(s, arg); }
            catch (Exception ex) { LogException(s, s.GetType().Name, ex); }
        }
    }

    /// <summary>Tells every behaviour the application is quitting, then flushes the preference store.</summary>
    public void NotifyQuit()
    {
        using var _ = Dispatching();
        foreach (var go in Objects.Snapshot())
        {
            var comps = go.ComponentList;
            // Tests Awoken, not Live, so disabled behaviours that have woken are told too.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.Awoken && !b.IsDestroyed) Call(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        }
        // Comes last so that preferences written in OnApplicationQuit are flushed as well.
        Prefs.Flush();
    }

    /// <summary>Window focus changed; losing focus flushes the preference store.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        using var _ = Dispatching();
        foreach (var go in Objects.Snapshot())
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.Live) Call(b, x => x.OnApplicationFocus(hasFocus), "OnApplicationFocus");
        }
        if (!hasFocus) Prefs.Flush();
    }

    // ---- finding ----

    /// <summary>First active object with the tag; an unregistered tag is an error.</summary>
    public GameObject? FindWithTag(string tag) => Objects.FindWithTag(tag, Tags);

    public GameObject[] FindGameObjectsWithTag(string tag) => Objects.FindAllWithTag(tag, Tags);

    public GameObject? Find(string nameOrPath) => Objects.Find(nameOrPath);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Objects.FindObjectOfType<T>(includeInactive);

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Objects.FindObjectsOfType<T>(includeInactive);

    public void DontDestroyOnLoad(GameObject go) => Scenes.DontDestroyOnLoad(go);
}
