using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Navigation;

public sealed partial class NavigationWorld
{
    private const int HashBuckets = 4096;
    private readonly int[] _hashHead = new int[HashBuckets];
    private float _hashCell = 2f;
    private const float SettleDelay = 0.5f;

    // Overlap left alone: without it a packed crowd keeps nudging every agent by fractions of a millimetre, and
    // every nudge rewrites its transform (colliders, bones) each frame.
    private const float OverlapSlop = 0.02f;

    /// <summary>How strongly agents steer away from neighbours closer than 1.5× their combined radii (0 turns it off).</summary>
    public float SeparationWeight { get; set; } = 1f;

    private void Steer(float dt)
    {
        var g = _grid!;
        int n = _agents.Count;
        float maxRadius = 0.1f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            SyncFromTransform(g, a);
            ComputeDesired(g, a);
            if (a.Radius > maxRadius) maxRadius = a.Radius;
        }

        BuildHash(maxRadius);
        GatherNeighbours(dt);

        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.OnGrid) continue;
            // held up for a while (sidestepping did not get it past): it has joined the crowd, and waits there
            bool held = HeldUp(a);
            a.HeldFor = held ? a.HeldFor + dt : MathF.Max(0f, a.HeldFor - dt);
            a.Settled = held && (a.Settled || a.HeldFor >= SettleDelay);
            if (a.Settled) a.Desired = Vector3.Zero;
            var steer = a.Desired;
            // one that has arrived or settled stands still (else the middle of a crowd jostles for ever); overlaps
            // are still pushed apart below
            if (SeparationWeight > 0f && a.Speed > 0f && !a.Settled && !a.Arrived) steer += Avoidance(a) * (a.Speed * SeparationWeight);
            float limit = a.Speed;
            float len = steer.Length();
            if (len > limit && len > 0f) steer *= limit / len;
            a.Desired = steer;
            var v = MathUtil.MoveTowards(a.CurrentVelocity, steer, a.Acceleration * dt);
            float vl = v.Length();
            if (vl > a.Speed) v = vl > 0f ? v * (a.Speed / vl) : Vector3.Zero;
            a.CurrentVelocity = v;
        }

        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.OnGrid) continue;
            var step = a.CurrentVelocity * dt;
            if (step.LengthSquared() < 1e-12f) continue;
            if (a.HasPath && !a.Pending && a.Corner >= a.Route.CornerCount - 1)
            {
                // Never overshoot the end of the path.
                float left = HorizontalDistance(a.GroundPosition, a.Route.EndPosition) - a.StoppingDistance;
                float sl = step.Length();
                if (left <= 0f) step = Vector3.Zero;
                else if (sl > left) step *= left / sl;
            }
            a.GroundPosition = Constrain(g, a.GroundPosition, a.GroundPosition + step);
        }

        Separate(g);

        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.OnGrid) continue;
            a.GroundPosition.Y = g.SampleHeight(a.GroundPosition);
            if (a.UpdateRotation)
            {
                var flat = new Vector3(a.CurrentVelocity.X, 0f, a.CurrentVelocity.Z);
                if (flat.LengthSquared() > 1e-4f)
                {
                    var t = a.Transform;
                    var want = MathUtil.LookRotation(flat);
                    var now = t.Rotation;
                    var next = MathUtil.RotateTowards(now, want, a.AngularSpeed * dt);
                    if (next != now) t.Rotation = next;
                }
            }
            WriteTransform(a);
        }
    }

    // Something else (game code, a character controller) moved the object: the agent follows, kept on walkable cells.
    private void SyncFromTransform(NavGrid g, NavAgent a)
    {
        var t = a.Transform;
        if (t.Version == a.WrittenVersion) return;
        a.WrittenVersion = t.Version;
        var p = t.Position - new Vector3(0f, a.BaseOffset, 0f);
        var old = a.GroundPosition;
        if (HorizontalDistance(p, old) < 1e-5f && MathF.Abs(p.Y - old.Y) < 1e-4f) return;
        if (!a.OnGrid) { Place(a, p, keepPath: true); return; }
        if (g.TryGetCell(p, out int x, out int z) && g.IsWalkable(x, z))
            a.GroundPosition = new Vector3(p.X, g.SampleHeight(p), p.Z);
        else if (HorizontalDistance(p, old) <= 2f * g.CellSize)
            a.GroundPosition = Constrain(g, old, p);
        else
            Place(a, p, keepPath: true);
    }

    private static void ComputeDesired(NavGrid g, NavAgent a)
    {
        a.Desired = Vector3.Zero;
        a.Arrived = false;
        a.EndDistance = 0f;
        if (!a.OnGrid || !a.HasPath || a.IsStopped) return;
        a.EndDistance = HorizontalDistance(a.GroundPosition, a.Route.EndPosition);
        var route = a.Route;
        int count = route.CornerCount;
        var pos = a.GroundPosition;
        int c = Math.Clamp(a.Corner, 0, count - 1);
        float reach = MathF.Max(0.05f, MathF.Min(0.3f, g.CellSize * 0.35f));
        while (c < count - 1 && HorizontalDistance(pos, route.GetCorner(c)) <= reach) c++;
        // Near a corner (or pushed past it by the crowd): skip it once the next one is in sight.
        if (c < count - 1 && HorizontalDistance(pos, route.GetCorner(c)) < 2f && g.Walk(pos, route.GetCorner(c + 1), out _, out _)) c++;
        a.Corner = c;
        var target = route.GetCorner(c);
        float remaining = Vector3.Distance(pos, target) + route.DistanceToEndFrom(c);
        if (remaining <= MathF.Max(a.StoppingDistance, 1e-3f)) { a.Arrived = true; return; }
        var dir = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        float len = dir.Length();
        if (len < 1e-5f) return;
        float speed = a.Speed;
        if (a.AutoBraking && c == count - 1 && a.Acceleration > 0f)
            speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * MathF.Max(0f, remaining - a.StoppingDistance)) + 0.05f);
        a.Desired = dir * (speed / len);
    }

    // What the neighbour search reads of each agent, packed by slot so a crowd's search walks one array
    // instead of a thousand scattered agent objects.
    private struct HashEntry
    {
        public float X, Z, Radius, Speed;
        public int Cell, Next;
    }

    private HashEntry[] _hashed = new HashEntry[64];

    private void BuildHash(float maxRadius)
    {
        _hashCell = MathF.Max(1f, maxRadius * 4f);
        Array.Fill(_hashHead, -1);
        if (_hashed.Length < _agents.Count) _hashed = new HashEntry[Math.Max(_agents.Count, _hashed.Length * 2)];
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            ref var e = ref _hashed[i];
            if (!a.OnGrid) { e.Next = -1; e.Cell = -1; continue; }
            var p = a.GroundPosition;
            int cx = (int)MathF.Floor(p.X / _hashCell), cz = (int)MathF.Floor(p.Z / _hashCell);
            int b = Bucket(cx, cz);
            e.X = p.X;
            e.Z = p.Z;
            e.Radius = a.Radius;
            e.Speed = a.Speed;
            e.Cell = Key(cx, cz);
            e.Next = _hashHead[b];
            _hashHead[b] = i;
        }
    }

    private static int Key(int cx, int cz) => (cx & 0xFFFF) | (cz << 16);

    private static int Bucket(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & (HashBuckets - 1);

    // Each agent's nearest neighbours within reach of avoidance this frame (and of separation after this frame's
    // move), found once and shared by both. At most NeighbourLimit each, so a dense crowd costs no more per agent.
    private const int NeighbourLimit = 16;
    private int[] _neighbours = new int[256];
    private readonly float[] _neighbourD2 = new float[NeighbourLimit];

    private void GatherNeighbours(float dt)
    {
        int n = _agents.Count;
        if (_neighbours.Length < n * NeighbourLimit) _neighbours = new int[Math.Max(n * NeighbourLimit, _neighbours.Length * 2)];
        var list = _neighbours;
        var d2s = _neighbourD2;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            int start = i * NeighbourLimit;
            a.NeighbourStart = start;
            a.NeighbourCount = 0;
            if (!a.OnGrid) continue;
            var hashed = _hashed;
            ref readonly var me = ref hashed[i];
            int cx = (int)MathF.Floor(me.X / _hashCell), cz = (int)MathF.Floor(me.Z / _hashCell);
            int count = 0, farthest = 0;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int key = Key(cx + dx, cz + dz);
                    for (int j = _hashHead[Bucket(cx + dx, cz + dz)]; j >= 0; j = hashed[j].Next)
                    {
                        ref readonly var b = ref hashed[j];
                        if (j == i || b.Cell != key) continue;
                        // avoidance range, plus how far both may move before separation looks again
                        float reach = (me.Radius + b.Radius) * 1.5f + (me.Speed + b.Speed) * dt + 0.05f;
                        float ox = me.X - b.X, oz = me.Z - b.Z;
                        float d2 = ox * ox + oz * oz;
                        if (d2 >= reach * reach) continue;
                        if (count < NeighbourLimit)
                        {
                            list[start + count] = j;
                            d2s[count] = d2;
                            if (d2 > d2s[farthest]) farthest = count;
                            count++;
                            continue;
                        }
                        if (d2 >= d2s[farthest]) continue;
                        // full: the nearer one takes the farthest one's place
                        list[start + farthest] = j;
                        d2s[farthest] = d2;
                        for (int k = 0; k < count; k++) if (d2s[k] > d2s[farthest]) farthest = k;
                    }
                }
            a.NeighbourCount = count;
        }
    }

    /// <summary>
    /// Whether an agent on its way should stop where it is: a neighbour it is about to walk into has arrived (or stands
    /// about on the end, or is itself held up), is bound for about the same place and is nearer to it. Without this the ones behind keep
    /// pressing into a gathered crowd, which then packs ever tighter around the point.
    /// </summary>
    private bool HeldUp(NavAgent a)
    {
        if (a.Arrived || a.Desired == Vector3.Zero || !a.HasPath) return false;
        var p = a.GroundPosition;
        var fwd = a.Desired;
        float fl = fwd.Length();
        fwd /= fl;
        var end = a.Route.EndPosition;
        for (int k = 0; k < a.NeighbourCount; k++)
        {
            var b = _agents[_neighbours[a.NeighbourStart + k]];
            if (b.EndDistance >= a.EndDistance) continue;
            float minD = a.Radius + b.Radius;
            // one standing about on the end (the crowd may have nudged it off by a little) holds the others as well
            if (!(b.Arrived || b.Settled || (b.HasPath && b.EndDistance <= b.StoppingDistance + minD))) continue;
            float ox = b.GroundPosition.X - p.X, oz = b.GroundPosition.Z - p.Z;
            float d2 = ox * ox + oz * oz;
            float touch = minD * 1.5f;
            if (d2 >= touch * touch) continue;
            float d = MathF.Sqrt(d2);
            if (d > 1e-4f && (fwd.X * ox + fwd.Z * oz) / d < 0.2f) continue;   // not in front
            if (HorizontalDistance(end, b.Route.EndPosition) > MathF.Max(1f, minD * 2f)) continue;
            return true;
        }
        return false;
    }

    private Vector3 Avoidance(NavAgent a)
    {
        var sum = Vector3.Zero;
        var p = a.GroundPosition;
        var fwd = a.Desired;
        float fl = fwd.Length();
        if (fl > 1e-5f) fwd /= fl;
        for (int k = 0; k < a.NeighbourCount; k++)
        {
            var b = _agents[_neighbours[a.NeighbourStart + k]];
            float minD = a.Radius + b.Radius;
            float range = minD * 1.5f;
            var off = new Vector3(p.X - b.GroundPosition.X, 0f, p.Z - b.GroundPosition.Z);
            float d2 = off.LengthSquared();
            if (d2 >= range * range) continue;
            float d = MathF.Sqrt(d2);
            var away = d > 1e-4f ? off / d : Fallback(a, b);
            float strength = MathF.Min(1.5f, (range - d) / MathF.Max(1e-4f, range - minD * 0.5f));
            float w = Share(a, b) * 2f;
            sum += away * (strength * w);
            if (fl > 1e-5f)
            {
                // A neighbour ahead: sidestep toward the side it is not on, so flows pass instead of pushing.
                float ahead = -Vector3.Dot(fwd, away);
                if (ahead > 0.3f)
                {
                    var side = new Vector3(fwd.Z, 0f, -fwd.X);
                    float s = Vector3.Dot(side, away);
                    if (MathF.Abs(s) < 1e-3f) s = 1f;   // head-on: both keep to their right
                    sum += side * (MathF.Sign(s) * ahead * strength * w * 0.5f);
                }
            }
        }
        return sum;
    }

    // Pushes overlapping agents apart and out of non-carving obstacles, so a crowd never stacks on one point. Every
    // agent's push is worked out from where all stand after the move, then applied in one constrained step.
    private void Separate(NavGrid g)
    {
        int n = _agents.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.Push = Vector3.Zero;
            if (!a.OnGrid) continue;
            var p = a.GroundPosition;
            for (int k = 0; k < a.NeighbourCount; k++)
            {
                var b = _agents[_neighbours[a.NeighbourStart + k]];
                if (!b.OnGrid) continue;
                float minD = a.Radius + b.Radius;
                var off = new Vector3(p.X - b.GroundPosition.X, 0f, p.Z - b.GroundPosition.Z);
                float d2 = off.LengthSquared();
                float rest = minD - OverlapSlop;
                if (d2 >= rest * rest) continue;
                float d = MathF.Sqrt(d2);
                var away = d > 1e-4f ? off / d : Fallback(a, b);
                // each side takes its share of half the overlap; the other side's list gives it the rest
                a.Push += away * ((minD - d) * 0.5f * Share(a, b));
            }
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.OnGrid) continue;
            if (a.Push != Vector3.Zero) a.GroundPosition = Constrain(g, a.GroundPosition, a.GroundPosition + a.Push);
            for (int k = 0; k < _obstacles.Count; k++)
            {
                var o = _obstacles[k];
                if (o.Carve) continue;
                a.GroundPosition = Constrain(g, a.GroundPosition, PushOut(o, a.GroundPosition, a.Radius));
            }
        }
    }

    private static Vector3 PushOut(NavObstacle o, Vector3 p, float radius)
    {
        if (o.Shape == NavObstacleShape.Cylinder)
        {
            var c = o.WorldCylinder();
            if (!c.IsValid || p.Y > c.Top || p.Y + 2f < c.Bottom) return p;
            var off = new Vector2(p.X - c.Center.X, p.Z - c.Center.Z);
            float min = c.Radius + radius, d = off.Length();
            if (d >= min) return p;
            var dir = d > 1e-4f ? off / d : Vector2.UnitX;
            return new Vector3(c.Center.X + dir.X * min, p.Y, c.Center.Z + dir.Y * min);
        }
        var box = o.WorldBox();
        if (!box.IsValid) return p;
        box.GetBounds(out var bmin, out var bmax);
        if (p.Y > bmax.Y || p.Y + 2f < bmin.Y) return p;
        // Footprint as a rectangle turned by the box's yaw.
        var fwd = Vector3.Transform(Vector3.UnitZ, box.Rotation);
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float rx = p.X - box.Center.X, rz = p.Z - box.Center.Z;
        float lx = cos * rx - sin * rz, lz = sin * rx + cos * rz;
        float hx = box.Size.X * 0.5f + radius, hz = box.Size.Z * 0.5f + radius;
        if (MathF.Abs(lx) >= hx || MathF.Abs(lz) >= hz) return p;
        if (hx - MathF.Abs(lx) < hz - MathF.Abs(lz)) lx = lx >= 0 ? hx : -hx;
        else lz = lz >= 0 ? hz : -hz;
        float wx = cos * lx + sin * lz, wz = -sin * lx + cos * lz;
        return new Vector3(box.Center.X + wx, p.Y, box.Center.Z + wz);
    }

    /// <summary>How much of a pair's separation <paramref name="a"/> takes (0..1); less important agents give way.</summary>
    private static float Share(NavAgent a, NavAgent b)
    {
        if (a.AvoidancePriority != b.AvoidancePriority) return a.AvoidancePriority > b.AvoidancePriority ? 0.8f : 0.2f;
        return 0.5f;
    }

    // Two agents on the same point: split them along a direction fixed by their slots.
    private static Vector3 Fallback(NavAgent a, NavAgent b)
    {
        int lo = Math.Min(a.Slot, b.Slot), hi = Math.Max(a.Slot, b.Slot);
        float angle = (lo * 2.39996323f + hi * 0.61803399f) % (2f * MathF.PI);
        var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        return a.Slot == lo ? dir : -dir;
    }

    /// <summary>Moves from a toward b without entering blocked cells, sliding along an axis when the straight move is blocked.</summary>
    private static Vector3 Constrain(NavGrid g, Vector3 from, Vector3 to)
    {
        if (!g.TryGetCell(from, out int fx, out int fz) || !g.IsWalkable(fx, fz))
        {
            // Standing in a blocked cell (a carve landed on us): move freely, only keep inside the grid.
            var c = g.ClampToBounds(to);
            return new Vector3(c.X, from.Y, c.Z);
        }
        if (g.Walk(from, to, out _, out _)) return new Vector3(to.X, from.Y, to.Z);
        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (g.Walk(from, alongX, out _, out _)) return alongX;
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        if (g.Walk(from, alongZ, out _, out _)) return alongZ;
        return from;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
