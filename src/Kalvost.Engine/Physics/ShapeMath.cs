/*
 * Answers geometric questions about two kinds of world shape: boxes, and round shapes made of a
 * segment P0-P1 with a radius, where a zero-length segment is a sphere. Contact picks a routine by
 * the kinds of its two shapes, and Overlaps is a bounds check followed by Contact. Round shapes
 * are reduced to their nearest segment point and then treated as a sphere there, while two boxes
 * go through a separating-axis test. Ray dispatches in the same way and applies the distance limit
 * afterwards. Contact normals point from b toward a, and a negative separation is a penetration
 * depth.
 */
using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>Closest points, contacts and ray tests between world shapes. Pure functions.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 3e-5 counts as a
    /// point.
    /// </summary>
    private const float Eps = 1e-9f;
    private const float GoldenRatio = 0.618034f;

    /// <summary>
    /// Projects p onto the line and clamps to the ends. For a = (0,0,0), b = (4,0,0), p = (6,1,0)
    /// the parameter is 24 / 16 = 1.5, clamped to 1, which gives b. A segment too short to divide
    /// by yields a.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Eps) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Here a and e are squared lengths; a segment that is nearly a point gets its parameter
        // fixed at 0 so that nothing is divided by almost zero.
        if (a <= Eps && e <= Eps) { s = 0f; t = 0f; }
        else if (a <= Eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish; any s serves then, so 0 is taken and t is
                // solved to match it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves 0..1 it is pinned to that end, and s must be solved again for the
                // pinned point. Example: (0,0,0)-(4,0,0) against (1,1,0)-(1,3,0) gives s = 0.25
                // and t = -0.5; t becomes 0, s becomes 4 / 16 = 0.25, and the points are (1,0,0)
                // and (1,1,0).
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Signed distance from a box-local point to a box of half extents h (negative inside).</summary>
    public static float BoxSdf(Vector3 local, Vector3 h)
    {
        // Per axis, how far the point lies past the face. With h = (1,1,1), the point (4,5,0)
        // gives q = (3,4,-1) and a distance of 5; the point (0.5,0,0) gives (-0.5,-1,-1), whose
        // largest entry, -0.5, is the depth to the nearest face.
        var q = Vector3.Abs(local) - h;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>
    /// Closest approach of a point (box-local) to a box: outward normal (local), signed distance and
    /// the nearest surface point (local). Inside points use the nearest face.
    /// </summary>
    public static float PointBoxLocal(Vector3 p, Vector3 h, out Vector3 normal, out Vector3 surface)
    {
        var clamped = Vector3.Clamp(p, -h, h);
        var d = p - clamped;
        float len2 = d.LengthSquared();
        // Squared, so this is a gap of 1e-7. Anything closer has no reliable direction to
        // normalise and is handled as an inside point, whose normal comes from a face.
        if (len2 > 1e-14f)
        {
            float len = MathF.Sqrt(len2);
            normal = d / len;
            surface = clamped;
            return len;
        }
        // inside (or on the surface): leave through the nearest face
        float bx = h.X - MathF.Abs(p.X), by = h.Y - MathF.Abs(p.Y), bz = h.Z - MathF.Abs(p.Z);
        surface = p;
        // Equal depths favour X, then Y, and a coordinate of 0 counts as the positive side, so
        // even the exact centre of a box gets a unit normal.
        if (bx <= by && bx <= bz)
        {
            float s = p.X >= 0f ? 1f : -1f;
            normal = new Vector3(s, 0f, 0f);
            surface.X = s * h.X;
            return -bx;
        }
        if (by <= bz)
        {
            float s = p.Y >= 0f ? 1f : -1f;
            normal = new Vector3(0f, s, 0f);
            surface.Y = s * h.Y;
            return -by;
        }
        float sz = p.Z >= 0f ? 1f : -1f;
        normal = new Vector3(0f, 0f, sz);
        surface.Z = sz * h.Z;
        return -bz;
    }

    /// <summary>Deepest (or nearest) point of a segment relative to a box, by golden-section search on the box's distance field.</summary>
    public static Vector3 SegmentPointNearestBox(in WorldShape box, Vector3 a, Vector3 b)
    {
        // The result stays in box-local space, as RoundBox needs it. The search relies on the
        // signed distance to a convex box being convex along a line: there is one valley, so
        // discarding the worse side cannot lose the minimum.
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var ab = lb - la;
        if (ab.LengthSquared() < Eps) return la;
        var h = box.HalfExtents;
        float lo = 0f, hi = 1f;
        float x1 = hi - GoldenRatio * (hi - lo), x2 = lo + GoldenRatio * (hi - lo);
        float f1 = BoxSdf(la + ab * x1, h), f2 = BoxSdf(la + ab * x2, h);
        // Each pass keeps 0.618 of the interval, so 22 passes leave about 2.5e-5 of the segment.
        for (int i = 0; i < 22; i++)
        {
            if (f1 <= f2)
            {
                // The golden ratio places the surviving probe exactly where the smaller interval
                // needs its other probe, so each pass costs one new distance evaluation instead of
                // two.
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - GoldenRatio * (hi - lo);
                f1 = BoxSdf(la + ab * x1, h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + GoldenRatio * (hi - lo);
                f2 = BoxSdf(la + ab * x2, h);
            }
        }
        float t = (lo + hi) * 0.5f;
        // the ends are often the answer (a capsule lying on a box); check them exactly
        float ft = BoxSdf(la + ab * t, h), f0 = BoxSdf(la, h), fe = BoxSdf(lb, h);
        // Ties go to an end rather than to the searched point, and to a before b.
        if (f0 <= ft && f0 <= fe) return la;
        if (fe <= ft) return lb;
        return la + ab * t;
    }

    /// <summary>Closest approach of shape a to shape b; normal from b toward a.</summary>
    public static ContactInfo Contact(in WorldShape a, in WorldShape b)
    {
        // RoundBox expects the round shape first, so the box-round case below calls it with
        // swapped arguments and turns the result round.
        if (!a.IsBox && !b.IsBox) return RoundRound(a, b);
        if (!a.IsBox) return RoundBox(a, b);
        if (!b.IsBox)
        {
            var c = RoundBox(b, a);
            var p = c.Point; // on the box (a); report a point on b instead
            c.Normal = -c.Normal;
            // Moves from the box face across the gap to b's surface. Box a with half extent 1 at
            // the origin and sphere b of radius 1 at (3,0,0): separation 1, box point (1,0,0),
            // flipped normal (-1,0,0), so the point becomes (2,0,0).
            c.Point = p - c.Normal * c.Separation;
            return c;
        }
        return BoxBox(a, b);
    }

    /// <summary>
    /// Bounds reject distant pairs before the costlier contact test. Exact touching, a separation
    /// of 0, counts as overlap.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.Bounds.Intersects(b.Bounds)) return false;
        return Contact(a, b).Separation <= 0f;
    }

    private static ContactInfo RoundRound(in WorldShape a, in WorldShape b)
    {
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var d = ca - cb;
        float dist = d.Length();
        // Crossing axes leave no direction between the closest points, so the line between the
        // centres is used instead.
        var n = dist > 1e-7f ? d / dist : FallbackNormal(a.Center - b.Center);
        return new ContactInfo { Normal = n, Separation = dist - a.Radius - b.Radius, Point = cb + n * b.Radius };
    }

    /// <summary>
    /// If the chosen segment point is inside the box, dist is negative and adds to the radius: 0.2
    /// deep with radius 0.5 gives a separation of -0.7. The normal then leads out through the
    /// nearest face.
    /// </summary>
    private static ContactInfo RoundBox(in WorldShape round, in WorldShape box)
    {
        var lp = SegmentPointNearestBox(box, round.P0, round.P1);
        float dist = PointBoxLocal(lp, box.HalfExtents, out var ln, out var ls);
        return new ContactInfo
        {
            Normal = box.WorldDirection(ln),
            Separation = dist - round.Radius,
            Point = box.ToWorld(ls),
        };
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes; when apart the gap is a lower bound. Works in a's frame
    /// with the rotation between the boxes computed once, so each of the 15 axes costs a few products.
    /// </summary>
    private static ContactInfo BoxBox(in WorldShape a, in WorldShape b)
    {
        // Runs from a to b; the sign of its projection later decides which way the normal faces.
        var d = b.Center - a.Center;
        var ha = a.HalfExtents;
        var hb = b.HalfExtents;
        // rows: a's axes; r{i}{j} = a_i · b_j
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        // Absolute values, because a box's reach along an axis is the sum of its half extents
        // times the absolute cosines, whichever corner is foremost.
        float q00 = MathF.Abs(r00), q01 = MathF.Abs(r01), q02 = MathF.Abs(r02);
        float q10 = MathF.Abs(r10), q11 = MathF.Abs(r11), q12 = MathF.Abs(r12);
        float q20 = MathF.Abs(r20), q21 = MathF.Abs(r21), q22 = MathF.Abs(r22);
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        // The largest gap over the axes wins: a positive one proves the boxes apart, and when all
        // are negative it is the shallowest way out.
        float best = float.NegativeInfinity;
        int axis = 0;
        float bestDist = 0f;
        // a's faces
        Face(0, t0, ha.X + hb.X * q00 + hb.Y * q01 + hb.Z * q02, ref best, ref axis, ref bestDist);
        Face(1, t1, ha.Y + hb.X * q10 + hb.Y * q11 + hb.Z * q12, ref best, ref axis, ref bestDist);
        Face(2, t2, ha.Z + hb.X * q20 + hb.Y * q21 + hb.Z * q22, ref best, ref axis, ref bestDist);
        // b's faces
        Face(3, t0 * r00 + t1 * r10 + t2 * r20, hb.X + ha.X * q00 + ha.Y * q10 + ha.Z * q20, ref best, ref axis, ref bestDist);
        Face(4, t0 * r01 + t1 * r11 + t2 * r21, hb.Y + ha.X * q01 + ha.Y * q11 + ha.Z * q21, ref best, ref axis, ref bestDist);
        Face(5, t0 * r02 + t1 * r12 + t2 * r22, hb.Z + ha.X * q02 + ha.Y * q12 + ha.Z * q22, ref best, ref axis, ref bestDist);
        // edge pairs a_i × b_j; the length of the cross product is the norm of the two entries it is made of
        Edge(6, t2 * r10 - t1 * r20, ha.Y * q20 + ha.Z * q10 + hb.Y * q02 + hb.Z * q01, r10 * r10 + r20 * r20, ref best, ref axis, ref bestDist);
        // In a's frame a.X × b.Y is (0, -r21, r11), so its dot product with d is t2 * r11 - t1 *
        // r21. The other edge rows follow this pattern. Distance and reach are both unnormalised
        // here; Edge divides them by the axis length.
        Edge(7, t2 * r11 - t1 * r21, ha.Y * q21 + ha.Z * q11 + hb.X * q02 + hb.Z * q00, r11 * r11 + r21 * r21, ref best, ref axis, ref bestDist);
        Edge(8, t2 * r12 - t1 * r22, ha.Y * q22 + ha.Z * q12 + hb.X * q01 + hb.Y * q00, r12 * r12 + r22 * r22, ref best, ref axis, ref bestDist);
        Edge(9, t0 * r20 - t2 * r00, ha.X * q20 + ha.Z * q00 + hb.Y * q12 + hb.Z * q11, r00 * r00 + r20 * r20, ref best, ref axis, ref bestDist);
        Edge(10, t0 * r21 - t2 * r01, ha.X * q21 + ha.Z * q01 + hb.X * q12 + hb.Z * q10, r01 * r01 + r21 * r21, ref best, ref axis, ref bestDist);
        Edge(11, t0 * r22 - t2 * r02, ha.X * q22 + ha.Z * q02 + hb.X * q11 + hb.Y * q10, r02 * r02 + r22 * r22, ref best, ref axis, ref bestDist);
        Edge(12, t1 * r00 - t0 * r10, ha.X * q10 + ha.Y * q00 + hb.Y * q22 + hb.Z * q21, r00 * r00 + r10 * r10, ref best, ref axis, ref bestDist);
        Edge(13, t1 * r01 - t0 * r11, ha.X * q11 + ha.Y * q01 + hb.X * q22 + hb.Z * q20, r01 * r01 + r11 * r11, ref best, ref axis, ref bestDist);
        Edge(14, t1 * r02 - t0 * r12, ha.X * q12 + ha.Y * q02 + hb.X * q21 + hb.Y * q20, r02 * r02 + r12 * r12, ref best, ref axis, ref bestDist);

        Vector3 dir;
        if (axis < 3) dir = a.Axis(axis);
        else if (axis < 6) dir = b.Axis(axis - 3);
        else
        {
            // Undoes the edge numbering: axis 10 gives e = 4, so a's axis 1 is crossed with b's
            // axis 1. The length is not near 0, since Edge refuses nearly parallel pairs.
            int e = axis - 6;
            var cross = Vector3.Cross(a.Axis(e / 3), b.Axis(e % 3));
            dir = cross / cross.Length();
        }
        // A positive bestDist means dir points from a toward b, so it is negated to keep the
        // b-to-a convention.
        var n = bestDist > 0f ? -dir : dir;
        var lp = b.ToLocal(a.Center);
        // The contact is a single point: a's centre clamped into b.
        var surface = b.ToWorld(Vector3.Clamp(lp, -b.HalfExtents, b.HalfExtents));
        return new ContactInfo { Normal = n, Separation = best, Point = surface };
    }

    /// <summary>
    /// Gap along one unit axis. Two aligned boxes of half extent 1 with centres 1.5 apart on X give
    /// 1.5 - 2 = -0.5 on X and -2 on Y and Z, so X wins. Equal gaps keep the earlier axis.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Face(int index, float dist, float reach, ref float best, ref int axis, ref float bestDist)
    {
        float gap = MathF.Abs(dist) - reach;
        if (gap > best) { best = gap; axis = index; bestDist = dist; }
    }

    // edge axes must be clearly better than a face axis to win (stable resting contacts)
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Edge(int index, float dist, float reach, float len2, ref float best, ref int axis, ref float bestDist)
    {
        // Nearly parallel edges give a cross product too short to normalise, and the face axes
        // already cover that direction.
        if (len2 < 1e-6f) return;
        float inv = 1f / MathF.Sqrt(len2);
        float gap = (MathF.Abs(dist) - reach) * inv;
        // The margin applies against the current leader, which may be an earlier edge, so the
        // faces must be tested first. A face at -0.5 holds against an edge at -0.4995.
        if (gap > best + 1e-3f) { best = gap; axis = index; bestDist = dist; }
    }

    /// <summary>
    /// Ensures a unit normal: coincident centres, which give no hint, fall back to straight up.
    /// </summary>
    private static Vector3 FallbackNormal(Vector3 hint)
    {
        float len = hint.Length();
        return len > 1e-7f ? hint / len : Vector3.UnitY;
    }

    /// <summary>Closest point on (or inside) a shape to p; a point inside is returned unchanged.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox) return s.ToWorld(Vector3.Clamp(s.ToLocal(p), -s.HalfExtents, s.HalfExtents));
        var q = ClosestOnSegment(p, s.P0, s.P1);
        var d = p - q;
        float len = d.Length();
        // The inside test comes first, so a point on the axis, where len is 0, returns before the
        // division.
        return len <= s.Radius ? p : q + d / len * s.Radius;
    }

    /// <summary>
    /// Ray against a shape; <paramref name="dir"/> is unit length. A ray starting inside the shape
    /// does not hit it. Touching at a face, edge or corner counts (inclusive).
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        // The limit is applied after the shape test, so t and normal may be filled in although the
        // result is false; read them only after a true result.
        bool hit = s.IsBox ? RayBox(s, origin, dir, out t, out normal) : RayRound(s, origin, dir, out t, out normal);
        return hit && t <= maxDistance;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        var o = s.ToLocal(origin);
        var d = s.LocalDirection(dir);
        var h = s.HalfExtents;
        // Slab test: the ray is inside the box between the latest entry and the earliest exit over
        // the three axes.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        t = 0f;
        normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of faces never crosses them, so it must already lie
            // between them, faces included.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s1 = -1f;
            // A ray going the negative way enters by the positive face. With oi = 5, di = -1, hi =
            // 1 the crossings are 6 and 4; after the swap it enters at 4 with sign +1.
            if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s1; }
            if (t2 < tmax) tmax = t2;
            // The strict comparison lets a ray that grazes an edge, where entry equals exit, count
            // as a hit.
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f) return false; // starts inside, or the box is behind
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = s.WorldDirection(ln);
        return true;
    }

    /// <summary>
    /// Tests the sphere at each end and the cylinder between them, keeping the smallest t. The
    /// normal stays unnormalised until the end.
    /// </summary>
    private static bool RayRound(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        float r = s.Radius;
        var q = ClosestOnSegment(origin, s.P0, s.P1);
        if ((origin - q).LengthSquared() < r * r) return false; // starts inside
        bool hit = false;
        if (RaySphere(origin, dir, s.P0, r, out float ts) && ts < t) { t = ts; hit = true; normal = origin + dir * ts - s.P0; }
        var ab = s.P1 - s.P0;
        float ab2 = ab.LengthSquared();
        if (ab2 > Eps)
        {
            if (RaySphere(origin, dir, s.P1, r, out ts) && ts < t) { t = ts; hit = true; normal = origin + dir * ts - s.P1; }
            var ao = origin - s.P0;
            float abd = Vector3.Dot(ab, dir), abao = Vector3.Dot(ab, ao);
            // Coefficients of A·t² + 2B·t + C = 0 for the endless cylinder, scaled by ab2 so that
            // ab need not be normalised. A is near 0 when the ray runs along the axis, and then
            // the end spheres alone can be hit.
            float A = ab2 - abd * abd;
            float B = ab2 * Vector3.Dot(ao, dir) - abao * abd;
            float C = ab2 * Vector3.Dot(ao, ao) - abao * abao - r * r * ab2;
            if (A > 1e-9f)
            {
                float disc = B * B - A * C;
                if (disc >= 0f)
                {
                    float tc = (-B - MathF.Sqrt(disc)) / A;
                    // Position along the axis, scaled so that 0 is P0 and ab2 is P1; outside that
                    // range the end spheres decide. For P0 = (0,0,0), P1 = (0,2,0), r = 1 and a
                    // ray from (5,1,0) along -X: A = 4, B = -20, C = 96, so tc = 4, y = 2 and the
                    // normal is (1,0,0).
                    float y = abao + tc * abd;
                    if (tc >= 0f && y >= 0f && y <= ab2 && tc < t)
                    {
                        t = tc;
                        hit = true;
                        var p = origin + dir * tc;
                        normal = p - (s.P0 + ab * (y / ab2));
                    }
                }
            }
        }
        if (!hit) return false;
        float nl = normal.Length();
        // With a radius near 0 the hit lies on the axis and has no outward direction, so the
        // normal faces back along the ray.
        normal = nl > 1e-9f ? normal / nl : -dir;
        return true;
    }

    private static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r, out float t)
    {
        t = 0f;
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = Vector3.Dot(m, m) - r * r;
        // Outside the sphere and heading away, so no root can lie ahead.
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The nearer root. From (5,0,0) along -X toward a unit sphere at the origin: b = -5, c =
        // 24, disc = 1, t = 4. It is negative for a start inside, which is reported as a miss.
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }
}
