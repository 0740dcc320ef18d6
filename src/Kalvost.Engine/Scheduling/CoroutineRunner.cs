/*
 * Keeps running routines in numbered slots and advances each one when its wait is over. Start
 * gives a routine a slot and runs it at once. Resume then walks the slots once per phase, skips
 * those still waiting and hands the rest to Advance, which runs one step and has SetWait record
 * the next wait. The kind and due time are held both in the Coroutine and in two arrays indexed by
 * slot, so the two must change together. Finish only empties a slot, and Compact closes the gaps
 * once a walk has ended.
 */
using System.Collections;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Scheduling;

/// <summary>
/// Runs the world's coroutines. A routine runs to its first yield inside StartCoroutine and then
/// resumes in the coroutine phase of later frames (after Update), at end of frame, or after a
/// fixed step, depending on what it yielded. A yielded null waits one frame.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly World _world;
    /// <summary>
    /// Slot order is start order. A finished routine leaves null here, so indexes stay valid while
    /// a walk is in progress.
    /// </summary>
    private readonly List<Coroutine?> _active = new();
    private int _holes;

    // What each slot waits on, packed: every phase walks all routines, and a crowd's routines mostly sleep on a
    // timer, so telling the sleeping ones apart must not touch each routine object.
    private WaitKind[] _kinds = new WaitKind[64];
    /// <summary>
    /// Means something only for GameTime and RealTime slots; for other kinds it may hold the time
    /// of an earlier wait, which Asleep ignores.
    /// </summary>
    private double[] _due = new double[64];

    internal CoroutineRunner(World world) => _world = world;

    public int ActiveCount => _active.Count - _holes;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _world.Log.Write($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            // The handle comes back already done, so a routine that yields it goes on in a later
            // frame instead of waiting forever.
            co.IsDone = true;
            return co;
        }
        co.Slot = _active.Count;
        _active.Add(co);
        // Doubles both arrays together, so a 65th slot takes them from 64 to 128.
        if (_kinds.Length < _active.Count)
        {
            Array.Resize(ref _kinds, _kinds.Length * 2);
            Array.Resize(ref _due, _kinds.Length);
        }
        // The slot may still hold the kind of a routine that was there before compaction, so it is
        // reset before user code runs.
        _kinds[co.Slot] = WaitKind.NextFrame;
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        Finish(co);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var co = _active[i];
            // Finish nulls the slot without removing it, so the loop index stays right.
            if (co is not null && co.Owner == owner) Finish(co);
        }
    }

    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var co = _active[i];
            if (co is not null && co.Owner.IsAttached && co.Owner.GameObject == go) Finish(co);
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        // The slot must still hold this very routine, so that a hole is counted once and no other
        // routine is evicted.
        if (co.Slot >= 0 && co.Slot < _active.Count && _active[co.Slot] == co)
        {
            _active[co.Slot] = null;
            _holes++;
        }
        co.Slot = -1;
        // A child stopping with its parent is the parent's business; a parent waiting on a stopped child resumes.
    }

    /// <summary>Resumes routines whose wait is over in the given phase.</summary>
    internal void Resume(WaitKind phase)
    {
        // Routines started during this walk land at or beyond this count and are not visited until
        // a later one.
        int count = _active.Count;
        var time = _world.Time;
        // The small margin lets a wait end on the frame that reaches its due time even if
        // floating-point sums fall slightly short.
        double now = time.TimeAsDouble + 1e-7, realNow = time.RealtimeAsDouble + 1e-7;
        for (int i = 0; i < count; i++)
        {
            if (Asleep(_kinds[i], _due[i], phase, now, realNow)) continue;
            var co = _active[i];
            if (co is null || co.IsDone) continue;
            if (!IsReady(co, phase, time)) continue;
            Advance(co);
        }
        // Runs after the loop because compaction moves slots. With 33 holes, 65 slots are
        // compacted (66 > 65) but 66 are not.
        if (_holes > 32 && _holes * 2 > _active.Count) Compact();
    }

    // Exactly the cases IsReady refuses without looking further than the kind and the due time.
    private static bool Asleep(WaitKind kind, double due, WaitKind phase, double now, double realNow)
    {
        // These two kinds look only at the phase, not at the frame number, so a routine that
        // yields WaitForEndOfFrame during Update can resume in that same frame.
        if (kind is WaitKind.EndOfFrame or WaitKind.FixedUpdate) return kind != phase;
        if (phase != WaitKind.NextFrame) return true;
        return kind switch
        {
            WaitKind.GameTime => now < due,
            WaitKind.RealTime => realNow < due,
            _ => false,
        };
    }

    private static bool IsReady(Coroutine co, WaitKind phase, Timing.GameTime time)
    {
        switch (co.Kind)
        {
            case WaitKind.EndOfFrame:
                return phase == WaitKind.EndOfFrame;
            case WaitKind.FixedUpdate:
                return phase == WaitKind.FixedUpdate;
        }
        if (phase != WaitKind.NextFrame) return false;
        // A wait never ends in the frame it began, so even WaitForSeconds of 0 yielded in frame 10
        // resumes in frame 11 at the earliest.
        if (time.FrameCount <= co.WaitFrame) return false;
        return co.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameTime => time.TimeAsDouble + 1e-7 >= co.WaitUntilTime,
            WaitKind.RealTime => time.RealtimeAsDouble + 1e-7 >= co.WaitUntilTime,
            WaitKind.Child => co.Child is null || co.Child.IsDone,
            WaitKind.Until => SafeCondition(co, expected: true),
            WaitKind.While => SafeCondition(co, expected: false),
            _ => true,
        };
    }

    private static bool SafeCondition(Coroutine co, bool expected)
    {
        try { return co.Condition!() == expected; }
        catch (Exception ex)
        {
            co.Owner.World.LogException(co.Owner, $"a wait condition of '{co.Owner.Name}' ({co.Owner.GetType().Name})", ex);
            // Stopping the routine keeps a throwing condition from being called and logged again
            // each frame; returning false then keeps Resume from advancing it.
            co.Owner.World.Coroutines.Stop(co);
            return false;
        }
    }

    private void Advance(Coroutine co)
    {
        var owner = co.Owner;
        // Checked at every step, so a routine whose owner went inactive while it slept ends here
        // without running further.
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) { Finish(co); return; }
        bool more;
        using (_world.Dispatching())
        {
            try { more = co.Routine.MoveNext(); }
            catch (Exception ex)
            {
                _world.LogException(owner, $"coroutine of '{owner.Name}' ({owner.GetType().Name})", ex);
                more = false;
            }
        }
        // Its slot is already released, so recording a new wait would be pointless.
        if (co.IsDone) return; // stopped from inside itself
        if (!more) { Finish(co); return; }
        SetWait(co, co.Routine.Current);
    }

    private void SetWait(Coroutine co, object? yielded)
    {
        var time = _world.Time;
        co.WaitFrame = time.FrameCount;
        // Drops references from the previous wait, so a finished child or an old delegate isn't
        // kept alive.
        co.Condition = null;
        co.Child = null;
        switch (yielded)
        {
            case null:
                co.Kind = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                co.Kind = WaitKind.GameTime;
                co.WaitUntilTime = time.TimeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                co.Kind = WaitKind.RealTime;
                co.WaitUntilTime = time.RealtimeAsDouble + r.Seconds;
                break;
            case WaitForEndOfFrame:
                co.Kind = WaitKind.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                co.Kind = WaitKind.FixedUpdate;
                break;
            case WaitUntil u:
                co.Kind = WaitKind.Until;
                co.Condition = u.Condition;
                break;
            case WaitWhile w:
                co.Kind = WaitKind.While;
                co.Condition = w.Condition;
                break;
            case Coroutine child:
                co.Kind = WaitKind.Child;
                co.Child = child;
                break;
            case IEnumerator nested:
                co.Kind = WaitKind.Child;
                // The nested routine runs to its first yield right here and takes a slot after its
                // parent's. When it finishes in a later walk, the parent's slot has already been
                // passed, so the parent goes on one frame after that.
                co.Child = Start(co.Owner, nested);
                break;
            default:
                // Anything else (a number, say) waits one frame, as a null would.
                co.Kind = WaitKind.NextFrame;
                break;
        }
        // The nested routine started above may have stopped this one, leaving its slot at -1.
        if (co.Slot >= 0)
        {
            _kinds[co.Slot] = co.Kind;
            _due[co.Slot] = co.WaitUntilTime;
        }
    }

    private void Compact()
    {
        // The write index never passes the read index, so routines move down in place and keep
        // their order; each one's kind, due time and Slot move with it.
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var co = _active[r];
            if (co is null) continue;
            _kinds[w] = _kinds[r];
            _due[w] = _due[r];
            co.Slot = w;
            _active[w++] = co;
        }
        _active.RemoveRange(w, _active.Count - w);
        _holes = 0;
    }
}
