using System.Numerics;

namespace Quillo.Engine.UI;

/// <summary>
/// An axis-aligned rectangle: a corner (<see cref="x"/>, <see cref="y"/>) and a size. In canvas and local UI space
/// the corner is the lower left (y up); in window pixels it is the upper left (y down).
/// </summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>True when the two rects share more than an edge.</summary>
    public bool Overlaps(in UiRect other) => x < other.xMax && other.x < xMax && y < other.yMax && other.y < yMax;

    /// <summary>The overlap of the two rects; an empty rect (zero size) at the nearer corner when they do not meet.</summary>
    public UiRect Intersect(in UiRect other)
    {
        var min = Vector2.Max(this.min, other.min);
        var max = Vector2.Max(min, Vector2.Min(this.max, other.max));
        return FromMinMax(min, max);
    }

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public override string ToString() => $"({x:0.###}, {y:0.###}, {width:0.###} x {height:0.###})";
}
