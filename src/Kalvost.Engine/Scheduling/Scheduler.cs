using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Scheduling;

/// <summary>
/// Calls a behaviour's parameterless method by name after a delay of game time, once or
/// repeating. A due call whose object is inactive is skipped (a repeating one keeps its period);
/// calls of a destroyed behaviour are dropped. A behaviour's method is bound once and entries are
/// reused, so invoking costs nothing once a behaviour has invoked that name before. Due times sit
/// in one array beside the entries (a cancelled one's is infinite), so a frame passes over calls not
/// yet due without touching them.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Method = string.Empty;
        public Action Call = null!;
        public float Period;
        public bool Cancelled;
    }

    private const int MaxCatchUpCalls = 16;
    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private double[] _dues = new double[16];
    private readonly Stack<Entry> _free = new();
    private bool _anyCancelled;

    internal Scheduler(World world) => _world = world;

    public int PendingCount => _entries.Count;

    internal void Schedule(Behaviour owner, string methodName, float delay, float period)
    {
        var targets = owner.InvokeTargets ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (!targets.TryGetValue(methodName, out var call))
        {
            call = _world.Methods.CreateParameterless(owner, methodName);
            targets[methodName] = call;
        }
        if (call is null)
        {
            _world.Log.WriteOnce("invoke:" + owner.GetType().FullName + "." + methodName,
                $"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        if (!float.IsFinite(period)) period = -1f;
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Method = methodName;
        e.Call = call;
        e.Period = period;
        e.Cancelled = false;
        if (_entries.Count == _dues.Length) Array.Resize(ref _dues, _dues.Length * 2);
        _dues[_entries.Count] = _world.Time.TimeAsDouble + delay;
        _entries.Add(e);
    }

    internal void Cancel(Behaviour owner, string? methodName)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner == owner && (methodName is null || e.Method == methodName)) MarkCancelled(i, e);
        }
    }

    internal bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (methodName is null || e.Method == methodName)) return true;
        return false;
    }

    internal void CancelAllOf(GameObject go)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner.IsAttached && e.Owner.GameObject == go) MarkCancelled(i, e);
        }
    }

    private void MarkCancelled(int i, Entry e)
    {
        e.Cancelled = true;
        _dues[i] = double.PositiveInfinity;
        _anyCancelled = true;
    }

    /// <summary>Runs the due calls outside a frame (tests measure what a call costs).</summary>
    internal void RunDueForTests() => RunDue();

    /// <summary>Runs every call that is due at the current game time, in scheduling order.</summary>
    internal void RunDue()
    {
        double now = _world.Time.TimeAsDouble + 1e-7;
        int count = _entries.Count;
        var dues = _dues;
        for (int i = 0; i < count; i++)
        {
            if (dues[i] > now) continue;
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { MarkCancelled(i, e); continue; }
            double due = dues[i];
            int calls = 0;
            while (!e.Cancelled && due <= now && calls < MaxCatchUpCalls)
            {
                calls++;
                if (e.Period > 0f) _dues[i] = due += e.Period;
                else MarkCancelled(i, e);
                if (!e.Owner.GameObject.ActiveInHierarchy) continue;
                using (_world.Dispatching())
                {
                    try { e.Call(); }
                    catch (Exception ex)
                    {
                        _world.LogException(e.Owner, $"{e.Owner.GetType().Name}.{e.Method} on '{e.Owner.Name}'", ex);
                    }
                }
                if (e.Period <= 0f) break;
            }
            if (!e.Cancelled && e.Period > 0f && due <= now) _dues[i] = now + e.Period; // dropped the backlog
            dues = _dues; // a call may have scheduled more and grown the array
        }
        if (_anyCancelled) RemoveCancelled();
    }

    // keeps the order of the rest; a removed entry is reused by the next call
    private void RemoveCancelled()
    {
        int w = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled)
            {
                _dues[w] = _dues[i];
                _entries[w++] = e;
                continue;
            }
            e.Owner = null!;
            e.Call = null!;
            _free.Push(e);
        }
        _entries.RemoveRange(w, _entries.Count - w);
        _anyCancelled = false;
    }
}
