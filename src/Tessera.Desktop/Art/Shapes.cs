using System.Numerics;

namespace Tessera.Desktop.Art;

/// <summary>Signed distances (negative inside) to the shapes the art is made of, in pixels.</summary>
public static class Shapes
{
    public static Func<Vector2, float> RoundBox(Vector2 centre, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    public static Func<Vector2, float> Circle(Vector2 centre, float r) => p => Vector2.Distance(p, centre) - r;

    public static Func<Vector2, float> Ellipse(Vector2 centre, Vector2 radii) => p =>
    {
        // A good-enough ellipse distance for soft shapes: scaled circle, corrected by the gradient length.
        var q = (p - centre) / radii;
        float k = q.Length();
        if (k == 0) return -MathF.Min(radii.X, radii.Y);
        var g = new Vector2(q.X / radii.X, q.Y / radii.Y).Length();
        return (k - 1) * k / MathF.Max(g, 1e-4f);
    };

    public static Func<Vector2, float> Ring(Vector2 centre, float r, float thickness) => p =>
        MathF.Abs(Vector2.Distance(p, centre) - r) - thickness / 2;

    /// <summary>A line from a to b with round caps.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float width) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0, 1);
        return (pa - ba * h).Length() - width / 2;
    };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A star with <paramref name="points"/> tips between radii r (inner) and R (outer), first tip up.</summary>
    public static Func<Vector2, float> Star(Vector2 centre, int points, float inner, float outer, float rotation = 0)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] parts) => p =>
    {
        float d = float.MaxValue;
        foreach (var f in parts) d = MathF.Min(d, f(p));
        return d;
    };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape grown (positive) or shrunk (negative) by so many pixels.</summary>
    public static Func<Vector2, float> Grow(Func<Vector2, float> a, float by) => p => a(p) - by;

    public static Func<Vector2, float> Shift(Func<Vector2, float> a, Vector2 by) => p => a(p - by);
}
