using System.Numerics;

namespace Quillo.ArtGen.Imaging;

/// <summary>Signed distance shapes and their combinations, in pixel coordinates with y pointing down.</summary>
public static class Sdf
{
    public static Shape Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // A scaled circle: exact on the axes and close enough elsewhere for the mild ratios used in the art.
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        var k = MathF.Sqrt(dx * dx + dy * dy);
        return (k - 1) * MathF.Min(rx, ry);
    };

    /// <summary>A rectangle centred on (cx, cy) with half sizes hw, hh and corner radius r.</summary>
    public static Shape RoundRect(float cx, float cy, float hw, float hh, float r)
    {
        r = MathF.Min(r, MathF.Min(hw, hh));
        return (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - hw + r;
            var qy = MathF.Abs(y - cy) - hh + r;
            var ox = MathF.Max(qx, 0);
            var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    /// <summary>A rounded rectangle given by its left, top, right and bottom edges.</summary>
    public static Shape Box(float left, float top, float right, float bottom, float r) =>
        RoundRect((left + right) / 2, (top + bottom) / 2, (right - left) / 2, (bottom - top) / 2, r);

    /// <summary>The segment from a to b thickened by r (round ends).</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        var pax = x - ax;
        var pay = y - ay;
        var bax = bx - ax;
        var bay = by - ay;
        var len2 = bax * bax + bay * bay;
        var h = len2 > 0 ? Math.Clamp((pax * bax + pay * bay) / len2, 0, 1) : 0;
        var dx = pax - bax * h;
        var dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>A thick open line through the points.</summary>
    public static Shape Polyline(float r, params Vector2[] points)
    {
        var parts = new Shape[points.Length - 1];
        for (var i = 0; i + 1 < points.Length; i++) parts[i] = Capsule(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, r);
        return Union(parts);
    }

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Shape Polygon(params Vector2[] v) => (x, y) =>
    {
        var p = new Vector2(x, y);
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up (rotated by <paramref name="turn"/> degrees).</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float turn = 0) =>
        Polygon(StarPoints(cx, cy, outer, inner, points, turn));

    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points, float turn = 0)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = (turn - 90 + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return v;
    }

    /// <summary>A band of the given thickness along the outline of <paramref name="shape"/>.</summary>
    public static Shape Outline(Shape shape, float thickness) => (x, y) => MathF.Abs(shape(x, y)) - thickness / 2;

    /// <summary>Grows the shape outwards by <paramref name="amount"/> pixels (negative shrinks it).</summary>
    public static Shape Grow(Shape shape, float amount) => (x, y) => shape(x, y) - amount;

    public static Shape Move(Shape shape, float dx, float dy) => (x, y) => shape(x - dx, y - dy);

    /// <summary>Turns the shape by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public static Shape Rotate(Shape shape, float cx, float cy, float degrees)
    {
        var a = -degrees * MathF.PI / 180f;
        var cos = MathF.Cos(a);
        var sin = MathF.Sin(a);
        return (x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            return shape(cx + dx * cos - dy * sin, cy + dx * sin + dy * cos);
        };
    }

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Everything right of x = <paramref name="x0"/>.</summary>
    public static Shape RightOf(float x0) => (x, _) => x0 - x;

    /// <summary>Everything above y = <paramref name="y0"/> (smaller y).</summary>
    public static Shape Above(float y0) => (_, y) => y - y0;

    /// <summary>Everything below y = <paramref name="y0"/> (larger y).</summary>
    public static Shape Below(float y0) => (_, y) => y0 - y;
}
