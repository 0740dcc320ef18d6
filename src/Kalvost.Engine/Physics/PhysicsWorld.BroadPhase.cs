namespace Kalvost.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Padding of the bounds a moving collider's nearby statics are gathered with: a body resting or creeping
    // stays inside it for many steps, so the static grid is asked again only when it leaves or a static changes.
    private const float NearStaticPadding = 0.3f;

    // moving colliders sorted along x by their bounds' minimum (sort and sweep); kept between steps, so
    // the insertion sort that keeps it in order is close to linear
    private int[] _sweepOrder = [];
    private float[] _sweepMin = [];
    private int _sweepCount;
    private int[] _pairOwner = new int[256];
    private int[] _pairOther = new int[256];
    private int _dynamicPairCount;
    private int[] _ownerStart = new int[64];
    private int[] _byOwner = new int[256];
    private SweepBox[] _sweepBoxes = [];

    private struct SweepBox
    {
        public Bounds Box;
        public int Proxy;
    }

    private void FindCandidates()
    {
        _solidPairs.Clear();
        _triggerCandidates.Clear();
        SweepDynamic();
        int n = _dynamicColliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _dynamicColliders[i];
            if (!a.ShapeValid || !Collides(a)) continue;
            var query = a.Shape.Bounds.Expanded(ContactMargin);
            RefreshNearStatics(a, query);
            var ids = a.NearStatics;
            for (int k = 0; k < a.NearStaticCount; k++)
            {
                int id = ids[k];
                if (!query.Intersects(_bounds[id])) continue;
                var b = _proxies[id];
                if (b is null || b == a || !b.ShapeValid || b.DynamicIndex >= 0) continue;
                Consider(a, b, query);
            }
            for (int k = _ownerStart[i]; k < _ownerStart[i + 1]; k++)
            {
                var b = _dynamicColliders[_pairOther[_byOwner[k]]];
                if (!b.ShapeValid) continue;
                Consider(a, b, query);
            }
        }
    }

    private void Consider(Collider a, Collider b, in Bounds query)
    {
        if (a.Body is not null && a.Body == b.Body) return;       // parts of one body
        if (a.MoverOwner is not null && a.MoverOwner == b.MoverOwner) return;
        if (!Collides(b) || !PairCollides(a, b)) return;
        if (!query.Intersects(b.Shape.Bounds)) return;
        if (a.IsTrigger || b.IsTrigger)
        {
            _triggerCandidates.Add((a, b));
            return;
        }
        var ba = a.Body is { IsKinematic: false } x ? x : null;
        var bb = b.Body is { IsKinematic: false } y ? y : null;
        if (ba is null && bb is null) return; // kinematic, movers and statics do not push each other
        _solidPairs.Add(new SolidPair { A = a, B = b, BodyA = ba, BodyB = bb });
    }

    private void RefreshNearStatics(Collider a, in Bounds query)
    {
        if (a.NearStaticVersion == _static.Version && Contains(a.NearStaticBounds, query)) return;
        var padded = query.Expanded(NearStaticPadding);
        _candidates.Clear();
        _static.Query(padded, _candidates);
        if (a.NearStatics.Length < _candidates.Count) a.NearStatics = new int[Math.Max(8, _candidates.Count * 2)];
        int count = 0;
        for (int k = 0; k < _candidates.Count; k++)
        {
            int id = _candidates[k];
            if (padded.Intersects(_bounds[id])) a.NearStatics[count++] = id;
        }
        a.NearStaticCount = count;
        a.NearStaticBounds = padded;
        a.NearStaticVersion = _static.Version;
    }

    private static bool Contains(in Bounds outer, in Bounds inner)
        => inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>
    /// Sort and sweep over the moving colliders on x: lists every pair whose margin-padded bounds meet,
    /// filed under the side with the lower proxy id (the side that lists it), grouped by that side.
    /// </summary>
    private void SweepDynamic()
    {
        int n = _dynamicColliders.Count;
        if (_ownerStart.Length < n + 1) _ownerStart = new int[Math.Max(n + 1, _ownerStart.Length * 2)];
        Array.Clear(_ownerStart, 0, n + 1);
        _dynamicPairCount = 0;
        if (n == 0) return;
        if (_sweepOrder.Length < n)
        {
            int cap = Math.Max(n, _sweepOrder.Length * 2);
            Array.Resize(ref _sweepOrder, cap);
            _sweepMin = new float[cap];
        }
        var order = _sweepOrder;
        var keys = _sweepMin;
        // the order holds the indices 0..count-1; colliders that came or went change only the count
        if (_sweepCount > n)
        {
            int w = 0;
            for (int i = 0; i < _sweepCount; i++)
                if (order[i] < n) order[w++] = order[i];
        }
        else
        {
            for (int i = _sweepCount; i < n; i++) order[i] = i;
        }
        _sweepCount = n;
        for (int i = 0; i < n; i++)
        {
            var c = _dynamicColliders[order[i]];
            keys[i] = c.ShapeValid && c.ProxyId >= 0 ? _bounds[c.ProxyId].Min.X : float.PositiveInfinity;
        }
        for (int i = 1; i < n; i++)
        {
            float k = keys[i];
            int o = order[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
            }
            keys[j + 1] = k;
            order[j + 1] = o;
        }

        // the sweep reads the bounds in sweep order from one packed array: a crowd's colliders are scattered on the heap
        if (_sweepBoxes.Length < n) _sweepBoxes = new SweepBox[_sweepOrder.Length];
        var boxes = _sweepBoxes;
        int live = 0;
        while (live < n && !float.IsPositiveInfinity(keys[live]))
        {
            int proxy = _dynamicColliders[order[live]].ProxyId;
            boxes[live] = new SweepBox { Box = _bounds[proxy], Proxy = proxy };
            live++;
        }
        for (int i = 0; i < live; i++)
        {
            ref readonly var a = ref boxes[i];
            float reach = a.Box.Max.X + ContactMargin;
            float minY = a.Box.Min.Y - ContactMargin, maxY = a.Box.Max.Y + ContactMargin;
            float minZ = a.Box.Min.Z - ContactMargin, maxZ = a.Box.Max.Z + ContactMargin;
            for (int j = i + 1; j < live && keys[j] <= reach; j++)
            {
                ref readonly var b = ref boxes[j];
                if (minY > b.Box.Max.Y || maxY < b.Box.Min.Y) continue;
                if (minZ > b.Box.Max.Z || maxZ < b.Box.Min.Z) continue;
                bool aOwns = a.Proxy < b.Proxy;
                AddDynamicPair(aOwns ? order[i] : order[j], aOwns ? order[j] : order[i]);
            }
        }

        // group the pairs by owner (counting sort), keeping the sweep's order within an owner
        for (int p = 0; p < _dynamicPairCount; p++) _ownerStart[_pairOwner[p] + 1]++;
        for (int i = 0; i < n; i++) _ownerStart[i + 1] += _ownerStart[i];
        if (_byOwner.Length < _dynamicPairCount) _byOwner = new int[Math.Max(_dynamicPairCount, _byOwner.Length * 2)];
        for (int p = 0; p < _dynamicPairCount; p++) _byOwner[_ownerStart[_pairOwner[p]]++] = p;
        // the fill advanced each start to the next owner's: shift back
        for (int i = n; i > 0; i--) _ownerStart[i] = _ownerStart[i - 1];
        _ownerStart[0] = 0;
    }

    private void AddDynamicPair(int owner, int other)
    {
        if (_dynamicPairCount == _pairOwner.Length)
        {
            Array.Resize(ref _pairOwner, _pairOwner.Length * 2);
            Array.Resize(ref _pairOther, _pairOther.Length * 2);
        }
        _pairOwner[_dynamicPairCount] = owner;
        _pairOther[_dynamicPairCount] = other;
        _dynamicPairCount++;
    }
}
