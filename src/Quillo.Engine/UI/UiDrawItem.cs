using System.Numerics;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;
using Quillo.Engine.Resources;

namespace Quillo.Engine.UI;

/// <summary>
/// One thing for the renderer to draw, in window pixels (origin top left, y down). The item is the axis-aligned
/// <see cref="Rect"/> turned by <see cref="Rotation"/> degrees clockwise about <see cref="Pivot"/> (a point that may
/// lie outside the rect): with a texture draw that takes a destination rect, an origin and an angle, the destination
/// is (Pivot, Rect size), the origin <see cref="Origin"/>. Colours are final: canvas-group alpha is already in them.
/// A clip item carries only its kind and, for <see cref="UiDrawKind.ClipBegin"/>, the clip rect.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public UiRect Rect;
    public Vector2 Pivot;
    public float Rotation;
    public Color Color;

    /// <summary>Quad, Sliced and RadialFill: the picture; null draws the shape in flat <see cref="Color"/>.</summary>
    public Sprite? Sprite;

    /// <summary>Quad: the source part of the texture, 0 to 1 with v down (the whole texture is (0, 0, 1, 1)).</summary>
    public UiRect Uv;

    /// <summary>Sliced: destination border widths in pixels (left, bottom, right, top), already fitted to the rect.</summary>
    public Vector4 Border;

    /// <summary>RadialFill: the pie starts at the bottom (0), right (1), top (2) or left (3) and covers FillAmount of the turn.</summary>
    public int FillOrigin;
    public float FillAmount;
    public bool FillClockwise;

    /// <summary>Text: the string, its pixel size and look.</summary>
    public string? Text;
    public float FontSize;
    public TextAlignment Alignment;
    public Color OutlineColor;

    /// <summary>Text: outline thickness in pixels; 0 draws none.</summary>
    public float OutlineWidth;
    public bool Bold;

    /// <summary>Text: the face; null is the game's default font.</summary>
    public FontAsset? Font;

    /// <summary>The node the item was made for (diagnostics and tests).</summary>
    public Node? Node;

    /// <summary>The pivot measured from the rect's top-left corner.</summary>
    public readonly Vector2 Origin => new(Pivot.X - Rect.x, Pivot.Y - Rect.y);
}
