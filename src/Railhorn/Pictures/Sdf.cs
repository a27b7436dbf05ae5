/*
 * Builds shapes as distance functions that wrap one another. Combining shapes measures nothing;
 * the work happens when a PixelLayer calls Distance for each pixel, so every added part costs time
 * per pixel. The layer visits only pixels in or near the Min and Max box, so each operation must
 * return a box that holds its whole shape: too small a box clips it, too large a one only wastes
 * time. Distances near the outline should stay close to true ones, since the layer turns them into
 * edge softness.
 */
using System.Numerics;

namespace Railhorn.Desktop.Pictures;

/// <summary>A shape as a signed distance (negative inside) with the box it fits in.</summary>
public readonly record struct Sdf(Func<Vector2, float> Distance, Vector2 Min, Vector2 Max)
{
    /// <summary>
    /// The nearer of the two distances wins, and the box grows to hold both.
    /// </summary>
    public static Sdf operator |(Sdf a, Sdf b) =>
        new(p => MathF.Min(a.Distance(p), b.Distance(p)), Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    /// <summary>a without b.</summary>
    public static Sdf operator -(Sdf a, Sdf b) => new(p => MathF.Max(a.Distance(p), -b.Distance(p)), a.Min, a.Max);

    /// <summary>Where both are.</summary>
    public static Sdf operator &(Sdf a, Sdf b) =>
        new(p => MathF.Max(a.Distance(p), b.Distance(p)), Vector2.Max(a.Min, b.Min), Vector2.Min(a.Max, b.Max));

    /// <summary>Grown (positive) or shrunk outline.</summary>
    public Sdf Offset(float r)
    {
        // A lambda in a struct cannot capture this, so the function is copied to a local first;
        // the methods below do the same.
        var d = Distance;
        return new(p => d(p) - r, Min - new Vector2(r), Max + new Vector2(r));
    }

    /// <summary>A band of half width w along the outline.</summary>
    public Sdf Outline(float w)
    {
        var d = Distance;
        // Points within w of the outline on either side become negative: a circle of 0.6 with w =
        // 0.09 gives a band from 0.51 to 0.69.
        return new(p => MathF.Abs(d(p)) - w, Min - new Vector2(w), Max + new Vector2(w));
    }

    public Sdf Moved(Vector2 by)
    {
        var d = Distance;
        // Moving the shape one way is the same as moving the sampled point the other way.
        return new(p => d(p - by), Min + by, Max + by);
    }

    /// <summary>
    /// Positive degrees turn clockwise on screen, because y grows downward.
    /// </summary>
    public Sdf Rotated(float degrees, Vector2 about)
    {
        var d = Distance;
        // Negative because the sampled point is turned back into the unrotated shape: at 90
        // degrees, (0, 1) looks up (1, 0).
        float a = -degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        // The distance to the farthest corner of the old box. A square of that half size holds the
        // shape at any angle.
        float r = MathF.Max((Max - about).Length(), MathF.Max((Min - about).Length(), MathF.Max((new Vector2(Min.X, Max.Y) - about).Length(), (new Vector2(Max.X, Min.Y) - about).Length())));
        return new(p =>
        {
            var q = p - about;
            return d(new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c) + about);
        }, about - new Vector2(r), about + new Vector2(r));
    }

    /// <summary>Smooth union with blending radius k.</summary>
    public static Sdf Blend(Sdf a, Sdf b, float k) => new(p =>
    {
        float da = a.Distance(p), db = b.Distance(p);
        // h is the share of a, and k must be positive. Where the distances differ by k or more it
        // is 0 or 1 and the result is the plain minimum; where they are equal the shape gains k /
        // 4, so 0.06 for k = 0.24.
        float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
        return db + (da - db) * h - k * h * (1f - h);
    }, Vector2.Min(a.Min, b.Min) - new Vector2(k), Vector2.Max(a.Max, b.Max) + new Vector2(k));

    // ---------------------------------------------------------------- primitives

    public static Sdf Circle(Vector2 c, float r) =>
        new(p => Vector2.Distance(p, c) - r, c - new Vector2(r), c + new Vector2(r));

    public static Sdf Circle(float x, float y, float r) => Circle(new Vector2(x, y), r);

    public static Sdf Ellipse(Vector2 c, float rx, float ry, float degrees = 0f)
    {
        var e = new Sdf(p =>
        {
            // Scales the ellipse to a unit circle. The result is exact on the outline but only
            // approximate elsewhere: with radii 0.22 and 0.16, a point at 0.44 on the long axis
            // gives 0.16, not 0.22.
            var q = (p - c) / new Vector2(rx, ry);
            float k = q.Length();
            return (k - 1f) * MathF.Min(rx, ry);
        }, c - new Vector2(rx, ry), c + new Vector2(rx, ry));
        return degrees == 0f ? e : e.Rotated(degrees, c);
    }

    /// <summary>A box by centre and half size, with rounded corners.</summary>
    public static Sdf Box(Vector2 c, Vector2 half, float radius = 0f)
    {
        // A corner radius cannot exceed the shorter half side. The rounding stays within the given
        // size, unlike Polygon's.
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        return new(p =>
        {
            // Abs folds the four corners into one, so a single corner is measured.
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, c - half, c + half);
    }

    /// <summary>
    /// Opposite corners may come in either order.
    /// </summary>
    public static Sdf Box(float x0, float y0, float x1, float y1, float radius = 0f) =>
        Box(new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2(MathF.Abs(x1 - x0) / 2, MathF.Abs(y1 - y0) / 2), radius);

    /// <summary>A line from a to b with round ends, half width w.</summary>
    public static Sdf Segment(Vector2 a, Vector2 b, float w) => new(p =>
    {
        var pa = p - a; var ba = b - a;
        // The nearest position along the line, 0 at a and 1 at b. The tiny floor avoids dividing
        // by zero when a equals b, which then gives a circle of radius w.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - w;
    }, Vector2.Min(a, b) - new Vector2(w), Vector2.Max(a, b) + new Vector2(w));

    public static Sdf Segment(float ax, float ay, float bx, float by, float w) => Segment(new(ax, ay), new(bx, by), w);

    /// <summary>
    /// Needs at least two points. The round ends of the segments fill the joints.
    /// </summary>
    public static Sdf Polyline(float w, params Vector2[] pts)
    {
        var s = Segment(pts[0], pts[1], w);
        for (int i = 2; i < pts.Length; i++) s |= Segment(pts[i - 1], pts[i], w);
        return s;
    }

    /// <summary>A closed polygon, corners rounded by r (the outline grows by r).</summary>
    public static Sdf Polygon(float r, params Vector2[] v)
    {
        var min = v[0]; var max = v[0];
        foreach (var q in v) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        // The function runs later, so it keeps its own copy in case the caller changes the array.
        var pts = (Vector2[])v.Clone();
        return new(p =>
        {
            float d = Vector2.DistanceSquared(p, pts[0]);
            float s = 1f;
            // j starts at the last point, so the closing edge is included.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-9f), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                // True for all three or for none means a horizontal line from p crosses this edge,
                // which flips the sign. An odd number of crossings leaves it negative, inside,
                // whichever way round the points run.
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d) - r;
        }, min - new Vector2(r), max + new Vector2(r));
    }

    public static Sdf Ring(Vector2 c, float r, float w) => Circle(c, r).Outline(w);

    /// <summary>Part of a ring from angle a0 to a1 (degrees, 0 along +x, growing clockwise on screen), round ends.</summary>
    public static Sdf Arc(Vector2 c, float r, float w, float a0, float a1)
    {
        float s0 = a0 * MathF.PI / 180f, s1 = a1 * MathF.PI / 180f;
        // Swapped angles give the same arc, so it cannot be made to run the other way round by
        // reversing them.
        if (s1 < s0) (s0, s1) = (s1, s0);
        var e0 = c + new Vector2(MathF.Cos(s0), MathF.Sin(s0)) * r;
        var e1 = c + new Vector2(MathF.Cos(s1), MathF.Sin(s1)) * r;
        return new(p =>
        {
            var q = p - c;
            float ang = MathF.Atan2(q.Y, q.X);
            // bring the angle into [s0, s0 + 2π)
            while (ang < s0) ang += 2f * MathF.PI;
            while (ang >= s0 + 2f * MathF.PI) ang -= 2f * MathF.PI;
            // Within the sweep this is a ring; outside it, the distance to the nearer end point
            // forms the round caps.
            if (ang <= s1) return MathF.Abs(q.Length() - r) - w;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - w;
        }, c - new Vector2(r + w), c + new Vector2(r + w));
    }

    /// <summary>
    /// Short form for the many points in recipes, which reach it through a static using.
    /// </summary>
    public static Vector2 V(float x, float y) => new(x, y);
}
