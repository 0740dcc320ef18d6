/*
 * Turns the trigger overlaps and solid contacts of a step into enter, stay and exit callbacks.
 * TrackPairs matches this step's candidates by key against the pairs it already knows and queues
 * events, so the candidate lists must hold the step's results before it runs. AfterFixedStep then
 * drains the queue to behaviours on both sides. A pair that ends leaves _pairMap at once but is
 * just flagged in _pairs, so loops over that list survive it; CompactPairs later moves it to the
 * pool.
 */
using System.Runtime.InteropServices;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ColliderPair> _pairMap = new();
    private readonly List<ColliderPair> _pairs = new();
    private readonly Stack<ColliderPair> _pairPool = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<Behaviour> _receivers = new();
    private bool _delivering;

    /// <summary>Number of trigger overlaps and solid contacts currently tracked.</summary>
    public int ActivePairCount => _pairs.Count;

    /// <summary>
    /// The lower proxy id goes into the high 32 bits, so both argument orders give one key: ids 7
    /// and 3 become (3 &lt;&lt; 32) | 7 either way. The uint cast stops sign extension from
    /// overwriting the high half.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int x = a.ProxyId, y = b.ProxyId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>
    /// Example of the stamps: a pair first touched in step 10 has LastSeenStep and LastEnterStep 10
    /// and queues an enter. Touched again in step 11 it queues a stay. Untouched in step 12, its
    /// LastSeenStep is still 11, so it queues an exit.
    /// </summary>
    private void TrackPairs()
    {
        int step = StepCount;
        for (int i = 0; i < _triggerCandidates.Count; i++)
        {
            var (a, b) = _triggerCandidates[i];
            if (ShapeMath.Overlaps(a.Shape, b.Shape)) Touch(a, b, PairKind.Trigger, step, default);
        }
        // The span gives refs into the list's storage, which avoids copying the structs; nothing
        // in this loop may add to _solidPairs, since growth would leave the span on the old array.
        var solids = CollectionsMarshal.AsSpan(_solidPairs);
        for (int i = 0; i < solids.Length; i++)
        {
            ref var p = ref solids[i];
            if (p.Touching) Touch(p.A, p.B, PairKind.Collision, step, p);
        }

        // exits first, then enters, then stays
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Removed || pair.LastSeenStep == step) continue;
            QueueEnd(pair);
        }
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Removed || !pair.IsNew) continue;
            pair.IsNew = false;
            _events.Add(new PhysicsEvent(pair.Kind == PairKind.Trigger ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.CollisionEnter, pair.A, pair.B, pair.ForA, pair.ForB));
        }
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Removed || pair.IsNew) continue;
            // LastEnterStep keeps a pair from getting an enter and a stay in the same step,
            // because the loop above has already cleared IsNew.
            if (pair.LastSeenStep != step || pair.LastEnterStep == step) continue;
            _events.Add(new PhysicsEvent(pair.Kind == PairKind.Trigger ? PhysicsEventKind.TriggerStay : PhysicsEventKind.CollisionStay, pair.A, pair.B, pair.ForA, pair.ForB));
        }
        CompactPairs();
    }

    private void Touch(Collider a, Collider b, PairKind kind, int step, in SolidPair solid)
    {
        // the trigger side hears first
        if (kind == PairKind.Trigger && !a.IsTrigger && b.IsTrigger) (a, b) = (b, a);
        long key = PairKey(a, b);
        if (_pairMap.TryGetValue(key, out var pair))
        {
            // The ended pair stays in _pairs flagged as removed while a fresh one takes over its
            // key, so listeners get an exit of the old kind and then an enter of the new.
            if (pair.Kind != kind) QueueEnd(pair); // a collider became (or stopped being) a trigger
            else
            {
                pair.LastSeenStep = step;
                if (kind == PairKind.Collision) FillCollisions(pair, solid);
                return;
            }
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ColliderPair();
        pair.Key = key;
        pair.A = a;
        pair.B = b;
        pair.Kind = kind;
        pair.LastSeenStep = step;
        pair.LastEnterStep = step;
        pair.IsNew = true;
        pair.Removed = false;
        pair.ForA = pair.ForB = null;
        if (kind == PairKind.Collision)
        {
            // The pooled pair gets new Collision objects because queued events may still hold the
            // ones from its previous use.
            pair.ForA = new Collision(b);
            pair.ForB = new Collision(a);
            FillCollisions(pair, solid);
        }
        _pairMap[key] = pair;
        _pairs.Add(pair);
    }

    /// <summary>
    /// The key ignores order, so a solid pair may arrive with its sides swapped relative to the
    /// tracked pair; comparing A finds which Collision belongs to which side. The second side gets
    /// negated vectors: a normal of (0, 1, 0) becomes (0, -1, 0). The objects are overwritten in
    /// place, so a handler that keeps one sees later steps' values.
    /// </summary>
    private static void FillCollisions(ColliderPair pair, in SolidPair s)
    {
        bool same = pair.A == s.A;
        var forFirst = same ? pair.ForA! : pair.ForB!;
        var forSecond = same ? pair.ForB! : pair.ForA!;
        var point = s.Contact.Point;
        forFirst.Point = point;
        forFirst.Normal = s.Contact.Normal;
        forFirst.RelativeVelocity = s.RelativeVelocity;
        forFirst.Impulse = s.Impulse;
        forFirst.Depth = s.FirstDepth;
        forSecond.Point = point;
        forSecond.Normal = -s.Contact.Normal;
        forSecond.RelativeVelocity = -s.RelativeVelocity;
        forSecond.Impulse = -s.Impulse;
        forSecond.Depth = s.FirstDepth;
    }

    /// <summary>Ends a pair now and queues its exit callbacks.</summary>
    private void QueueEnd(ColliderPair pair)
    {
        if (pair.Removed) return;
        pair.Removed = true;
        // Uses the key stored at creation, so the entry is found even if a collider's ProxyId has
        // changed since.
        _pairMap.Remove(pair.Key);
        // a pair that never delivered its enter ends silently
        if (!pair.IsNew)
            _events.Add(new PhysicsEvent(pair.Kind == PairKind.Trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.CollisionExit, pair.A, pair.B, pair.ForA, pair.ForB));
    }

    /// <summary>Ends every pair the collider is part of (it is leaving the world).</summary>
    private void EndPairsOf(Collider c)
    {
        if (_pairMap.Count == 0) return;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (!pair.Removed && (pair.A == c || pair.B == c)) QueueEnd(pair);
        }
        // During delivery or a frame the flagged entries stay put, since a loop further up the
        // call stack may be indexing _pairs.
        if (!_delivering && !World.InFrame) CompactPairs();
    }

    /// <summary>
    /// Closes the gaps in place and keeps the order of the survivors. Recycling is possible with
    /// exits still queued, because each event carries its own references to the colliders and
    /// collisions.
    /// </summary>
    private void CompactPairs()
    {
        int w = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Removed)
            {
                pair.A = pair.B = null!;
                pair.ForA = pair.ForB = null;
                _pairPool.Push(pair);
                continue;
            }
            _pairs[w++] = pair;
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
    }

    protected internal override void AfterFixedStep()
    {
        // While this is set, EndPairsOf leaves compaction to the finally block below.
        _delivering = true;
        try
        {
            // callbacks may end more pairs (deactivating an object); those exits are delivered in this pass
            for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        }
        finally
        {
            _events.Clear();
            _delivering = false;
            CompactPairs();
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        DeliverTo(e.A, e.B, e.Kind, e.ForA);
        DeliverTo(e.B, e.A, e.Kind, e.ForB);
    }

    private void DeliverTo(Collider self, Collider other, PhysicsEventKind kind, Collision? collision)
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        SendTo(go, other, kind, collision);
        var body = self.Body;
        // A collider on a child object also reports to the object holding its body; the comparison
        // stops one object from hearing the event twice.
        if (body is not null && !body.IsDestroyed && body.GameObject != go) SendTo(body.GameObject, other, kind, collision);
    }

    private void SendTo(GameObject go, Collider other, PhysicsEventKind kind, Collision? collision)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        // Receivers are copied first because a callback may add or remove components. The buffer
        // is shared, so SendTo must not be re-entered from a callback.
        _receivers.Clear();
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Awoken && !b.IsDestroyed) _receivers.Add(b);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            // Checked again per receiver, as an earlier callback may have destroyed this behaviour
            // or deactivated the object.
            if (b.IsDestroyed || !go.ActiveInHierarchy) continue;
            // One failing handler is logged and the remaining receivers still get the event.
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: b.OnTriggerStay(other); break;
                    case PhysicsEventKind.TriggerExit: b.OnTriggerExit(other); break;
                    case PhysicsEventKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case PhysicsEventKind.CollisionStay: b.OnCollisionStay(collision!); break;
                    default: b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                World.LogException(b, $"{b.GetType().Name}.{kind} on '{go.Name}'", ex);
            }
        }
        _receivers.Clear();
    }
}
